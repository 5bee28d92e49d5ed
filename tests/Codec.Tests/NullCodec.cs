using FileCodec.CodecFilter;

namespace Codec.Tests;

/// <summary>A link whose own step yields nothing; registered under an id no real codec uses.</summary>
public sealed class NullCodec : BaseCodec
{
    public override int Id => 254;

    public override string Desc => "null";

    protected override byte[]? DecodeBytes(byte[]? bytes) => null;

    protected override byte[]? EncodeBytes(byte[]? bytes) => null;
}
