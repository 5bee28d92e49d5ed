/*
 * Checks that AssetStream passes file content through a codec chain in both directions, for its
 * array, span, async, single-byte and copy calls. Tests write into a temporary folder of their own
 * and compare the file with what an equal chain yields directly in memory; reading uses a chain
 * built in the opposite order. The constructor fills the codec registry before Chain looks up ids.
 * Since the scrambler changes arrays in place, inputs are cloned where such a chain would spoil
 * bytes still needed.
 */
using FileCodec.CodecFilter;

namespace Codec.Tests;

public sealed class AssetStreamTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("asset-stream-").FullName;

    public AssetStreamTests() => CodecFactory.InitCodecDic();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// 66051 is 0x010203, which encodes through gzip, scrambler and AES. With length 0 the file
    /// still gets 16 bytes: gzip and scrambler pass the empty array on, and AES adds one padding
    /// block.
    /// </summary>
    [Theory]
    [InlineData(66051UL, 0)]
    [InlineData(66051UL, 10_000)]
    [InlineData(0x02UL, 300)]
    [InlineData(0x0103UL, 70_000)]
    public void AFileWrittenThroughAChainReadsBackEqual(ulong descriptor, int length)
    {
        string path = Path.Combine(_folder, "asset.bin");
        byte[] content = TestData.Compressible(length);
        byte[] original = (byte[])content.Clone();

        using (var stream = new AssetStream(Chain(descriptor, encoding: true), path, FileMode.Create))
            stream.Write(content, 0, content.Length);

        // In the 0x02 row the scrambler comes first and works in place, so this fails if the
        // stream hands the caller's own array to the chain.
        Assert.Equal(original, content);
        Assert.Equal(Chain(descriptor, encoding: true).Encode((byte[])original.Clone()), File.ReadAllBytes(path));
        using (var stream = new AssetStream(Chain(descriptor, encoding: false), path, FileMode.Open))
        {
            var read = new MemoryStream();
            var piece = new byte[4096];
            int n;
            while ((n = stream.Read(piece, 0, piece.Length)) > 0)
                read.Write(piece, 0, n);
            Assert.Equal(original, read.ToArray());
            Assert.Equal(-1, stream.ReadByte());
        }
    }

    [Fact]
    public void WriteEncodesTheWholeArrayWhateverTheRange()
    {
        string path = Path.Combine(_folder, "ranged.bin");
        byte[] ten = TestData.Random(10);

        // Offset 5 and count 2 are ignored: all ten bytes are encoded and stored.
        using (var stream = new AssetStream(Chain(0x0301, encoding: true), path, FileMode.Create))
            stream.Write(ten, 5, 2);

        Assert.Equal(Chain(0x0301, encoding: true).Encode(ten), File.ReadAllBytes(path));
    }

    [Fact]
    public async Task ArrayWritesStoreTheWholeArraySpanWritesTheirSliceAsyncAlike()
    {
        string path = Path.Combine(_folder, "forms.bin");
        byte[] ten = TestData.Random(10);
        byte[]? whole = Chain(0x0301, encoding: true).Encode((byte[])ten.Clone());
        byte[]? slice = Chain(0x0301, encoding: true).Encode(ten[3..7]);
        // The array overload ignores its range, while span and memory carry only their own four
        // bytes, so the expected files differ. FileMode.Create truncates the shared file before
        // each form.
        var forms = new (Func<AssetStream, Task> write, byte[]? expected)[]
        {
            (s => s.WriteAsync(ten, 3, 4), whole),
            (s => { s.Write(ten.AsSpan(3, 4)); return Task.CompletedTask; }, slice),
            (s => s.WriteAsync(ten.AsMemory(3, 4)).AsTask(), slice),
        };
        foreach (var (write, expected) in forms)
        {
            await using (var stream = new AssetStream(Chain(0x0301, encoding: true), path, FileMode.Create))
                await write(stream);
            Assert.Equal(expected, File.ReadAllBytes(path));
        }

        // The last form stored the slice, so four bytes come back although the buffer has room for
        // sixteen.
        await using var reader = new AssetStream(Chain(0x0301, encoding: false), path, FileMode.Open);
        var read = new byte[16];
        Assert.Equal(4, await reader.ReadAsync(read));
        Assert.Equal(ten[3..7], read[..4]);
    }

    [Fact]
    public void WithoutACodecItWritesTheWholeArrayAndReadsPlainly()
    {
        string path = Path.Combine(_folder, "plain.bin");
        byte[] ten = TestData.Random(10);

        using (var stream = new AssetStream(path, FileMode.Create))
            stream.Write(ten, 5, 2);
        Assert.Equal(ten, File.ReadAllBytes(path));

        using (var stream = new AssetStream(Chain(2, encoding: false), path, FileMode.Open))
        {
            // The file holds plain bytes, so the scrambler must be gone before the first read or
            // the two bytes would come back scrambled.
            stream.ClearCodec();
            var two = new byte[2];
            Assert.Equal(2, stream.Read(two, 0, 2));
            Assert.Equal(ten[..2], two);
        }
    }

    [Fact]
    public void ReadingWithACodecSetLaterDecodesFromTheStartOfTheFile()
    {
        string path = Path.Combine(_folder, "late.bin");
        byte[] content = TestData.Compressible(1000);
        File.WriteAllBytes(path, Chain(66051, encoding: true).Encode((byte[])content.Clone())!);

        using var stream = new AssetStream(path, FileMode.Open);
        // Moves the file position to 1, so the later read would miss a byte if decoding began at
        // the current position.
        stream.ReadByte();
        stream.SetICodec(Chain(66051, encoding: false));
        // Twice the content size, so the returned count shows where the decoded data ends.
        var all = new byte[2000];
        Assert.Equal(1000, stream.Read(all));
        Assert.Equal(content, all[..1000]);
    }

    [Fact]
    public async Task SingleByteAndCopyPathsGoThroughTheChainToo()
    {
        string path = Path.Combine(_folder, "paths.bin");
        byte[] content = TestData.Compressible(5000);
        File.WriteAllBytes(path, Chain(66051, encoding: true).Encode((byte[])content.Clone())!);

        using (var stream = new AssetStream(Chain(66051, encoding: false), path, FileMode.Open))
        {
            Assert.Equal(content[0], stream.ReadByte());
            var rest = new MemoryStream();
            stream.CopyTo(rest);
            // The copy resumes after the byte already taken, giving 4999 of the 5000 bytes.
            Assert.Equal(content[1..], rest.ToArray());
            Assert.Equal(-1, stream.ReadByte());
        }
        using (var stream = new AssetStream(Chain(66051, encoding: false), path, FileMode.Open))
        {
            var all = new MemoryStream();
            await stream.CopyToAsync(all);
            Assert.Equal(content, all.ToArray());
        }

        using (var stream = new AssetStream(Chain(2, encoding: true), path, FileMode.Create))
            stream.WriteByte(0x5A);
        Assert.Equal(Chain(2, encoding: true).Encode([0x5A]), File.ReadAllBytes(path));
    }

    /// <summary>
    /// Builds a fresh chain per call. ReverseEigenvalue links the ids from the highest byte down,
    /// the order for encoding, and InitByEigenvalues from the lowest up, the order for decoding.
    /// The descriptor must not be 0, which leaves Codec null.
    /// </summary>
    private static ICodec Chain(ulong descriptor, bool encoding)
    {
        var factory = new CodecFactory();
        if (encoding) factory.ReverseEigenvalue(descriptor);
        else factory.InitByEigenvalues(descriptor);
        return factory.Codec!;
    }
}
