namespace FileCodec.CodecFilter;

/// <summary>A byte-array transform that can be linked into a chain; the head runs first.</summary>
public interface ICodec
{
    ICodec? Next { get; }

    int Id { get; }

    string Desc { get; }

    /// <summary>Registry key of the codec type; below 256.</summary>
    int Id2Index { get; }

    void AddNext(ICodec? next);

    byte[]? Decode(byte[]? bytes);

    byte[]? Decode(byte[]? bytes, string? filePath);

    byte[]? Encode(byte[]? bytes);

    byte[]? Encode(byte[]? bytes, string? filePath);
}
