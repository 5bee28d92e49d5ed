using System.Text.Json;
using PalluxEngine.Logging;

namespace Halden.Game.Settings;

/// <summary>
/// The settings as <c>settings.json</c> in a folder. A missing file gives the defaults; one that cannot be read
/// or is no settings object gives the defaults, one warning naming it, and is kept beside as
/// <c>settings.json.bad</c>. Saving writes a temporary file, flushes it to disk and renames it over the old one.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string BadSuffix = ".bad";

    /// <summary>Larger than any settings a person can make: a bigger file is refused unread.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        AllowTrailingCommas = false,
        MaxDepth = 8,
    };

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    public static GameSettings Load(string folder)
    {
        string path = PathIn(folder);
        string? problem;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return new GameSettings();
            problem = TryRead(path, out GameSettings? read);
            if (problem is null) return read!.Normalized();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        LogStream.Warning($"settings: {path} is unreadable ({problem}); using the defaults, the file is kept as {FileName}{BadSuffix}");
        KeepAside(path);
        return new GameSettings();
    }

    /// <summary>Writes the settings atomically; a failure is logged as a warning and the old file stays.</summary>
    public static bool Save(string folder, GameSettings settings)
    {
        string path = PathIn(folder);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(settings.Normalized(), s_json);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogStream.Warning($"settings: {path} could not be saved ({e.Message})");
            TryDelete(temp);
            return false;
        }
    }

    private static string? TryRead(string path, out GameSettings? settings)
    {
        settings = null;
        if (Directory.Exists(path)) return "a folder, not a file";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxBytes) return $"{stream.Length} bytes, more than {MaxBytes}";
        if (stream.Length == 0) return "empty";
        byte[] bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return $"a JSON {document.RootElement.ValueKind}, not an object";
            settings = document.RootElement.Deserialize<GameSettings>(s_json);
            return settings is null ? "no settings" : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return e.Message;
        }
    }

    private static void KeepAside(string path)
    {
        try
        {
            string bad = path + BadSuffix;
            if (Directory.Exists(bad)) return;
            if (Directory.Exists(path)) return;
            File.Move(path, bad, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The warning has been given; the file simply stays where it is.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is overwritten by the next save.
        }
    }
}
