using Raylib_cs;

namespace Halden.Tests.Support;

/// <summary>A PNG loaded into RGBA bytes, top row first (image coordinates: origin top-left, y down).</summary>
public sealed unsafe class Screenshot
{
    private readonly byte[] _pixels;

    private Screenshot(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        // Decoding needs no window: raylib's image loader runs on the CPU.
        Image image = Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException("not a readable image: " + path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    public float Luminance(int x, int y)
    {
        (int r, int g, int b) = At(x, y);
        return (0.299f * r + 0.587f * g + 0.114f * b) / 255f;
    }
}
