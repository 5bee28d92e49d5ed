/*
 * Checks how CodecFactory turns a numeric descriptor into a codec chain and back. A descriptor
 * packs one codec id per byte, with the first encoding step in the highest used byte.
 * InitByEigenvalues reads it for decoding, ReverseEigenvalue for encoding, AddICodec appends
 * single links, and BuildHandler computes the number from the current chain. The constructor fills
 * the registry first, because ids are resolved through it. Ids walks the links so that tests can
 * compare whole chains.
 */
using FileCodec.CodecFilter;

namespace Codec.Tests;

public class FactoryTests
{
    public FactoryTests() => CodecFactory.InitCodecDic();

    [Fact]
    public void DescriptorZeroBuildsNoChain()
    {
        var decoding = new CodecFactory();
        decoding.InitByEigenvalues(0);
        var encoding = new CodecFactory();
        encoding.ReverseEigenvalue(0);

        Assert.Null(decoding.Codec);
        Assert.Null(encoding.Codec);
        Assert.Equal(0UL, encoding.BuildHandler());
    }

    /// <summary>
    /// 66051 is 0x010203: decoding undoes the last step first and gives 3, 2, 1. The two long rows
    /// use all eight bytes; the first of them is a palindrome, so both orders agree.
    /// </summary>
    [Theory]
    [InlineData(3UL, new[] { 3 }, new[] { 3 })]
    [InlineData(66051UL, new[] { 3, 2, 1 }, new[] { 1, 2, 3 })]
    [InlineData(0x0101_0203_0302_0101UL, new[] { 1, 1, 2, 3, 3, 2, 1, 1 }, new[] { 1, 1, 2, 3, 3, 2, 1, 1 })]
    [InlineData(0x0302_0101_0101_0101UL, new[] { 1, 1, 1, 1, 1, 1, 2, 3 }, new[] { 3, 2, 1, 1, 1, 1, 1, 1 })]
    public void DescriptorsBuildBothOrders(ulong descriptor, int[] decodingIds, int[] encodingIds)
    {
        var decoding = new CodecFactory();
        decoding.InitByEigenvalues(descriptor);
        var encoding = new CodecFactory();
        encoding.ReverseEigenvalue(descriptor);

        Assert.Equal(decodingIds, Ids(decoding.Codec));
        Assert.Equal(encodingIds, Ids(encoding.Codec));
        // The head ends up in the highest byte, as if each link multiplied by 256 and added its
        // id: (1 * 256 + 2) * 256 + 3 = 66051.
        Assert.Equal(descriptor, encoding.BuildHandler());
    }

    [Fact]
    public void CodecsAddedByIdGiveTheDescriptorAndNewObjects()
    {
        var factory = new CodecFactory();
        factory.AddICodec(1);
        factory.AddICodec(2);
        factory.AddICodec(3);

        Assert.Equal(66051UL, factory.BuildHandler());
        Assert.IsType<GZipCodec>(factory.Codec);
        Assert.IsType<XorCodec>(factory.Codec!.Next);
        Assert.IsType<AesCodec>(factory.Codec.Next!.Next);

        var other = new CodecFactory();
        other.AddICodec(1);
        Assert.NotSame(factory.Codec, other.Codec);
    }

    [Fact]
    public void BuilderAppendsToTheChainItAlreadyHolds()
    {
        var factory = new CodecFactory();
        factory.AddICodec(new XorCodec());
        // A null codec is skipped and leaves the chain as it is.
        factory.AddICodec((ICodec?)null);
        factory.InitByEigenvalues(0x0103);

        // Read for decoding, 0x0103 adds 3 and then 1 behind the existing 2.
        Assert.Equal([2, 3, 1], Ids(factory.Codec));
    }

    /// <summary>
    /// A zero byte counts as an unknown id when a higher byte is set: 65539 is 0x010003, and 0x0500
    /// ends in 00. Leading zero bytes merely mean a shorter chain.
    /// </summary>
    [Theory]
    [InlineData(4UL, 4)]
    [InlineData(65539UL, 0)]
    [InlineData(0x0500UL, 0)]
    [InlineData(0xFF_0301UL, 255)]
    public void UnknownIdsInADescriptorAreInvalidArguments(ulong descriptor, int badId)
    {
        string expected = $"编解码器特征值异常 id : {badId} 编解码器不存在";
        var decoding = Assert.Throws<ArgumentException>(() => new CodecFactory().InitByEigenvalues(descriptor));
        var encoding = Assert.Throws<ArgumentException>(() => new CodecFactory().ReverseEigenvalue(descriptor));
        Assert.Equal(expected, decoding.Message);
        Assert.Equal(expected, encoding.Message);
    }

