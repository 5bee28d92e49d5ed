using System.Text.Json;
using System.Text.Json.Serialization;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Shots;

namespace Halden.Game.Replay;

/// <summary>
/// A whole match as a JSON file: the players and every shot in order, from the rack. The names, start time,
/// breaker and result are optional (older records have none); a record without a winner is unfinished.
/// </summary>
public sealed class MatchRecord
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = false,
    };

    public int Version { get; set; } = 1;

    public List<string> Players { get; set; } = [];

    /// <summary>Whether the eight's pocket had to be called; records made before calling existed did not.</summary>
    public bool CallPocket { get; set; }

    public List<ShotRecord> Shots { get; set; } = [];

    /// <summary>The winner's index, when the match ended.</summary>
    public int? Winner { get; set; }

    /// <summary>The names shown on the player panels.</summary>
    public List<string>? Names { get; set; }

    public DateTimeOffset? StartedAt { get; set; }

    /// <summary>The player who breaks.</summary>
    public int Breaker { get; set; }

    /// <summary>How the match was decided (the deciding verdict, or a concession).</summary>
    public string? Result { get; set; }

    /// <summary>True while the match goes on: the record holds the whole shots played so far.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Unfinished { get; set; }

    public static MatchRecord Parse(string json)
    {
        MatchRecord? record;
        try
        {
            record = JsonSerializer.Deserialize<MatchRecord>(json, s_json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("not a match record: " + ex.Message, ex);
        }

        if (record is null || record.Version != 1) throw new InvalidDataException("not a match record of version 1");
        if (record.Players is null || record.Breaker is not (0 or 1) || record.Winner is not (null or 0 or 1) || record.Names is { Count: not 2 })
            throw new InvalidDataException("the match record's players are malformed");
        if (record.Shots is null) throw new InvalidDataException("the match record has no shot list");
        foreach (ShotRecord? shot in record.Shots)
        {
            // JSON null leaves a list or an array null whatever its declared default.
            if (shot?.Impulse is not { Length: 2 } || shot.Offset is not { Length: 2 } || shot.Steps is null || shot.CueBallAt is { Length: not 2 }
                || shot.Ball is < 0 or > 15 || shot.Steps.Any(s => s is not { Length: 2 } || s[1] < 0)
                || shot.Pocket is < 0 or > 5 || shot.Respotted?.Any(n => n is < 1 or > 15) == true)
                throw new InvalidDataException("a shot of the match record is malformed");
        }

        return record;
    }

    public static MatchRecord Load(string path) => Parse(File.ReadAllText(path));

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    public void Save(string path) => File.WriteAllText(path, ToJson());

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over the old one.</summary>
    public void SaveAtomically(string path)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, this, s_json);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    public static ShotRecord Begin(Shot shot) => new()
    {
        Ball = shot.Ball,
        Impulse = [shot.Impulse.X.RawValue, shot.Impulse.Y.RawValue],
        Offset = [shot.Offset.X.RawValue, shot.Offset.Y.RawValue],
        CueBallAt = shot.CueBallAt is Point2D at ? [at.X.RawValue, at.Y.RawValue] : null,
        Pocket = shot.CalledPocket >= 0 ? shot.CalledPocket : null,
    };

    public static Shot ShotOf(ShotRecord record) => new(
        record.Ball,
        Point(record.Impulse),
        Point(record.Offset),
        record.CueBallAt is long[] at ? Point(at) : null,
        record.Pocket ?? -1);

    private static Point2D Point(long[] raw) => new(FixedNumber.FromRaw(raw[0]), FixedNumber.FromRaw(raw[1]));
}
