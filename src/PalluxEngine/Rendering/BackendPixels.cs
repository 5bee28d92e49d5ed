namespace PalluxEngine.Rendering;

/// <summary>Pixel arithmetic that every backend shares, so that they all cut and copy the same pixels.</summary>
public static class BackendPixels
{
    /// <summary>The pixels whose centre lies inside <paramref name="rect"/>: columns x0..x1 - 1, rows y0..y1 - 1.</summary>
    public static void CentresInside(Rect rect, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Ceiling(rect.XMin - 0.5f);
        y0 = (int)MathF.Ceiling(rect.YMin - 0.5f);
        x1 = (int)MathF.Ceiling(rect.XMax - 0.5f);
        y1 = (int)MathF.Ceiling(rect.YMax - 0.5f);
    }

    /// <summary>
    /// Copies the block (x, y, width, height) of an RGBA buffer of <paramref name="sourceWidth"/> ×
    /// <paramref name="sourceHeight"/> pixels into <paramref name="destination"/> at (destX, destY), skipping the
    /// parts outside either. Rows count from the bottom; <paramref name="sourceTopRowFirst"/> says the buffer
    /// holds its top row first in memory.
    /// </summary>
    public static void CopyBlock(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, bool sourceTopRowFirst,
        int x, int y, int width, int height, Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Span<byte> dst = destination.RawPixels;
        for (int row = 0; row < height; row++)
        {
            int sy = y + row, dy = destY + row;
            if ((uint)sy >= (uint)sourceHeight || (uint)dy >= (uint)destination.Height) continue;
            int memoryRow = sourceTopRowFirst ? sourceHeight - 1 - sy : sy;
            int c0 = Math.Max(0, Math.Max(-x, -destX));
            int c1 = Math.Min(width, Math.Min(sourceWidth - x, destination.Width - destX));
            if (c0 >= c1) continue;
            source.Slice((memoryRow * sourceWidth + x + c0) * 4, (c1 - c0) * 4)
                .CopyTo(dst.Slice((dy * destination.Width + destX + c0) * 4));
        }
    }
}
