using System.Security.Cryptography;
using System.Text.Json;
using Halden.Release;

namespace Hardening.Tests;

/// <summary>
/// Real releases of the sample assembly for the boot's roads, packed once per process and signed with a key
/// of the test run: the packaged 1.2.7 and the remote 1.2.7, 1.2.9 (build differs) and 1.3.9 (minor differs).
/// </summary>
internal static class Releases
{
    public const string Packaged = "1.2.7";
    public const string HttpUrlPlaceholder = "http://127.0.0.1:1/";

    public static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<IReadOnlyDictionary<string, ReleaseManifest>>> s_byPlatform = new();

    public static string SampleAssembly => Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll");

    /// <summary>The release of <paramref name="version"/> packed for <paramref name="platform"/> (android, ios, windows, linux).</summary>
    public static ReleaseManifest Get(string version, string platform = "linux") =>
        s_byPlatform.GetOrAdd(platform, p => new Lazy<IReadOnlyDictionary<string, ReleaseManifest>>(() => PackAll(p))).Value[version];

    /// <summary>The data.json the packaged release carries, pointing at <paramref name="httpUrl"/>.</summary>
    public static string DataJson(string httpUrl) => JsonSerializer.Serialize(new
    {
        gameId = 7,
        channel = "store7",
        gameWebCfgInterface = CdnHost.WebConfigPath,
        httpUrl,
        resUrlBlock = "b2",
    });

    private static IReadOnlyDictionary<string, ReleaseManifest> PackAll(string platform)
    {
        string root = Directory.CreateTempSubdirectory("hardening-releases-" + platform + "-").FullName;
        string keyFile = Path.Combine(root, "key.pem");
        File.WriteAllText(keyFile, Key.ExportECPrivateKeyPem());
        string dataFile = Path.Combine(root, "data.json.in");
        File.WriteAllText(dataFile, DataJson(HttpUrlPlaceholder));
        var all = new Dictionary<string, ReleaseManifest>();
        foreach (string version in new[] { Packaged, "1.2.9", "1.3.9" })
        {
            all[version] = ReleasePacker.Pack(new ReleaseOptions
            {
                Assemblies = [SampleAssembly],
                Metadata = [typeof(Halden.Boot.ILoadConstraint).Assembly.Location],
                Version = version,
                DataJson = dataFile,
                OutDir = Path.Combine(root, version),
                Platform = platform,
                SigningKey = keyFile,
            });
        }
        return all;
    }
}
