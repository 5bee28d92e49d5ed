namespace FileCodec.CodecFilter;

/// <summary>
/// Serves a deflate body to the inflater: all but the last byte in bulk, the last byte on its own. The inflater
/// stops reading when the deflate data ends, so the body was exactly one deflate stream when the last byte was taken.
/// </summary>
internal sealed class DeflateBodyStream(byte[] bytes, int start, int end) : Stream
{
    private int _position = start;

    public bool ReadToEnd => _position == end;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int remaining = end - _position;
        if (remaining == 0 || buffer.IsEmpty) return 0;
        int n = remaining == 1 ? 1 : Math.Min(buffer.Length, remaining - 1);
        bytes.AsSpan(_position, n).CopyTo(buffer);
        _position += n;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
