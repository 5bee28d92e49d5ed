using System.Globalization;
using PalluxEngine.Logging;

namespace Halden.Game.Replay;

/// <summary>One stored replay as the Replays screen lists it.</summary>
public sealed record ReplayEntry(string Path, DateTimeOffset When, string Players, string Result);

/// <summary>
/// The recorded matches in a folder (<c>replays/</c> of the persistent data), one JSON file per match named by
/// its start time; the newest <see cref="Keep"/> are kept.
/// </summary>
public sealed class ReplayLibrary(string folder)
{
    public const string FolderName = "replays";
    public const int Keep = 50;
    private const string Extension = ".json";
    private const string NameFormat = "yyyyMMdd-HHmmss-fff";

    private bool _warned;

    public string Folder { get; } = folder;

    /// <summary>A file name for a match started at <paramref name="at"/> that no stored replay has.</summary>
    public string NewPath(DateTimeOffset at)
    {
        string stem = at.UtcDateTime.ToString(NameFormat, CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem}-{n}{Extension}");
        return path;
    }

    /// <summary>Writes the record atomically, so a stop at any moment leaves the last whole shot readable.</summary>
    public bool Save(MatchRecord record, string path)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            record.SaveAtomically(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per library: a full or read-only disk should not flood the log shot after shot.
            if (!_warned) LogStream.Warning($"replays: {path} could not be written ({e.Message})");
            _warned = true;
            return false;
        }
    }

    /// <summary>Deletes all but the newest <see cref="Keep"/> replays.</summary>
    public void Prune()
    {
        foreach (string old in Files().Skip(Keep))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogStream.Warning($"replays: {old} could not be removed ({e.Message})");
            }
        }
    }

    /// <summary>The stored replays, newest first; a file that is no match record is left out.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        foreach (string path in Files().Take(Keep))
        {
            try
            {
                MatchRecord record = MatchRecord.Load(path);
                DateTimeOffset when = record.StartedAt ?? File.GetLastWriteTimeUtc(path);
                entries.Add(new ReplayEntry(path, when, PlayersOf(record), ResultOf(record)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                LogStream.Warning($"replays: {path} is left out ({e.Message})");
            }
        }

        return entries;
    }

    public static string PlayersOf(MatchRecord record)
    {
        List<string> names = record.Names ?? [.. record.Players.Select((p, i) => $"Player {i + 1} ({(p == "human" ? "person" : "computer")})")];
        return $"{names[0]} v {names[1]}";
    }

    public static string ResultOf(MatchRecord record)
    {
        string shots = record.Shots.Count == 1 ? "1 shot" : $"{record.Shots.Count} shots";
        if (record.Unfinished || record.Winner is null) return $"unfinished, {shots}";
        string winner = record.Names?[record.Winner.Value] ?? $"Player {record.Winner.Value + 1}";
        return $"{winner} won, {shots}";
    }

    private IEnumerable<string> Files()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, "*" + Extension)
            .OrderByDescending(Path.GetFileName, StringComparer.Ordinal);
    }
}
