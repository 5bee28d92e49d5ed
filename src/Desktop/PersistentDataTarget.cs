namespace Halden.Desktop;

/// <summary>Checks the persistent data folder before the first frame: the boot writes its staged files there.</summary>
public static class PersistentDataTarget
{
    /// <summary>Why <paramref name="path"/> cannot be the persistent data folder, or null when it can (it is made if missing).</summary>
    public static string? FindProblem(string path)
    {
        if (File.Exists(path)) return $"--persistent-data {path}: that is a file; name a folder";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--persistent-data {path}: cannot make that folder ({ex.Message})";
        }
    }
}
