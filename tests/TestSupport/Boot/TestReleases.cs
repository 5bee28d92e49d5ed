using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Halden.Release;

namespace Halden.Tests.Support.Boot;

/// <summary>
/// Real releases of the sample hot-update assembly, signed with a key of the test run. <see cref="Get"/> packs
/// each version and platform once per process (its data.json points nowhere; a <see cref="BootRig"/> writes its own);
/// <see cref="Pack"/> makes one of a test's own.
/// </summary>
public static class TestReleases
{
    /// <summary>The packaged version of the rig's releases.</summary>
    public const string Packaged = "1.2.7";

    public const string HttpUrlPlaceholder = "http://127.0.0.1:1/";

    public static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private static readonly ConcurrentDictionary<(string Version, string Platform), Lazy<ReleaseManifest>> s_cache = new();

    private static readonly Lazy<string> s_root = new(() => Directory.CreateTempSubdirectory("test-releases-").FullName);

    private static readonly Lazy<string> s_keyFile = new(() =>
    {
        string path = Path.Combine(s_root.Value, "key.pem");
        File.WriteAllText(path, Key.ExportECPrivateKeyPem());
        return path;
    });

    /// <summary>The sample hot-update assembly, built beside the tests but never referenced.</summary>
    public static string SampleAssembly => Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll");

    /// <summary>An ahead-of-time assembly whose image serves as supplementary metadata.</summary>
    public static string MetadataAssembly => typeof(Halden.Boot.ILoadConstraint).Assembly.Location;

    /// <summary>The PEM file of <see cref="Key"/>.</summary>
    public static string KeyFile => s_keyFile.Value;

    /// <summary>The release of <paramref name="version"/> for <paramref name="platform"/> (android, ios, windows, linux), packed once per process.</summary>
    public static ReleaseManifest Get(string version, string platform = "linux") =>
        s_cache.GetOrAdd((version, platform), key => new Lazy<ReleaseManifest>(() =>
            Pack(Path.Combine(s_root.Value, key.Platform + "-" + key.Version), key.Version, key.Platform, DataJson(HttpUrlPlaceholder)))).Value;

    /// <summary>Packs a release into <paramref name="outDir"/>; <paramref name="signingKey"/> null signs with <see cref="Key"/>.</summary>
    public static ReleaseManifest Pack(string outDir, string version, string platform, string dataJson,
        IReadOnlyList<string>? assemblies = null, string? signingKey = null, bool developmentKey = false, bool rollback = false)
    {
        Directory.CreateDirectory(outDir);
        string dataFile = Path.Combine(outDir, "data.json.in");
        File.WriteAllText(dataFile, dataJson);
        return ReleasePacker.Pack(new ReleaseOptions
        {
            Assemblies = assemblies ?? [SampleAssembly],
            Metadata = [MetadataAssembly],
            Version = version,
            DataJson = dataFile,
            OutDir = outDir,
            Platform = platform,
            SigningKey = developmentKey ? null : signingKey ?? KeyFile,
            Rollback = rollback,
        });
    }

    /// <summary>A data.json pointing at the web configuration of <paramref name="httpUrl"/>.</summary>
    public static string DataJson(string httpUrl, string channel = "store7", string webCfgInterface = CdnHost.WebConfigPath) => JsonSerializer.Serialize(new
    {
        gameId = 7,
        channel,
        gameWebCfgInterface = webCfgInterface,
        httpUrl,
        resUrlBlock = "b2",
    });

    /// <summary>A config.json signature by <see cref="Key"/> for bytes made by hand.</summary>
    public static byte[] Sign(byte[] stored) => Halden.Boot.Signing.ConfigSignature.Sign(stored, Key);
}
