using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using FileCodec.CodecFilter;
using Halden.Boot;
using PalluxEngine;
using PalluxEngine.Resources;

namespace Halden.Bench.Codec;

/// <summary>
/// Decoding a staged file through the configured chain (AES, scrambler, gzip) against the same AES and
/// gzip work written directly against the class library.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SchemeDecryptBench
{
    private byte[] _encoded = [];
    private Aes _aes = null!;
    private byte[] _iv = [];

    [Params(1 << 20, 16 << 20)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The factory reports each codec it makes on standard output; keep that out of the harness's pipe.
        Console.SetOut(TextWriter.Null);
        Engine.Reset();
        PackagedResources.RegisterText("HybridCLR-Runtime/CodecEigenvalue", "66051");

        byte[] image = File.ReadAllBytes(typeof(object).Assembly.Location);
        byte[] plain = new byte[Size];
        for (int at = 0; at < Size; at += image.Length)
            image.AsSpan(0, Math.Min(image.Length, Size - at)).CopyTo(plain.AsSpan(at));
        _encoded = CryptogrphyScheme.Instance.Encrypt(plain)!;

        _aes = Aes.Create();
        _aes.Key = Encoding.UTF8.GetBytes(CodecSettings.DefaultAesKeySentence)[..32];
        _iv = Encoding.UTF8.GetBytes(CodecSettings.DefaultAesIvSentence)[..16];
        if (!Direct().AsSpan().SequenceEqual(plain) || !Chain().AsSpan().SequenceEqual(plain))
            throw new InvalidOperationException("decoders disagree");
    }

    [GlobalCleanup]
    public void Cleanup() => _aes.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] Direct()
    {
        byte[] compressed = _aes.DecryptCbc(_encoded, _iv);
        for (int i = 0; i < Math.Min(compressed.Length, XorCodec.CodecHeader); i++)
            compressed[i] ^= CodecSettings.DefaultXorKey;
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress))
            gzip.CopyTo(output);
        return output.ToArray();
    }

    [Benchmark]
    public byte[] Chain() => CryptogrphyScheme.Instance.Decrypt(_encoded)!;
}
