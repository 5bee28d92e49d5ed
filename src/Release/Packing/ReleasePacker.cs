using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using FileCodec.CodecFilter;
using Halden.Boot;
using Halden.Boot.Signing;
using PalluxEngine.App;

namespace Halden.Release;

/// <summary>
/// Packs a release: the streaming-assets folder the application ships, the remote root the download server
/// serves, the packaged resources that tell the application how the files are stored, and release.json.
/// </summary>
public static partial class ReleasePacker
{
    public const string StreamingFolder = "streaming";
    public const string RemoteFolder = "remote";
    public const string ResourcesFolder = "resources";
    public const string ManifestFile = "release.json";

    private const string StagingPlainName = "aot";
    private const string ConfigPlainName = "config.json";
    private const string ResourcePrefix = "HybridCLR-Runtime/";

    private static readonly JsonSerializerOptions s_manifestJson = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <exception cref="ArgumentException">Bad options or settings (a usage error).</exception>
    /// <exception cref="IOException">An input cannot be read or the output cannot be written.</exception>
    public static ReleaseManifest Pack(ReleaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Each part must fit the application's version type, or the release could never be compared.
        if (!VersionPattern().IsMatch(options.Version) || !System.Version.TryParse(options.Version, out _))
            throw new ArgumentException($"version '{options.Version}' is not three dot-separated numbers such as 1.2.7");
        string platformFolder = PlatformFolder(options.Platform);
        string?[] inputPaths = [.. options.Assemblies, .. options.Metadata, options.DataJson, options.SigningKey, options.CodecSettings];
        foreach (string? path in inputPaths)
        {
            if (path is not null && Directory.Exists(path)) throw new ArgumentException($"{path} is a folder; name a file");
        }
        if (File.Exists(options.OutDir)) throw new ArgumentException($"the output {options.OutDir} is a file; name a folder");
        ReleaseSettings settings = options.Settings ?? ReleaseSettings.Default;
        ulong descriptor = settings.Descriptor;

        var failures = new List<string>();
        CodecSettings codecSettings = CodecSettingsFile.Load(options.CodecSettings, options.ProductName, failures.Add);
        CodecFactory.InitCodecDic();
        // Builds the chain once up front, so an unknown codec id is refused before anything is written.
        MakeEncoder(descriptor, codecSettings);

        string DigestName(string plain) => descriptor == 0 ? plain : Md5CodecTool.MD5Str(plain);
        string staging = DigestName(StagingPlainName);
        string configName = DigestName(ConfigPlainName);

        var plainNames = new HashSet<string>(StringComparer.Ordinal) { ConfigPlainName, ConfigPlainName + ConfigSignature.Extension };
        List<(ReleaseFileKind Kind, string Plain, byte[] Stored)> inputs = [];
        foreach ((ReleaseFileKind kind, IReadOnlyList<string> paths) in new[] { (ReleaseFileKind.Metadata, options.Metadata), (ReleaseFileKind.Assembly, options.Assemblies) })
        {
            foreach (string path in paths)
            {
                string plain = Path.GetFileName(path);
                if (plain.Length == 0)
                    throw new ArgumentException($"'{path}' names no file");
                if (!plainNames.Add(plain))
                    throw new ArgumentException($"two files of the release are named {plain}");
                inputs.Add((kind, plain, Encode(File.ReadAllBytes(path), descriptor, codecSettings)));
            }
        }
        byte[] dataJson = File.ReadAllBytes(options.DataJson);
        using ECDsa signingKey = LoadSigningKey(options.SigningKey);

        static ReleaseFile Entry(ReleaseFileKind kind, string plain, string storedName, byte[] bytes) =>
            new(kind, plain, storedName, Convert.ToHexStringLower(MD5.HashData(bytes)));

        List<ReleaseFile> listed = inputs.ConvertAll(i => Entry(i.Kind, i.Plain, DigestName(i.Plain), i.Stored));
        byte[] config = Encode(ConfigJson(options.Version, listed), descriptor, codecSettings);
        if (failures.Count > 0)
            throw new InvalidOperationException("cannot encode the release: " + string.Join("; ", failures));
        byte[] signature = ConfigSignature.Sign(config, signingKey);

        var stored = new List<(ReleaseFile File, byte[] Bytes)>
        {
            (Entry(ReleaseFileKind.Config, ConfigPlainName, configName, config), config),
            (Entry(ReleaseFileKind.Signature, ConfigPlainName + ConfigSignature.Extension, configName + ConfigSignature.Extension, signature), signature),
        };
        for (int i = 0; i < inputs.Count; i++) stored.Add((listed[i], inputs[i].Stored));

        string outDir = Path.GetFullPath(options.OutDir);
        string streaming = Path.Combine(outDir, StreamingFolder);
        string packagedRoot = Path.Combine(streaming, platformFolder, HotMain.RootFolder);
        string remoteRoot = Path.Combine(outDir, RemoteFolder, options.Version);
        string resources = Path.Combine(outDir, ResourcesFolder);
        // Only the folders this release owns are replaced; anything else under DIR stays.
        foreach (string root in new[] { packagedRoot, remoteRoot, Path.Combine(resources, ResourcePrefix.TrimEnd('/')) })
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }

