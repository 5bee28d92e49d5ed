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

    /// <summary>The span forms store the encoded form of the span they are given (there is no whole array).</summary>
    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    // The file stream's single-byte and copy paths bypass Read and Write, so they are routed here.
    public override void WriteByte(byte value)
    {
        if (_codec is null) base.WriteByte(value);
        else Write([value], 0, 1);
    }

    public override int ReadByte()
    {
        if (_codec is null) return base.ReadByte();
        Span<byte> one = stackalloc byte[1];
        return ReadDecoded(one) == 1 ? one[0] : -1;
    }

    public override void CopyTo(Stream destination, int bufferSize)
    {
        if (_codec is null)
        {
            base.CopyTo(destination, bufferSize);
            return;
        }
        ValidateCopyToArguments(destination, bufferSize);
        ReadOnlySpan<byte> rest = Decoded()[_decodedPosition..];
        _decodedPosition += rest.Length;
        destination.Write(rest);
    }

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        if (_codec is null) return base.CopyToAsync(destination, bufferSize, cancellationToken);
        ValidateCopyToArguments(destination, bufferSize);
        ReadOnlyMemory<byte> rest = Decoded().AsMemory(_decodedPosition);
        _decodedPosition += rest.Length;
        return destination.WriteAsync(rest, cancellationToken).AsTask();
    }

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
        byte[] decoded = Decoded();
        int n = Math.Min(destination.Length, decoded.Length - _decodedPosition);
        decoded.AsSpan(_decodedPosition, n).CopyTo(destination);
        _decodedPosition += n;
        return n;
    }

    private byte[] Decoded()
    {
        if (_decoded is null)
        {
            _decoded = _codec!.Decode(ReadWholeFile(), _path) ?? [];
            _decodedPosition = 0;
        }
        return _decoded;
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
