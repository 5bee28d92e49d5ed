using FileCodec.CodecFilter;

namespace Hardening.Tests;

// No engine: a collection of its own, its codecs made under default settings of its own rather than those a boot beside it installs.
[Collection(nameof(CodecFuzzTests))]
public sealed class CodecFuzzTests
{
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Random bytes, whole or as damaged real encodings, through random chains of 1 to 4 codecs: decoding
    /// either succeeds, raises the gzip codec's <see cref="InvalidDataException"/>, or (AES) logs and answers
    /// empty. Nothing else may escape, and nothing may hang.
    /// </summary>
    [Fact]
    public void DecodingRandomAndDamagedBytesFailsOnlyTheWaysTheCodecsName()
    {
        CodecFactory.InitCodecDic();
        using CodecSettings.Scope settings = CodecSettings.Use(new CodecSettings());
        int inputs = FuzzBudget.Run("codec chains", seed: 20261224, s_budget, maxInputs: 200_000, (random, _) =>
        {
            ulong descriptor = 0;
            int links = random.Next(1, 5);
            for (int i = 0; i < links; i++) descriptor |= (ulong)random.Next(1, 4) << (8 * i);
            byte[] input = random.Next(2) == 0 ? FuzzBudget.Bytes(random, 600) : DamagedEncoding(random, descriptor);
            var factory = new CodecFactory();
            factory.InitByEigenvalues(descriptor);
            try
            {
                factory.Codec!.Decode(input);
            }
            catch (InvalidDataException) when (HasGzip(descriptor))
            {
            }
        });
        Assert.True(inputs > 100, $"only {inputs} inputs ran");
    }

    private static byte[] DamagedEncoding(Random random, ulong descriptor)
    {
        var factory = new CodecFactory();
        factory.ReverseEigenvalue(descriptor);
        byte[] encoded = factory.Codec!.Encode(FuzzBudget.Bytes(random, 2000)) ?? [];
        // Random.Next(0) returns 0, so flipping a bit would index past an empty array.
        if (encoded.Length == 0) return encoded;
        switch (random.Next(3))
        {
            case 0:
                encoded[random.Next(encoded.Length)] ^= (byte)(1 << random.Next(8));
                return encoded;
            case 1:
                // The bound is exclusive, so at least one byte is cut.
                return encoded[..random.Next(encoded.Length)];
            default:
                return [.. encoded, .. FuzzBudget.Bytes(random, 8)];
        }
    }

    private static bool HasGzip(ulong descriptor)
    {
        for (; descriptor != 0; descriptor >>= 8)
            if ((descriptor & 0xFF) == (ulong)CodecEnum.CodecGzip) return true;
        return false;
    }
}
