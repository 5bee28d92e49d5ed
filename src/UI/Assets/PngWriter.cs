using StbImageWriteSharp;

namespace Halden.UI.Assets;

/// <summary>Writes RGBA pixels (bottom row first, as textures hold them) as a PNG file.</summary>
public static class PngWriter
{
    static PngWriter()
    {
        // By default the library tries all five row filters on every row; the Sub filter alone writes a
        // 1280 x 720 frame in about a third of the time, for a file about a fifth larger. The setting is
        // the library's own and process-wide.
        StbImageWrite.stbi_write_force_png_filter = 1;
    }

    /// <summary>Writes the file whole: into a sibling temporary file of its own first, then moved over <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgbaBottomUp, int width, int height)
    {
        int stride = width * 4;
        if (width <= 0 || height <= 0 || rgbaBottomUp.Length < stride * height)
            throw new ArgumentException($"{rgbaBottomUp.Length} bytes are no {width} x {height} RGBA image", nameof(rgbaBottomUp));
        byte[] topDown = new byte[stride * height];
        for (int y = 0; y < height; y++)
            rgbaBottomUp.Slice((height - 1 - y) * stride, stride).CopyTo(topDown.AsSpan(y * stride, stride));

        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // A temporary name of this write alone: two programs saving over the same file must not share it.
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (FileStream file = new(temp, FileMode.CreateNew))
                new ImageWriter().WritePng(topDown, width, height, ColorComponents.RedGreenBlueAlpha, file);

            // Someone may be watching the file: replace it whole.
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
