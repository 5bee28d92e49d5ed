/*
 * Turns assemblies, metadata and data.json into a staged release in three phases inside Pack. The
 * first checks options and encodes each input in memory; the second builds config.json from the
 * resulting names and MD5s, encodes it and signs it; the third writes the whole tree to a
 * temporary folder and swaps it in part by part. Nothing touches the disk before the third phase,
 * so a refused input or a failed encoding leaves no output. One list order, metadata before
 * assemblies, runs through all the phases.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using FileCodec.CodecFilter;
using Halden.Boot;
using Halden.Boot.Signing;
using PalluxEngine.App;

namespace Halden.Release;

/// <summary>
/// Packs a release: the streaming-assets folder the application ships, the remote root the download server
/// serves, the packaged resources that tell the application how the files are stored, and release.json.
/// </summary>
public static class ReleasePacker
{
    public const string StreamingFolder = "streaming";
    public const string RemoteFolder = "remote";
    public const string ResourcesFolder = "resources";
    public const string ManifestFile = "release.json";

    private const string StagingPlainName = "aot";
    private const string ConfigPlainName = "config.json";
    private const string ResourcePrefix = "HybridCLR-Runtime/";
    private const string DevelopmentKey = "artifacts/signing/release-private.pem";

    /// <summary>
    /// Shapes release.json only: property names and enum values become camelCase text, so
    /// ReleaseFileKind.Assembly is written as "assembly" rather than as a number.
    /// </summary>
    private static readonly JsonSerializerOptions s_manifestJson = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>
    /// Packs a release into <see cref="ReleaseOptions.OutDir"/>. Everything is written into a temporary folder beside it
    /// first; only then is each folder and file this release owns swapped in by one rename, so a failure while packing
    /// (a full disk, say) leaves the previous release there as it was.
    /// </summary>
    /// <exception cref="ArgumentException">Bad options or settings, or an input the boot would refuse (a usage error).</exception>
    /// <exception cref="IOException">An input cannot be read or the output cannot be written.</exception>
    public static ReleaseManifest Pack(ReleaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ReleaseChecks.Version(options.Version);
        string platformFolder = PlatformFolder(options.Platform);
        // Reading a folder as a file raises UnauthorizedAccessException, which is neither of the
        // exceptions Pack documents, so folders are refused here as usage errors. Null entries are
        // options that were left out.
        string?[] inputPaths = [.. options.Assemblies, .. options.Metadata, options.DataJson, options.SigningKey, options.CodecSettings];
        foreach (string? path in inputPaths)
        {
            if (path is not null && Directory.Exists(path)) throw new ArgumentException($"{path} is a folder; name a file");
        }
        if (File.Exists(options.OutDir)) throw new ArgumentException($"the output {options.OutDir} is a file; name a folder");
        ReleaseSettings settings = options.Settings ?? ReleaseSettings.Default;
        ulong descriptor = settings.Descriptor;

        // Collects messages reported through the callback passed to the codec settings. It is
        // examined only after the last Encode call, so a reported failure does not stop the loop
        // but does stop the release before signing and writing.
        var failures = new List<string>();
        CodecSettings codecSettings = CodecSettingsFile.Load(options.CodecSettings, options.ProductName, failures.Add);
        CodecFactory.InitCodecDic();
        // Builds the chain once up front, so an unknown codec id is refused before anything is written.
        CodecChain.Encoder(descriptor, codecSettings);

        // With descriptor 0 the names stay readable ("aot", "config.json"); any other descriptor
        // replaces each with the MD5 text of its plain name.
        string DigestName(string plain) => descriptor == 0 ? plain : Md5CodecTool.MD5Str(plain);
        string staging = DigestName(StagingPlainName);
        string configName = DigestName(ConfigPlainName);

        // Seeded with the two names the packer produces itself, so an input called config.json or
        // config.json.sig is refused as a duplicate. Metadata and assemblies share the set because
        // they are stored in the same folder.
        var plainNames = new HashSet<string>(StringComparer.Ordinal) { ConfigPlainName, ConfigPlainName + ConfigSignature.Extension };
        var assemblyNames = new List<string>();
        List<(ReleaseFileKind Kind, string Plain, byte[] Stored)> inputs = [];
        foreach ((ReleaseFileKind kind, IReadOnlyList<string> paths) in new[] { (ReleaseFileKind.Metadata, options.Metadata), (ReleaseFileKind.Assembly, options.Assemblies) })
        {
            foreach (string path in paths)
            {
                string plain = ReleaseChecks.PlainName(path);
                if (!plainNames.Add(plain))
                    throw new ArgumentException($"two files of the release are named {plain}");
                byte[] image = File.ReadAllBytes(path);
                string assembly = ReleaseChecks.AssemblyName(path, image);
                // Metadata images are supplied by content; only hot-update assemblies are resolved by name.
                if (kind == ReleaseFileKind.Assembly)
                {
                    // The list holds only the assembly names of earlier hot-update files here;
                    // adding this file's own name before the check would compare the file with
                    // itself.
                    ReleaseChecks.NotAlreadyLoaded(plain, assemblyNames);
                    assemblyNames.Add(assembly);
                }
                inputs.Add((kind, plain, Encode(image, descriptor, codecSettings)));
            }
        }
        // data.json is stored byte for byte under its plain name: it is not encoded, and neither
        // config.json nor the manifest's file list mentions it.
        byte[] dataJson = File.ReadAllBytes(options.DataJson);
        ReleaseChecks.DataJson(options.DataJson, dataJson);
        using ECDsa? loadedKey = options.Signer is null ? LoadSigningKey(options.SigningKey) : null;
        // The using above disposes only a key loaded here; a Signer passed in stays the caller's.
        // LoadSigningKey returns a key or throws, so one of the two is set.
        ECDsa signingKey = options.Signer ?? loadedKey!;

        // The MD5 covers the bytes as stored, after encoding, so it can be compared with the file
        // without decoding it.
        static ReleaseFile Entry(ReleaseFileKind kind, string plain, string storedName, byte[] bytes) =>
            new(kind, plain, storedName, Convert.ToHexStringLower(MD5.HashData(bytes)));

        // Keeps the index order of inputs; the loop that fills stored pairs the two lists by
        // index.
        List<ReleaseFile> listed = inputs.ConvertAll(i => Entry(i.Kind, i.Plain, DigestName(i.Plain), i.Stored));
        byte[] config = Encode(ConfigJson(options.Version, options.Rollback, listed), descriptor, codecSettings);
        if (failures.Count > 0)
            throw new InvalidOperationException("cannot encode the release: " + string.Join("; ", failures));
        // Signs the encoded config, the same bytes that are stored, so verification has to run on
        // the file before it is decoded.
        byte[] signature = ConfigSignature.Sign(config, signingKey);

        // The signature's stored name is the config's stored name plus the extension, not a digest
        // of "config.json.sig", so it can be found from the config's name alone.
        var stored = new List<(ReleaseFile File, byte[] Bytes)>
        {
            (Entry(ReleaseFileKind.Config, ConfigPlainName, configName, config), config),
            (Entry(ReleaseFileKind.Signature, ConfigPlainName + ConfigSignature.Extension, configName + ConfigSignature.Extension, signature), signature),
        };
        for (int i = 0; i < inputs.Count; i++) stored.Add((listed[i], inputs[i].Stored));

        // A trailing separator would make GetFileName empty and put the temporary folder inside
        // the output; "/builds/out/" has to become "/builds/out" first.
        string outDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.OutDir));
        // These parts are relative so that each can be joined to the temporary folder for writing
        // and to the output folder for the swap. For version 1.2.3 the remote part is
        // remote/1.2.3.
        string packagedPart = Path.Combine(StreamingFolder, platformFolder, HotMain.RootFolder);
        string remotePart = Path.Combine(RemoteFolder, options.Version);
        string resourcesPart = Path.Combine(ResourcesFolder, ResourcePrefix.TrimEnd('/'));
        string dataJsonPart = Path.Combine(StreamingFolder, "data.json");

        var manifest = new ReleaseManifest
        {
            Version = options.Version,
            PlatformFolder = platformFolder,
            Descriptor = descriptor,
            StagingFolder = staging,
            ConfigFileName = configName,
            Files = stored.ConvertAll(s => s.File),
            StreamingAssets = Path.Combine(outDir, StreamingFolder),
            PackagedRoot = Path.Combine(outDir, packagedPart),
            RemoteRoot = Path.Combine(outDir, remotePart),
            Resources = new Dictionary<string, string>(StringComparer.Ordinal),
        };

        // A sibling of the output, normally on the same file system, as a rename needs; the GUID
        // keeps runs with the same output apart.
        string work = Path.Combine(Path.GetDirectoryName(outDir)!, "." + Path.GetFileName(outDir) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // Both roots get an identical staging folder; only the packaged one also gets a
            // Version file.
            foreach (string root in new[] { packagedPart, remotePart })
            {
                string folder = Path.Combine(work, root, staging);
                Directory.CreateDirectory(folder);
                foreach ((ReleaseFile file, byte[] bytes) in stored)
                    WriteDurably(Path.Combine(folder, file.StoredName), bytes);
            }
            WriteDurably(Path.Combine(work, packagedPart, "Version"), Encoding.UTF8.GetBytes(options.Version));
            WriteDurably(Path.Combine(work, dataJsonPart), dataJson);

            // Fills the dictionary the manifest already holds, so the cast depends on Resources
            // being created as a Dictionary above.
            var resourceFiles = (Dictionary<string, string>)manifest.Resources;
            void Resource(string name, string extension, string text)
            {
                string relative = Path.Combine(ResourcesFolder, name + extension);
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(work, relative))!);
                WriteDurably(Path.Combine(work, relative), Encoding.UTF8.GetBytes(text));
                // Records the final path, not the temporary one, under the resource name without
                // its extension.
                resourceFiles[name] = Path.Combine(outDir, relative);
            }
            Resource(ResourcePrefix + "CodecEigenvalue", ".txt", descriptor.ToString(CultureInfo.InvariantCulture));
            // Derived from the key that signed the config, so the shipped public key always
            // matches the signature.
            Resource(ResourcePrefix + "ReleasePublicKey", ".txt", signingKey.ExportSubjectPublicKeyInfoPem() + "\n");
            if (descriptor != 0 && settings.DigestRecord)
            {
                // Both arrays run in parallel: md5s[i] is the digest of originalStrs[i].
                string[] plains = [StagingPlainName, ConfigPlainName, .. inputs.Select(i => i.Plain)];
                Resource(ResourcePrefix + "Md5RecordAsset", ".json", JsonSerializer.Serialize(
                    new Dictionary<string, string[]> { ["md5s"] = [.. plains.Select(DigestName)], ["originalStrs"] = plains }));
            }
            if (options.CodecSettings is not null)
                Resource(CodecSettingsResource.ResourceName, ".json", File.ReadAllText(options.CodecSettings));

            WriteDurably(Path.Combine(work, ManifestFile), JsonSerializer.SerializeToUtf8Bytes(new
            {
                manifest.Version,
                manifest.PlatformFolder,
                manifest.Descriptor,
                manifest.StagingFolder,
                configFile = manifest.ConfigFileName,
                manifest.Files,
            }, s_manifestJson));

            // Only the parts this release owns are replaced; anything else under DIR (other versions' remote roots) stays.
            // release.json goes last: it marks a whole release.
            foreach (string part in new[] { remotePart, resourcesPart, packagedPart, dataJsonPart, ManifestFile })
                ReleaseSwap.Replace(Path.Combine(work, part), Path.Combine(outDir, part));
        }
        finally
        {
            // After a failure this removes the partial output; after success it removes the old
            // folders that the swaps exchanged into the temporary folder.
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
        return manifest;
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        // CreateNew throws if two stored files end up with one name. Flushing to disk before the
        // rename keeps a crash from exposing a renamed but incomplete file.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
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

    /// <summary>config.json: the release's version, whether it is a deliberate rollback (only then present), and the file lists.</summary>
    private static byte[] ConfigJson(string version, bool rollback, List<ReleaseFile> files)
    {
        static JsonArray Entries(IEnumerable<ReleaseFile> of) =>
            [.. of.Select(f => new JsonObject { ["hotFixName"] = f.StoredName, ["hotFixMd5"] = f.Md5 })];
        var config = new JsonObject { ["version"] = version };
        if (rollback) config["rollback"] = true;
        // Filtering keeps the load order within each kind, and a kind without files gives an empty
        // array, not a missing key.
        config["FixEntranceDll"] = Entries(files.Where(f => f.Kind == ReleaseFileKind.Assembly));
        config["FixMateDataDll"] = Entries(files.Where(f => f.Kind == ReleaseFileKind.Metadata));
        return JsonSerializer.SerializeToUtf8Bytes(config);
    }

    private static byte[] Encode(byte[] plain, ulong descriptor, CodecSettings settings)
    {
        // Returns the caller's own array, not a copy, so the result must not be modified.
        if (descriptor == 0) return plain;
        // A new chain per file: the scrambler works in place and links hold no state worth sharing.
        return CodecChain.Encoder(descriptor, settings)?.Encode((byte[])plain.Clone()) ?? plain;
    }

    private static ECDsa LoadSigningKey(string? path)
    {
        if (path is null)
        {
            path = FindDevelopmentKey()
                ?? throw new FileNotFoundException($"no development signing key {DevelopmentKey} in a folder above {AppContext.BaseDirectory}: build src/Boot to make one, or name a key with --signing-key");
        }
        else if (!File.Exists(path))
        {
            throw new FileNotFoundException($"signing key {path} not found", path);
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            // Size alone would let other 256-bit curves through, secp256k1 for example, so the
            // curve's identifier is compared too.
            if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new ArgumentException($"signing key {path} is not a P-256 key");
            // Called only for its exception: a PEM with just the public key imports without error
            // but cannot export private parameters.
            key.ExportParameters(true);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new ArgumentException($"signing key {path} is not a P-256 private key in PEM: {e.Message}", e);
        }
    }

    /// <summary>The checkout's development key, found above the running program (which is built into the checkout's artifacts folder), so no build embeds where the checkout lies.</summary>
    private static string? FindDevelopmentKey()
    {
        // Climbs from the program's folder to the file system root; the nearest key wins.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, DevelopmentKey);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
