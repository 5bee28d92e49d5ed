namespace FileCodec.CodecFilter;

/// <summary>
/// Linking and chain order shared by every codec: a call runs this codec's own step and hands the
/// result down the links; an absent result of a later link falls back to the last present one.
/// </summary>
public abstract class BaseCodec : ICodec
{
    private ICodec? _next;

    public ICodec? Next => _next;

    public int Id2Index => Id;

    public abstract int Id { get; }

    public abstract string Desc { get; }

    protected abstract byte[]? DecodeBytes(byte[]? bytes);

    protected abstract byte[]? EncodeBytes(byte[]? bytes);

    /// <summary>Appends at the tail, whichever link it is called on.</summary>
    public void AddNext(ICodec? next)
    {
        if (_next is not null)
            _next.AddNext(next);
        else
            _next = next;
    }

    public byte[]? Decode(byte[]? bytes)
    {
        byte[]? output = DecodeBytes(bytes);
        if (_next is null) return output;
        return _next.Decode(output) ?? output;
    }

    public byte[]? Encode(byte[]? bytes)
    {
        byte[]? output = EncodeBytes(bytes);
        if (_next is null) return output;
        return _next.Encode(output) ?? output;
    }

    public virtual byte[]? Decode(byte[]? bytes, string? filePath) => Decode(bytes);

    public virtual byte[]? Encode(byte[]? bytes, string? filePath) => Encode(bytes);

}
