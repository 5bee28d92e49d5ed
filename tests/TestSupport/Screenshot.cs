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

    /// <summary>A screenshot of RGBA bytes, top row first.</summary>
    public static Screenshot FromRgba(int width, int height, byte[] pixels) =>
        pixels.Length == width * height * 4 ? new Screenshot(width, height, pixels) : throw new ArgumentException("not width × height RGBA pixels", nameof(pixels));

    /// <summary>Writes the pixels as PNG.</summary>
    public void Save(string path)
    {
        fixed (byte* data = _pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path)) throw new IOException("the screenshot could not be written: " + path);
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
