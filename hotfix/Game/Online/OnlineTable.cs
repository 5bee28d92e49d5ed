using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Online;

/// <summary>
/// A client's own table of an online match: it plays every shot the server announces from the same impulse
/// with the server's step times, compares the hash at rest, and then takes the server's table and state (which
/// a desynced table needs, and an agreeing one already has). Shots arrive in order; a room view catches up on
/// every shot missed while the connection was down. Not thread-safe: one caller feeds and steps it.
/// </summary>
public sealed class OnlineTable(Action<string> log, Action<string> error)
{
    private readonly Queue<ShotVerdict> _pending = new();
    private ShotVerdict? _rolling;
    private IEnumerator<long>? _steps;

    public TableWorld Table { get; } = new();

    public MatchState State { get; private set; } = new();

    public RoomStatus Status { get; private set; }

    /// <summary>Shots played on this table and checked against the server.</summary>
    public int Applied { get; private set; }

    public int Desyncs { get; private set; }

    /// <summary>Why the match ended, once it has.</summary>
    public string? Result { get; private set; }

    /// <summary>The last verdict's message.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Milliseconds the shot to play had on its clock when the server last said so.</summary>
    public int ShotClockMs { get; private set; }

    /// <summary>When (<see cref="Environment.TickCount64"/>) this table took the last shot clock from the server.</summary>
    public long ShotClockSetAt { get; private set; }

    /// <summary>What is left of the shot clock now.</summary>
    public int ShotClockLeftMs => (int)Math.Max(0, ShotClockMs - (Environment.TickCount64 - ShotClockSetAt));

    /// <summary>Every hash, in shot order, as this table computed it.</summary>
    public List<string> Hashes { get; } = [];

    public bool Rolling => _rolling is not null;

    /// <summary>No shot is rolling or waiting to roll.</summary>
    public bool AtRest => _rolling is null && _pending.Count == 0;

    public bool IsOver => Status == RoomStatus.Over;

    /// <summary>Queues the server's verdict unless this table already has that shot.</summary>
    public void Add(ShotVerdict verdict)
    {
        int last = _rolling is null ? Applied : _rolling.Number;
        foreach (ShotVerdict v in _pending) last = v.Number;
        if (verdict.Number == last + 1) _pending.Enqueue(verdict);
    }

    /// <summary>Takes the room as the server holds it: shots this table has not seen are played at once, then its state.</summary>
    public void Catch(RoomView view)
    {
        FinishRolling();
        _pending.Clear();
        for (int i = Applied; i < view.Record.Shots.Count; i++)
        {
            ShotRecord shot = view.Record.Shots[i];
            Play(shot);
            Check(i + 1, shot.Hash);
        }

        if (view.Table.Length == TableSnapshot.Length) TableSnapshot.Restore(Table, view.Table);
        Applied = view.Record.Shots.Count;
        State = view.State;
        Status = view.Status;
        SetClock(view.ShotClockMs);
        if (view.Status == RoomStatus.Over) End(view.Result ?? "the match is over");
    }

    /// <summary>Advances the rolling shot by up to <paramref name="frames"/> of its recorded frames, starting the next queued one first.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (_rolling is null)
            {
                if (!_pending.TryDequeue(out ShotVerdict? next)) return;
                _rolling = next;
                Table.Strike(MatchRecord.ShotOf(next.Shot));
                _steps = next.Shot.EachStep().GetEnumerator();
            }

            if (_steps!.MoveNext())
            {
                Table.Advance(FixedNumber.FromRaw(_steps.Current));
                continue;
            }

            Settle();
        }
    }

    /// <summary>Plays every queued shot to its end.</summary>
    public void StepAll() => Step(int.MaxValue);

    private void FinishRolling()
    {
        while (_rolling is not null) Step(1);
    }

    private void Settle()
    {
        ShotVerdict v = _rolling!;
        _rolling = null;
        _steps = null;
        Check(v.Number, v.Shot.Hash);
        TableSnapshot.Restore(Table, v.Table);
        Applied = v.Number;
        State = v.After;
        if (Status == RoomStatus.Waiting) Status = RoomStatus.Playing;
        Message = v.Message;
        SetClock(v.ShotClockMs);
        if (v.After.Winner is int) End(v.Message);
    }

    private void SetClock(int ms)
    {
        ShotClockMs = ms;
        ShotClockSetAt = Environment.TickCount64;
    }

    private void Play(ShotRecord shot)
    {
        Table.Strike(MatchRecord.ShotOf(shot));
        foreach (long raw in shot.EachStep()) Table.Advance(FixedNumber.FromRaw(raw));
    }

    private void Check(int number, string serverHash)
    {
        string mine = Table.StateHash();
        Hashes.Add(mine);
        if (mine == serverHash)
        {
            log($"online: shot {number} agreed {mine}");
        }
        else
        {
            Desyncs++;
            error($"online: shot {number} desync");
        }
    }

    private void End(string result)
    {
        if (Result is not null) return;
        Status = RoomStatus.Over;
        Result = result;
        log("online: result " + result);
    }
}
