using System.Diagnostics;

namespace Halden.Game.Online.Hosting;

/// <summary>
/// Plays every shot on the rules' thread (the physics steps under one process-wide lock anyway). Keeps each
/// room's match as last played here, and takes a room over from the store when another instance played it since.
/// </summary>
public sealed class Simulator(IRulesThread rules)
{
    // Touched only on the rules' thread.
    private readonly Dictionary<string, (int Version, MatchAuthority Match)> _matches = new(StringComparer.Ordinal);
    private long _shots;
    private long _ticks;

    public long ShotsPlayed => Interlocked.Read(ref _shots);

    /// <summary>Time spent validating, playing and judging shots on the rules' thread.</summary>
    public TimeSpan PlayTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _ticks));

    /// <summary>
    /// Validates <paramref name="command"/> for <paramref name="seat"/> of <paramref name="room"/> and, when it
    /// passes, plays it: the verdict is then the room's next version (as played here, not yet stored).
    /// </summary>
    public Task<(string? Refusal, ShotVerdict? Verdict, MatchAuthority? Match)> PlayAsync(RoomData room, int seat, ShotCommand command) =>
        rules.RunAsync(r =>
        {
            long start = Stopwatch.GetTimestamp();
            MatchAuthority match = MatchOf(room, r);
            string? refusal = match.Refusal(command, seat, out var shot);
            if (refusal is not null) return (refusal, null, null);
            ShotVerdict verdict = match.Play(seat, shot) with { Room = room.Code };
            _matches[room.Code] = (room.Version + 1, match);
            Interlocked.Increment(ref _shots);
            Interlocked.Add(ref _ticks, Stopwatch.GetTimestamp() - start);
            return ((string?)null, (ShotVerdict?)verdict, (MatchAuthority?)match);
        });

    /// <summary>Drops what this instance holds of a room (its write lost, or the match ended).</summary>
    public Task ForgetAsync(string code) => rules.RunAsync(_ => _matches.Remove(code));

    private MatchAuthority MatchOf(RoomData room, Rules.IMatchRules rules)
    {
        if (_matches.TryGetValue(room.Code, out var held) && held.Version == room.Version) return held.Match;
        var match = new MatchAuthority(rules);
        if (room.Table.Length == TableSnapshot.Length) match.Restore(room.State, room.Table, room.Record);
        _matches[room.Code] = (room.Version, match);
        return match;
    }
}
