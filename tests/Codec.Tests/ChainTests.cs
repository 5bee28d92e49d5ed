/*
 * Checks how codecs link into a chain: AddNext extends it at the tail, and Encode or Decode called
 * on the head passes each link's output to the next. Both directions walk the links in the same
 * order, so undoing a chain of several real codecs needs a second one built in reverse.
 */
using FileCodec.CodecFilter;

namespace Codec.Tests;

public class ChainTests
{
    [Fact]
    public void SingleCodecReturnsItsOwnStep()
    {
        var xor = new XorCodec();
        byte[] bytes = [1, 2, 3];
        Assert.Same(bytes, xor.Decode(bytes));
        Assert.Null(xor.Next);
        Assert.Equal(xor.Id, xor.Id2Index);
    }

    [Fact]
    public void AbsentOutputOfALaterLinkFallsBackToTheLastPresentOne()
    {
        var gzip = new GZipCodec();
        // NullCodec returns null both ways, so the chain has to keep gzip's result instead of
        // handing back null.
        gzip.AddNext(new NullCodec());
        byte[] input = TestData.Compressible(1000);

        byte[]? encoded = gzip.Encode(input);

        Assert.Equal(new GZipCodec().Encode(input), encoded);
        Assert.Equal(input, gzip.Decode(encoded));
    }

    [Fact]
    public void AddNextOnAnyLinkAppendsAtTheTail()
    {
        var head = new GZipCodec();
        var middle = new XorCodec();
        var tail = new AesCodec();
        head.AddNext(middle);
        head.AddNext(tail);
        var fourth = new XorCodec();

        // Called on the middle link, which already has a successor: it must walk on to the tail
        // and not replace it.
        middle.AddNext(fourth);

        Assert.Same(middle, head.Next);
        Assert.Same(tail, middle.Next);
        Assert.Same(fourth, tail.Next);
        Assert.Null(fourth.Next);
    }

    [Fact]
    public void EachLinkSeesTheOutputOfTheOneBefore()
    {
        // gzip, then the scrambler on the compressed bytes: only its first 256 bytes differ from plain gzip.
        var chain = new GZipCodec();
        chain.AddNext(new XorCodec());
        // Random bytes barely compress, so the gzip output stays longer than 256 bytes and has an
        // unscrambled part to compare.
        byte[] input = TestData.Random(2000);
        byte[] gzipOnly = new GZipCodec().Encode(input)!;

        byte[] encoded = chain.Encode(input)!;

        Assert.Equal(gzipOnly.Length, encoded.Length);
        for (int i = 0; i < encoded.Length; i++)
            Assert.Equal(i < XorCodec.CodecHeader ? (byte)(gzipOnly[i] ^ CodecSettings.DefaultXorKey) : gzipOnly[i], encoded[i]);
    }

    [Fact]
    public void PathOverloadsDefaultToThePathlessCalls()
    {
        var chain = new XorCodec();
        chain.AddNext(new GZipCodec());
        byte[] input = TestData.Compressible(300);

        // The scrambler is first and works in place, so each call needs its own clone.
        byte[] encoded = chain.Encode((byte[])input.Clone(), "some/file.bin")!;

        Assert.Equal(chain.Encode((byte[])input.Clone()), encoded);
    }
}
