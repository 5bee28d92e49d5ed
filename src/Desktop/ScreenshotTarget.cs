namespace Halden.Desktop;

/// <summary>Checks a screenshot path before the first frame, so a run never ends failing to save it.</summary>
public static class ScreenshotTarget
{
    /// <summary>Why <paramref name="path"/> cannot take the screenshot, or null when it can (its folder is made if missing).</summary>
    public static string? FindProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path}: not a usable file name ({ex.Message})";
        }
        if (Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
            return $"--screenshot {path}: that is a folder; name a .png file in it";
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot {path}: the file name must end in .png";
        string folder = Path.GetDirectoryName(full)!;
        string probe = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".probe");
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(full) && new FileInfo(full).IsReadOnly)
                return $"--screenshot {path}: the file is read-only";
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path}: cannot write there ({ex.Message})";
        }
    }
}
