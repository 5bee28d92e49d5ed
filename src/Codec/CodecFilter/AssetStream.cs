namespace FileCodec.CodecFilter;

/// <summary>
/// A file stream whose writes go through a codec chain. Each write stores the encoded form of the
/// whole array it is given. With a codec set, reading decodes the whole file on the first read and
/// then serves the decoded content from the start, in order.
/// </summary>
public class AssetStream : FileStream
{
    private readonly string _path;
    private ICodec? _codec;
    private byte[]? _decoded;
    private int _decodedPosition;

    public AssetStream(ICodec? codec, string path, FileMode mode) : base(path, mode)
    {
        _path = path;
        _codec = codec;
    }

    public AssetStream(string path, FileMode mode) : this(null, path, mode)
    {
    }

    public void SetICodec(ICodec? codec)
    {
        _codec = codec;
        _decoded = null;
    }

    public void ClearCodec() => SetICodec(null);

    /// <summary>
    /// Writes the encoded form of all of <paramref name="buffer"/>; <paramref name="offset"/> and
    /// <paramref name="count"/> are ignored. The caller's array is left as it was, although a
    /// scrambling codec works in place.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        byte[]? output = buffer;
        if (_codec is not null)
        {
            output = _codec.Encode(buffer is null ? null : (byte[])buffer.Clone(), _path);
            _decoded = null;
        }
        if (output is not null)
            base.Write(output, 0, output.Length);
    }

    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (_codec is null) return base.Read(buffer, offset, count);
        ValidateBufferArguments(buffer, offset, count);
        return ReadDecoded(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer) =>
        _codec is null ? base.Read(buffer) : ReadDecoded(buffer);

    private int ReadDecoded(Span<byte> destination)
    {
        if (_decoded is null)
        {
            _decoded = _codec!.Decode(ReadWholeFile(), _path) ?? [];
            _decodedPosition = 0;
        }
        int n = Math.Min(destination.Length, _decoded.Length - _decodedPosition);
        _decoded.AsSpan(_decodedPosition, n).CopyTo(destination);
        _decodedPosition += n;
        return n;
    }

    private byte[] ReadWholeFile()
    {
        base.Seek(0, SeekOrigin.Begin);
        var raw = new byte[checked((int)base.Length)];
        int filled = 0;
        while (filled < raw.Length)
        {
            int read = base.Read(raw, filled, raw.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled == raw.Length ? raw : raw[..filled];
    }
}
