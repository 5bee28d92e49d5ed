/*
 * Checks the gzip, scrambler and AES codecs one at a time, along with the settings that supply
 * their keys. Gzip and AES results are compared with the platform's own GZipStream and Aes, which
 * pins the stored formats to the standard ones. Failure handling differs by codec: damaged gzip
 * raises InvalidDataException, whereas AES reports through the LogError callback and returns an
 * empty array. Flip makes single-byte damage for both the gzip and the AES cases.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using FileCodec.CodecFilter;

namespace Codec.Tests;

public class CodecsTests
{
    /// <summary>
    /// The lengths sit on both sides of the 256-byte limit; with 300, bytes 256 to 299 must stay as
    /// they were.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(300)]
    public void ScramblerFlipsOnlyTheLeading256BytesInPlaceAndUndoesItself(int length)
    {
        byte[] original = TestData.Random(length);
        byte[] bytes = (byte[])original.Clone();
        var xor = new XorCodec();

        Assert.Same(bytes, xor.Encode(bytes));
        for (int i = 0; i < length; i++)
            Assert.Equal(i < 256 ? (byte)(original[i] ^ xor.Key) : original[i], bytes[i]);
        xor.Decode(bytes);
        Assert.Equal(original, bytes);
    }

    [Fact]
    public void ScramblerUsesTheConfiguredKey()
    {
        var xor = new XorCodec(new CodecSettings { XorKey = 0x0F });
        // 0x01 ^ 0x0F is 0x0E, and 0xFF ^ 0x0F is 0xF0.
        Assert.Equal([0x0E, 0xF0], xor.Encode([0x01, 0xFF]));
        Assert.Equal(CodecSettings.DefaultXorKey, new XorCodec().Key);
    }

    [Fact]
    public void EmptyAndAbsentInputPassThroughGzipAndScrambler()
    {
        byte[] empty = [];
        // An empty array comes back as the same object, so gzip writes no header for it.
        Assert.Same(empty, new GZipCodec().Encode(empty));
        Assert.Same(empty, new GZipCodec().Decode(empty));
        Assert.Same(empty, new XorCodec().Encode(empty));
        Assert.Null(new GZipCodec().Encode(null));
        Assert.Null(new XorCodec().Decode(null));
    }

    [Fact]
    public void GzipWritesAStandardMemberAndReadsOneMadeElsewhere()
    {
        byte[] input = TestData.Compressible(100_000);

        byte[] encoded = new GZipCodec().Encode(input)!;
        Assert.Equal([0x1F, 0x8B], encoded[..2]);
        Assert.Equal(input, Inflate(encoded));

        using var other = new MemoryStream();
        // The GZipStream must be closed before the buffer is read, since the gzip trailer is
        // written on disposal.
        using (var gzip = new GZipStream(other, CompressionLevel.Fastest))
            gzip.Write(input);
        Assert.Equal(input, new GZipCodec().Decode(other.ToArray()));
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with a function that spoils a valid member.
    /// A gzip member ends in four checksum bytes and four size bytes, so Length - 6 hits the
    /// checksum and Length - 3 the size.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "garbage", _ => [1, 2, 3, 4, 5] },
        { "cut in half", g => g[..(g.Length / 2)] },
        { "trailer cut", g => g[..^4] },
        { "bit flipped in the body", g => Flip(g, g.Length / 2) },
        { "checksum changed", g => Flip(g, g.Length - 6) },
        { "size changed", g => Flip(g, g.Length - 3) },
        { "trailing bytes", g => [.. g, 0, 0, 0, 0] },
        { "not gzip at all", _ => TestData.Random(4096) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedGzipRaises(string damage, Func<byte[], byte[]> spoil)
    {
        byte[] encoded = new GZipCodec().Encode(TestData.Compressible(50_000))!;
        var error = Record.Exception(() => new GZipCodec().Decode(spoil(encoded)));
        Assert.True(error is InvalidDataException, $"{damage}: {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void AesPadsToTheNextBlockAndDecryptsBack()
    {
        byte[] sixteen = TestData.Random(16);
        var aes = new AesCodec();

        byte[] cipher = aes.Encode(sixteen)!;

        // Padding is always added: 16 bytes fill a block and get another whole one, 15 grow to 16,
        // and empty input becomes one block of padding.
        Assert.Equal(32, cipher.Length);
        Assert.Equal(sixteen, new AesCodec().Decode(cipher));
        // Key and IV come from the settings alone, so equal input gives an equal cipher.
        Assert.Equal(cipher, new AesCodec().Encode(sixteen));
        Assert.Equal(16, aes.Encode(TestData.Random(15))!.Length);
        Assert.Equal(16, aes.Encode([])!.Length);
    }

    [Fact]
    public void AesKeyAndIvAreTheLeadingBytesOfTheConfiguredTexts()
    {
        byte[] plain = TestData.Random(1000);
        using var reference = Aes.Create();
        // The key takes the first 32 bytes of its text and the IV the first 16. Both default texts
        // are longer than that, so the product name set below cannot reach either.
        reference.Key = Encoding.ASCII.GetBytes(CodecSettings.DefaultAesKeySentence)[..32];
        byte[] iv = Encoding.ASCII.GetBytes(CodecSettings.DefaultAesIvSentence)[..16];

        var aes = new AesCodec(new CodecSettings { ProductName = () => "Any Product" });

        Assert.Equal(59, CodecSettings.DefaultAesKeySentence.Length);
        Assert.Equal(58, CodecSettings.DefaultAesIvSentence.Length);
        Assert.Equal(reference.EncryptCbc(plain, iv), aes.Encode(plain));
    }

    [Fact]
    public void ShortTextsRepeatToTheKeyLengthWithTheProductName()
    {
        byte[] plain = TestData.Random(40);
        using var reference = Aes.Create();
        // The product name is appended and the result repeated: keyPN is 5 bytes, 7 copies give
        // 35, and the first 32 are the key. ivPN needs exactly 4 copies for 16.
        reference.Key = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("keyPN", 7)))[..32];
        byte[] iv = Encoding.UTF8.GetBytes("ivPNivPNivPNivPN");

        var aes = new AesCodec(new CodecSettings { AesKeySentence = "key", AesIvSentence = "iv", ProductName = () => "PN" });

        Assert.Equal(reference.EncryptCbc(plain, iv), aes.Encode(plain));
    }

    /// <summary>
    /// The cipher of 100 bytes is 112 long. Cutting 16 leaves whole blocks but drops the one with
    /// the padding, so the length alone shows nothing wrong; changing the last byte garbles the
    /// whole final block once decrypted.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]?>> BadCiphers => new()
    {
        { "not a whole block", c => c[..15] },
        { "a block missing", c => c[..^16] },
        { "last block changed", c => Flip(c, c.Length - 1) },
        { "absent", _ => null },
    };

    [Theory]
    [MemberData(nameof(BadCiphers))]
    public void DamagedAesLogsAndReturnsEmpty(string damage, Func<byte[], byte[]?> spoil)
    {
        byte[] cipher = new AesCodec().Encode(TestData.Random(100))!;
        var errors = new List<string>();
        var aes = new AesCodec(new CodecSettings { LogError = errors.Add });

        byte[]? result = aes.Decode(spoil(cipher));

        Assert.True(result is { Length: 0 }, damage);
        Assert.Single(errors);
        Assert.StartsWith("AesCodec.DecodeBytes fail", errors[0]);
    }

    [Fact]
    public void WrongKeyLogsWithoutRevealingEitherKey()
    {
        byte[] cipher = new AesCodec().Encode(TestData.Random(100))!;
        var errors = new List<string>();
        var settings = new CodecSettings { AesKeySentence = "another key text that is long enough!", LogError = errors.Add };

        Assert.Empty(new AesCodec(settings).Decode(cipher)!);
        string logged = Assert.Single(errors);
        // The log may name the failure but no part of a key text, neither the configured one nor
        // the default.
        Assert.DoesNotContain("another key", logged);
        Assert.DoesNotContain(CodecSettings.DefaultAesKeySentence[..10], logged);
    }

    [Fact]
    public void EmptyCipherDecryptsToEmptyWithoutComplaint()
    {
        // Unlike null, which is logged, zero bytes count as an empty message.
        var errors = new List<string>();
        Assert.Empty(new AesCodec(new CodecSettings { LogError = errors.Add }).Decode([])!);
        Assert.Empty(errors);
    }

    [Fact]
    public void SettingsRejectEmptyTextsAndBadKeyBytes()
    {
        Assert.Throws<ArgumentException>(() => new CodecSettings { AesKeySentence = "" });
        // The record's xorKey is wider than a byte, so ToSettings has to check the range; 256 is
        // the first value beyond it.
        Assert.Throws<ArgumentException>(() => new CodecSettingsRecord { xorKey = 256 }.ToSettings());
        Assert.Throws<ArgumentException>(() => new CodecSettingsRecord { aesIvSentence = "" }.ToSettings());
        Assert.Equal(0x10, new CodecSettingsRecord { xorKey = 0x10 }.ToSettings().XorKey);
    }

    [Fact]
    public void ScopedSettingsApplyToCodecsMadeInsideTheScope()
    {
        var scoped = new CodecSettings { XorKey = 0x33 };
        using (CodecSettings.Use(scoped))
        {
            Assert.Same(scoped, CodecSettings.Current);
            Assert.Equal(0x33, new XorCodec().Key);
        }
        // Disposing the scope brings the earlier settings back.
        Assert.Equal(CodecSettings.DefaultXorKey, new XorCodec().Key);
    }

    /// <summary>
    /// Works on a copy; XOR with a nonzero value is certain to change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }

    private static byte[] Inflate(byte[] gzip)
    {
        using var output = new MemoryStream();
        using (var stream = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress))
            stream.CopyTo(output);
        return output.ToArray();
    }
}
