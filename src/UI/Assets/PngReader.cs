using PalluxEngine.Rendering;
using StbImageSharp;

namespace Halden.UI.Assets;

/// <summary>
/// Decodes PNG images (any bit depth and colour type, interlaced or not) into RGBA textures: row 0 of the
/// texture is the image's bottom row.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest side accepted, so that a damaged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    public static Texture2D Read(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <exception cref="InvalidDataException">the bytes are not a PNG image, or a damaged one, or one larger than <see cref="MaxSide"/></exception>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        if (!png.StartsWith(Signature)) throw new InvalidDataException("not a PNG image");
        byte[] bytes = png.ToArray();
        ImageResult image;
        try
        {
            ImageInfo info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false))
                ?? throw new InvalidDataException("the PNG image has no usable header");
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                throw new InvalidDataException($"unsupported PNG size {info.Width} x {info.Height}");
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException("the PNG image data is damaged or short: " + e.Message, e);
        }

        int width = image.Width, height = image.Height, stride = width * 4;
        var texture = new Texture2D(width, height) { Name = name };
        Span<byte> pixels = texture.RawPixels;
        for (int y = 0; y < height; y++)
            image.Data.AsSpan(y * stride, stride).CopyTo(pixels.Slice((height - 1 - y) * stride, stride));
        texture.Apply();
        return texture;
    }
}
