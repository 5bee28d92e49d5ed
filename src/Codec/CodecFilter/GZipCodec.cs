using System.Buffers.Binary;
using System.IO.Compression;

namespace FileCodec.CodecFilter;

/// <summary>One gzip member per call (RFC 1952).</summary>
public sealed class GZipCodec : BaseCodec
{
    // Header (10) + the shortest deflate block (2) + CRC-32 and size (8).
    private const int MinMemberLength = 20;

    // Deflate cannot expand one input byte to more than about 1032 output bytes.
    private const long MaxExpansion = 1032;

    public override int Id => (int)CodecEnum.CodecGzip;

    public override string Desc => "gzip";

    protected override byte[]? EncodeBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return bytes;
        using var output = new MemoryStream(bytes.Length / 2 + MinMemberLength);
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(bytes, 0, bytes.Length);
        return output.ToArray();
    }

    /// <summary>
    /// Inflates straight into an array sized from the member's trailer. The trailer's size field is
    /// also what exposes a cut-off member: the inflater itself stops quietly at the end of the input.
    /// </summary>
    protected override byte[]? DecodeBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return bytes;
        if (bytes.Length < MinMemberLength)
            throw Damaged();

        uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
        if (size > Array.MaxLength || size > bytes.Length * MaxExpansion)
            throw Damaged();

        byte[] result = GC.AllocateUninitializedArray<byte>((int)size);
        using var input = new MemoryStream(bytes, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        int filled = 0;
        while (filled < result.Length)
        {
            int read = gzip.Read(result, filled, result.Length - filled);
            if (read == 0) throw Damaged();
            filled += read;
        }
        Span<byte> probe = stackalloc byte[1];
        if (gzip.Read(probe) != 0) throw Damaged();
        return result;
    }

    private static InvalidDataException Damaged() =>
        new("gzip data is damaged or truncated");
}
