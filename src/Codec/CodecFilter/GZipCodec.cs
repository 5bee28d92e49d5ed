using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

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
    /// Inflates straight into an array sized from the member's trailer. The member must fill the input exactly:
    /// its header, one deflate stream that ends where the trailer begins, and a trailer whose CRC-32 and size match
    /// the output. The inflater itself stops quietly at the end of its input and ignores what follows the data.
    /// </summary>
    protected override byte[]? DecodeBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return bytes;
        if (bytes.Length < MinMemberLength)
            throw Damaged();

        int bodyStart = BodyStart(bytes);
        int bodyEnd = bytes.Length - 8;
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
        if (bodyStart >= bodyEnd || size > Array.MaxLength || size > bytes.Length * MaxExpansion)
            throw Damaged();

        byte[] result = GC.AllocateUninitializedArray<byte>((int)size);
        var body = new DeflateBodyStream(bytes, bodyStart, bodyEnd);
        using (var inflater = new DeflateStream(body, CompressionMode.Decompress))
        {
            int filled = 0;
            while (filled < result.Length)
            {
                int read = inflater.Read(result, filled, result.Length - filled);
                if (read == 0) throw Damaged();
                filled += read;
            }
            Span<byte> probe = stackalloc byte[1];
            if (inflater.Read(probe) != 0) throw Damaged();
        }
        if (!body.ReadToEnd || Crc32.HashToUInt32(result) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bodyEnd)))
            throw Damaged();
        return result;
    }

    /// <summary>Offset of the deflate data after the member header (RFC 1952 section 2.3).</summary>
    private static int BodyStart(byte[] bytes)
    {
        const byte FHCRC = 2, FEXTRA = 4, FNAME = 8, FCOMMENT = 16, Reserved = 0xE0;
        if (bytes[0] != 0x1f || bytes[1] != 0x8b || bytes[2] != 8 || (bytes[3] & Reserved) != 0)
            throw Damaged();
        byte flags = bytes[3];
        int position = 10;
        if ((flags & FEXTRA) != 0)
        {
            if (position + 2 > bytes.Length) throw Damaged();
            position += 2 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(position, 2));
        }
        if ((flags & FNAME) != 0) position = AfterZero(bytes, position);
        if ((flags & FCOMMENT) != 0) position = AfterZero(bytes, position);
        if ((flags & FHCRC) != 0) position += 2;
        return position;
    }

    private static int AfterZero(byte[] bytes, int position)
    {
        int zero = position < bytes.Length ? Array.IndexOf(bytes, (byte)0, position) : -1;
        return zero < 0 ? throw Damaged() : zero + 1;
    }

    private static InvalidDataException Damaged() =>
        new("gzip data is damaged or truncated");
}