    /// <summary>
    /// Ids above 255 fail on range, lower ones on lookup; 4 has an enum name but no registered
    /// codec. Assert.Throws matches the exact type, so an ArgumentException, as raised for
    /// descriptors, would not pass.
    /// </summary>
    [Theory]
    [InlineData(256, "不支持注解id大于255")]
    [InlineData(300, "不支持注解id大于255")]
    [InlineData(99, "编解码器不存在 id 99")]
    [InlineData(4, "编解码器不存在 id 4")]
    public void AddingAnUnusableIdIsAGeneralError(int id, string message)
    {
        var factory = new CodecFactory();
        var error = Assert.Throws<Exception>(() => factory.AddICodec(id));
        Assert.Equal(message, error.Message);
        Assert.Null(factory.Codec);
    }

    [Fact]
    public void AddingACodecWithTooLargeAnIdIsAGeneralError()
    {
        var error = Assert.Throws<Exception>(() => new CodecFactory().AddICodec(new WideCodec(256)));
        Assert.Equal("不支持注解id大于255", error.Message);
    }

    /// <summary>
    /// One AES link and 126 more make 127, the longest chain BuildHandler accepts. A ulong holds
    /// eight ids, so only the last eight count: the links from i = 118 to 125 give
    /// 0x0101020101010101.
    /// </summary>
    [Fact]
    public void DescriptorKeepsTheLastEightOfALongChainAndRefusesTheHundredTwentyEighth()
    {
        var factory = new CodecFactory();
        factory.AddICodec(3);
        for (int i = 0; i < 126; i++)
            factory.AddICodec(i % 8 == 0 ? 2 : 1);
        Assert.Equal(127, Ids(factory.Codec).Count);
        ulong expected = 0;
        foreach (int id in Ids(factory.Codec).TakeLast(8))
            expected = expected * 256 + (ulong)id;
        Assert.Equal(expected, factory.BuildHandler());

        // Adding the 128th link succeeds; the limit is enforced in BuildHandler.
        factory.AddICodec(1);
        var error = Assert.Throws<Exception>(() => factory.BuildHandler());
        Assert.Equal("Codec 不宜过长 最长建议是 127，ulong 大小限定 ", error.Message);
    }

    [Fact]
    public void RegistryHoldsTheThreeCodecsUnderTheirIds()
    {
        foreach ((int id, Type type) in new[] { (1, typeof(GZipCodec)), (2, typeof(XorCodec)), (3, typeof(AesCodec)) })
        {
            var factory = new CodecFactory();
            factory.AddICodec(id);
            Assert.IsType(type, factory.Codec);
        }
    }

    [Fact]
    public void EnumNamesTheKnownIds()
    {
        // 5 has no enum member, so ToString prints the number.
        Assert.Equal(["CodecGzip", "CodecXor", "CodecAes", "CodecShifting", "5"],
            new[] { 1, 2, 3, 4, 5 }.Select(id => ((CodecEnum)id).ToString()));
        var attribute = new ACodecAttribute { Id = 7, Desc = "seven" };
        Assert.Equal(7, attribute.Id2Index);
    }

    /// <summary>
    /// Collects ids from head to tail and gives an empty list for a null head.
    /// </summary>
    internal static List<int> Ids(ICodec? head)
    {
        var ids = new List<int>();
        for (ICodec? codec = head; codec is not null; codec = codec.Next)
            ids.Add(codec.Id);
        return ids;
    }

    /// <summary>The registry scan sees every codec type, so the one it makes gets an id of its own.</summary>
    public sealed class WideCodec : ICodec
    {
        public WideCodec() : this(253)
        {
        }

        /// <summary>
        /// Accepts ids that do not fit a byte, so that a test can hand the factory an object that
        /// breaks the limit.
        /// </summary>
        public WideCodec(int id) => Id = id;

        public ICodec? Next => null;
        public int Id { get; }
        public string Desc => "wide";
        public int Id2Index => Id;
        public void AddNext(ICodec? next) { }
        public byte[]? Decode(byte[]? bytes) => bytes;
        public byte[]? Decode(byte[]? bytes, string? filePath) => bytes;
        public byte[]? Encode(byte[]? bytes) => bytes;
        public byte[]? Encode(byte[]? bytes, string? filePath) => bytes;
    }
}
