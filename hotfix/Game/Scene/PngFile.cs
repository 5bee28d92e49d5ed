/*
 * Encodes an image in memory and then writes it out as a PNG. Write compresses the rows, puts the
 * signature and the IHDR, IDAT and IEND chunks in a temporary file, and moves that over the
 * target. Chunk frames each block with its length and a checksum, computed by Update from a table
 * built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Halden.Game.Scene;

/// <summary>Writes RGBA pixels (bottom row first, as textures hold them) as a PNG file.</summary>
public static class PngFile
{
    private static readonly uint[] _crcTable = MakeCrcTable();

    /// <summary>
    /// The span must hold width * height * 4 bytes; a shorter one makes Slice throw.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> rgbaBottomUp, int width, int height)
    {
        using var raw = new MemoryStream();
        // Closing this stream writes the last compressed bytes, so it has to end before raw is
        // read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // PNG stores the top row first, so the rows are taken from the last to the first.
            for (int y = height - 1; y >= 0; y--)
            {
                // Each PNG row starts with a filter byte, and 0 means unfiltered: a row two pixels
                // wide takes 9 bytes.
                z.WriteByte(0);
                z.Write(rgbaBottomUp.Slice(y * width * 4, width * 4));
            }
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        using (FileStream file = File.Create(temp))
        {
            file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8;   // bit depth
            header[9] = 6;   // RGBA
            Chunk(file, "IHDR", header);
            // GetBuffer returns the whole capacity, so it is cut to the length actually written.
            Chunk(file, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
            Chunk(file, "IEND", []);
        }

        // Someone may be watching the file: replace it whole.
        File.Move(temp, path, overwrite: true);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. Update does no inversion itself,
        // which lets the two calls chain.
        uint crc = Update(Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