        foreach (string root in new[] { packagedRoot, remoteRoot })
        {
            string folder = Path.Combine(root, staging);
            Directory.CreateDirectory(folder);
            foreach ((ReleaseFile file, byte[] bytes) in stored)
                File.WriteAllBytes(Path.Combine(folder, file.StoredName), bytes);
        }
        File.WriteAllText(Path.Combine(packagedRoot, "Version"), options.Version);
        File.WriteAllBytes(Path.Combine(streaming, "data.json"), dataJson);

        var resourceFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        void Resource(string name, string extension, string text)
        {
            string path = Path.Combine(resources, name + extension);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            resourceFiles[name] = path;
        }
        Resource(ResourcePrefix + "CodecEigenvalue", ".txt", descriptor.ToString(CultureInfo.InvariantCulture));
        Resource(ResourcePrefix + "ReleasePublicKey", ".txt", signingKey.ExportSubjectPublicKeyInfoPem() + "\n");
        if (descriptor != 0 && settings.DigestRecord)
        {
            string[] plains = [StagingPlainName, ConfigPlainName, .. inputs.Select(i => i.Plain)];
            Resource(ResourcePrefix + "Md5RecordAsset", ".json", JsonSerializer.Serialize(
                new Dictionary<string, string[]> { ["md5s"] = [.. plains.Select(DigestName)], ["originalStrs"] = plains }));
        }
        if (options.CodecSettings is not null)
            Resource(CodecSettingsResource.ResourceName, ".json", File.ReadAllText(options.CodecSettings));

        var manifest = new ReleaseManifest
        {
            Version = options.Version,
            PlatformFolder = platformFolder,
            Descriptor = descriptor,
            StagingFolder = staging,
            ConfigFileName = configName,
            Files = stored.ConvertAll(s => s.File),
            StreamingAssets = streaming,
            PackagedRoot = packagedRoot,
            RemoteRoot = remoteRoot,
            Resources = resourceFiles,
        };
        File.WriteAllText(Path.Combine(outDir, ManifestFile), JsonSerializer.Serialize(new
        {
            manifest.Version,
            manifest.PlatformFolder,
            manifest.Descriptor,
            manifest.StagingFolder,
            configFile = manifest.ConfigFileName,
            manifest.Files,
        }, s_manifestJson));
        return manifest;
    }

    /// <summary>The packaged root's platform folder for an option value: the engine's name of the platform on linux.</summary>
    public static string PlatformFolder(string platform) => platform switch
    {
        "android" => "Android",
        "ios" => "IOS",
        "windows" => "Windows",
        "linux" => nameof(PlatformId.LinuxPlayer),
        _ => throw new ArgumentException($"platform '{platform}' is not one of android, ios, windows, linux"),
    };

    private static byte[] ConfigJson(string version, List<ReleaseFile> files)
    {
        static object[] Entries(IEnumerable<ReleaseFile> of) => [.. of.Select(f => new { hotFixName = f.StoredName, hotFixMd5 = f.Md5 })];
        return JsonSerializer.SerializeToUtf8Bytes(new
        {
            version,
            FixEntranceDll = Entries(files.Where(f => f.Kind == ReleaseFileKind.Assembly)),
            FixMateDataDll = Entries(files.Where(f => f.Kind == ReleaseFileKind.Metadata)),
        });
    }

    private static CodecFactory MakeEncoder(ulong descriptor, CodecSettings settings)
    {
        var factory = new CodecFactory();
        // Codecs read the current settings when the factory makes them.
        using (CodecSettings.Use(settings))
            factory.ReverseEigenvalue(descriptor);
        return factory;
    }

    private static byte[] Encode(byte[] plain, ulong descriptor, CodecSettings settings)
    {
        if (descriptor == 0) return plain;
        // A new chain per file: the scrambler works in place and links hold no state worth sharing.
        return MakeEncoder(descriptor, settings).Codec?.Encode((byte[])plain.Clone()) ?? plain;
    }

    private static ECDsa LoadSigningKey(string? path)
    {
        path ??= DevelopmentKeyPath;
        if (!File.Exists(path))
            throw new FileNotFoundException(path == DevelopmentKeyPath
                ? $"no development signing key at {path}: build src/Boot to make one, or name a key with --signing-key"
                : $"signing key {path} not found", path);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new ArgumentException($"signing key {path} is not a P-256 key");
            key.ExportParameters(true);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new ArgumentException($"signing key {path} is not a P-256 private key in PEM: {e.Message}", e);
        }
    }

    private static string DevelopmentKeyPath { get; } = typeof(ReleasePacker).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "ReleasePrivateKey").Value!;

    [GeneratedRegex(@"^[0-9]+\.[0-9]+\.[0-9]+$")]
    private static partial Regex VersionPattern();
}
