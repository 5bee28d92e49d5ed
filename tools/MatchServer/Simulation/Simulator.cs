using System.Collections.Concurrent;
using System.Diagnostics;
using Halden.Game.Online;
using Halden.Game.Rules;
using Halden.Game.Scripting;
using Halden.Tools.MatchServer.Rooms;
using PalluxEngine;
using PalluxEngine.Scene;

namespace Halden.Tools.MatchServer.Simulation;

/// <summary>
/// The one thread that owns the rules' Lua world and plays every shot (the physics steps under one
/// process-wide lock anyway). Keeps each room's match as last played here, and takes a room over from the store
/// when another instance played it since.
/// </summary>
public sealed class Simulator : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly Dictionary<string, (int Version, MatchAuthority Match)> _matches = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IMatchRules _rules = null!;
    private long _shots;
    private long _ticks;

    public Simulator()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "match simulation" };
        _thread.Start();
    }

    /// <summary>Completes once the rules' Lua world is up.</summary>
    public Task Started => _started.Task;

    public long ShotsPlayed => Interlocked.Read(ref _shots);

    /// <summary>Time spent validating, playing and judging shots on the simulation thread.</summary>
    public TimeSpan PlayTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _ticks));

    /// <summary>
    /// Validates <paramref name="command"/> for <paramref name="seat"/> of <paramref name="room"/> and, when it
    /// passes, plays it: the verdict is then the room's next version (as played here, not yet stored).
    /// </summary>
    public Task<(string? Refusal, ShotVerdict? Verdict, MatchAuthority? Match)> PlayAsync(RoomData room, int seat, ShotCommand command) =>
        RunAsync(() =>
        {
            long start = Stopwatch.GetTimestamp();
            MatchAuthority match = MatchOf(room);
            string? refusal = match.Refusal(command, seat, out var shot);
            if (refusal is not null) return (refusal, null, null);
            ShotVerdict verdict = match.Play(seat, shot) with { Room = room.Code };
            _matches[room.Code] = (room.Version + 1, match);
            Interlocked.Increment(ref _shots);
            Interlocked.Add(ref _ticks, Stopwatch.GetTimestamp() - start);
            return ((string?)null, (ShotVerdict?)verdict, (MatchAuthority?)match);
        });

    /// <summary>Drops what this instance holds of a room (its write lost, or the match ended).</summary>
    public Task ForgetAsync(string code) => RunAsync(() => _matches.Remove(code));

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _work.Dispose();
    }

    private MatchAuthority MatchOf(RoomData room)
    {
        if (_matches.TryGetValue(room.Code, out var held) && held.Version == room.Version) return held.Match;
        var match = new MatchAuthority(_rules);
        if (room.Table.Length == TableSnapshot.Length) match.Restore(room.State, room.Table, room.Record);
        _matches[room.Code] = (room.Version, match);
        return match;
    }

    private Task<T> RunAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    private void Loop()
    {
        try
        {
            Engine.Reset();
            _rules = new SceneObject("MatchRules").Add<LuaWorldHost>().Start().Rules;
            _started.SetResult();
        }
        catch (Exception e)
        {
            _started.SetException(e);
            return;
        }

        foreach (Action work in _work.GetConsumingEnumerable()) work();
    }
}
