/*
 * Turns the bytes of a PNG file into an RGBA texture. Decode walks the chunks first, gathering
 * header, palette, transparency and compressed data, and only after the end chunk does it inflate,
 * unfilter and convert the pixels. That order matters, because image data may be split over
 * several chunks and the filters work on inflated bytes. Input it rejects raises
 * InvalidDataException, which AssetLoaders.FindSprite turns into a warning and a null sprite.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using PalluxEngine.Rendering;

namespace Halden.UI.Assets;

/// <summary>
/// Decodes PNG images of 8 bits per channel (grey, grey with alpha, RGB, RGBA, palette with optional
/// transparency), not interlaced, into textures: row 0 of the texture is the image's bottom row.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest side accepted, so that a damaged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    public static Texture2D Read(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <exception cref="InvalidDataException">the bytes are not a PNG this reader supports</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG image");
        // A colour type of -1 means no header has been seen; the check after the loop relies on
        // it, since 0 is a valid type (grey).
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, transparency = null;
        // The IDAT chunks together form one zlib stream, so their data is joined before inflating.
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        while (true)
        {
            // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for
            // the checksum, which is stepped over.
            if (at + 12 > png.Length) throw new InvalidDataException("the PNG image ends before its last chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            // Subtracting from the image's length avoids the overflow that at + 12 + length could
            // reach with a huge length. A length with its top bit set reads as negative and is
            // refused as well.
            if (length < 0 || length > png.Length - at - 12) throw new InvalidDataException("a PNG chunk runs past the end of the image");
            ReadOnlySpan<byte> type = png.Slice(at + 4, 4);
            ReadOnlySpan<byte> data = png.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                // Width is at bytes 0 to 3, height at 4 to 7, bit depth at 8, colour type at 9 and
                // the interlace method at 12.
                if (length < 13) throw new InvalidDataException("the PNG header is too short");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                    throw new InvalidDataException($"unsupported PNG size {width} x {height}");
                if (data[8] != 8 || data[12] != 0 || ChannelCount(colorType) == 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG images are supported");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (colorType < 0) throw new InvalidDataException("the PNG image has no header");
        // ToRgba dereferences the palette without a null check for type 3 and depends on this
        // test.
        if (colorType == 3 && palette is null) throw new InvalidDataException("the PNG image has no palette");

        int channels = ChannelCount(colorType);
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: an RGB image of 2 x 2 has a stride
        // of 6 and inflates to 14 bytes. With MaxSide and four channels the product is
        // 268,443,648, which still fits an int.
        byte[] raw = Inflate(compressed, (stride + 1) * height);
        Unfilter(raw, stride, height, channels);

        var texture = new Texture2D(width, height) { Name = name };
        Span<byte> pixels = texture.RawPixels;
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = raw.AsSpan(y * (stride + 1) + 1, stride);
            // PNG stores the top row first and the texture the bottom row first, so with a height
            // of 3 image row 0 goes to texture row 2.
            Span<byte> target = pixels.Slice((height - 1 - y) * width * 4, width * 4);
            for (int x = 0; x < width; x++)
                ToRgba(colorType, row.Slice(x * channels, channels), palette, transparency, target.Slice(x * 4, 4));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Bytes per pixel at 8 bits per channel; 0 marks an unsupported type, which the header check
    /// refuses.
    /// </summary>
    private static int ChannelCount(int colorType) => colorType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static byte[] Inflate(MemoryStream compressed, int expected)
    {
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        var raw = new byte[expected];
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        try
        {
            // Too little data throws here; anything beyond the expected size is left unread.
            zlib.ReadExactly(raw);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException("the PNG image data is damaged or short", e);
        }
        return raw;
    }

    /// <summary>Undoes the per-row filters in place; each row starts with its filter byte.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bytesPerPixel)
    {
        // Rows go from top to bottom and bytes from left to right because each filter refers to
        // bytes already restored.
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = raw[start];
            if (filter > 4) throw new InvalidDataException($"unknown PNG row filter {filter}");
            Span<byte> row = raw.AsSpan(start + 1, stride);
            // The previous row's pixels begin at start - stride, just past its filter byte: with a
            // stride of 6, row 1 starts at 7 and the row above at 1.
            ReadOnlySpan<byte> above = y == 0 ? default : raw.AsSpan(start - stride, stride);
            for (int i = 0; i < stride; i++)
            {
                int left = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int up = y > 0 ? above[i] : 0;
                int upLeft = y > 0 && i >= bytesPerPixel ? above[i - bytesPerPixel] : 0;
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
                // The average is taken in int, so left + up does not wrap before halving.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    _ => Paeth(left, up, upLeft),
                });
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void ToRgba(int colorType, ReadOnlySpan<byte> source, byte[]? palette, byte[]? transparency, Span<byte> rgba)
    {
        switch (colorType)
        {
            case 0:
                rgba[0] = rgba[1] = rgba[2] = source[0];
                rgba[3] = 255;
                break;
            case 2:
                source.CopyTo(rgba);
                rgba[3] = 255;
                break;
            case 3:
                int index = source[0];
                // Entries are three bytes each, so a 6-byte palette accepts index 1 (last byte 5)
                // and refuses index 2 (last byte 8).
                if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("a PNG pixel names no palette entry");
                palette.AsSpan(index * 3, 3).CopyTo(rgba);
                // The transparency table may be shorter than the palette; entries past its end are
                // opaque.
                rgba[3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                break;
            case 4:
                rgba[0] = rgba[1] = rgba[2] = source[0];
                rgba[3] = source[1];
                break;
            // Only type 6 gets here, since the header check lets no other type through; its four
            // bytes are already in RGBA order.
            default:
                source.CopyTo(rgba);
                break;
        }
    }
}
