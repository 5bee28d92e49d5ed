/*
 * Gives each test its own temporary folder with small generated inputs, and options that pack them
 * into a folder beside them. Tests change single options with a "with" expression, and use Decode
 * to turn stored files back into plain bytes for comparison. Dispose deletes the inputs and the
 * packed output together.
 */
using System.Text;
using FileCodec.CodecFilter;
using Halden.Tests.Support;
using Halden.Tools.Pack;

namespace Halden.Release.Tests;

/// <summary>A temporary folder with the inputs of a release: two assemblies, a metadata image (real small images) and data.json.</summary>
internal sealed class ReleaseFolder : IDisposable
{
    public const string DataJson = """{"gameId":7,"channel":"huawei","gameWebCfgInterface":"/cfg","httpUrl":"http://127.0.0.1:1","resUrlBlock":"b2"}""";

    public string Root { get; } = Directory.CreateTempSubdirectory("release-").FullName;

    public ReleaseFolder()
    {
        // The seed rises with each name, 12, 13 and 14, so the payloads differ and files cannot be
        // mixed up unnoticed.
        int seed = 12;
        foreach (string name in new[] { "Game", "Logic", "mscorlib" })
            File.WriteAllBytes(In(name + ".dll"), new FixtureAssembly(name).WithPayload(3000, seed++).Build());
        File.WriteAllText(In("data.json"), DataJson);
    }

    public string In(string name) => Path.Combine(Root, name);

    /// <summary>
    /// The folder is named here but not created, so tests can take its absence as proof that
    /// nothing was written.
    /// </summary>
    public string Out => Path.Combine(Root, "out");

    public ReleaseOptions Options(string version = "1.2.7") => new()
    {
        Assemblies = [In("Game.dll"), In("Logic.dll")],
        Metadata = [In("mscorlib.dll")],
        Version = version,
        DataJson = In("data.json"),
        OutDir = Out,
    };

    /// <summary>Decodes stored bytes the way the application does with the built-in keys.</summary>
    public static byte[] Decode(byte[] stored, ulong descriptor)
    {
        // Descriptor 0 means that files are stored plain, so the same array comes back, not a
        // copy.
        if (descriptor == 0) return stored;
        CodecFactory.InitCodecDic();
        var factory = new CodecFactory();
        // The product name setting applies only while the codec is built, and has to match the
        // name used for packing.
        using (CodecSettings.Use(new CodecSettings { ProductName = static () => PackCli.DefaultProductName }))
            factory.InitByEigenvalues(descriptor);
        // Decoding a clone keeps the caller's array unchanged whatever the codec does with its
        // input.
        return factory.Codec!.Decode((byte[])stored.Clone())!;
    }

    public static string DecodeText(byte[] stored, ulong descriptor) => Encoding.UTF8.GetString(Decode(stored, descriptor));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
