using System.Security.Cryptography;
using Halden.Release;

namespace Boot.Tests;

/// <summary>Real releases of the sample assembly, signed with a key of the test run.</summary>
internal static class ReleaseKit
{
    public static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private static readonly Lazy<string> s_keyFile = new(() =>
    {
        string path = Path.Combine(Path.GetTempPath(), "boot-tests-key-" + Environment.ProcessId + ".pem");
        File.WriteAllText(path, Key.ExportECPrivateKeyPem());
        return path;
    });

    /// <summary>The sample hot-update assembly, built beside the tests but never referenced.</summary>
    public static string SampleAssembly => Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll");

    /// <summary>An ahead-of-time assembly whose image serves as supplementary metadata.</summary>
    public static string MetadataAssembly => typeof(Halden.Boot.ILoadConstraint).Assembly.Location;

    public static ReleaseManifest Pack(string outDir, string version, string platform, string dataJson, IReadOnlyList<string>? assemblies = null)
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
            SigningKey = s_keyFile.Value,
        });
    }

    /// <summary>A config.json signature for bytes made by hand.</summary>
    public static byte[] Sign(byte[] stored) => Halden.Boot.Signing.ConfigSignature.Sign(stored, Key);
}
