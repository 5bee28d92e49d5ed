using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Replay;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Rules;

/// <summary>
/// A match on one table: strike, advance frame by frame, and at rest the rules judge the shot and it is
/// recorded with the hash of the table. Knows nothing of drawing or input, so a headless match runs the same.
/// </summary>
public sealed class Match
{
    private readonly IMatchRules _rules;
    private ShotRecord? _current;

    /// <param name="rules">Judges every shot.</param>
    /// <param name="players">Who plays each seat.</param>
    /// <param name="breaker">The player who breaks (0 or 1).</param>
    /// <param name="start">Where the match starts instead of a fresh rack broken by <paramref name="breaker"/>.</param>
    public Match(IMatchRules rules, IReadOnlyList<PlayerKind> players, int breaker = 0, MatchState? start = null)
    {
        if (breaker is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(breaker), "a match has players 0 and 1");
        _rules = rules;
        Players = players;
        State = start ?? new MatchState { CurrentPlayer = breaker, Breaker = breaker };
        Record.Players = [.. players.Select(p => p == PlayerKind.Human ? "human" : "cpu")];
        Record.Breaker = State.Breaker;
        Record.CallPocket = State.CallPocket;
    }

    public TableWorld Table { get; } = new();

    public MatchState State { get; private set; }

    /// <summary>Per player: balls potted, fouls, longest run, shots taken.</summary>
    public MatchStats Stats { get; } = new();

    public int Breaker => Record.Breaker;

    /// <summary>The called pocket a shot needs: the shooter is on the eight with calling on.</summary>
    public bool NeedsCalledPocket => State.MustCallPocket;

    public IReadOnlyList<PlayerKind> Players { get; }

    public MatchRecord Record { get; } = new();

    public Ruling? LastRuling { get; private set; }

    public bool Rolling => _current is not null;

    public bool IsOver => State.Winner is not null;

    public PlayerKind CurrentKind => Players[State.CurrentPlayer];

    /// <summary>Raised as a shot is played.</summary>
    public event Action<Shot>? Struck;

    /// <summary>Raised at rest with the verdict on the shot.</summary>
    public event Action<Ruling>? Judged;

    /// <summary>Plays <paramref name="shot"/>; a cue ball spot is honoured only with ball in hand.</summary>
    public void Strike(Shot shot)
    {
        if (Rolling || IsOver) throw new InvalidOperationException("no shot can be played now");
        if (!State.BallInHand) shot = shot with { CueBallAt = null };
        else if (shot.CueBallAt is null) throw new InvalidOperationException("the cue ball is in hand: the shot needs a spot");
        else if (!LeftWhereItLies(shot.CueBallAt.Value) && !Table.IsFreeSpot(shot.CueBallAt.Value))
            throw new InvalidOperationException("the cue ball cannot be put there");
        if (shot.CalledPocket >= TableGeometry.Pockets.Count) throw new InvalidOperationException("there is no such pocket to call");
        _current = MatchRecord.Begin(shot);
        Table.Strike(shot);
        Struck?.Invoke(shot);
    }

    // Leaving the cue ball in hand where it came to rest is allowed even when it rests against another ball.
    private bool LeftWhereItLies(Point2D at) => Table.CueBall.OnTable && Table.CueBall.Position == at;

    /// <summary>One frame of the rolling balls; returns the ruling when they came to rest in it.</summary>
    public Ruling? Advance(FixedNumber stepTime)
    {
        if (_current is null) return null;
        Table.Advance(stepTime);
        _current.AddStep(stepTime.RawValue);
        if (Table.IsMoving) return null;

        _current.Hash = Table.StateHash();
        Record.Shots.Add(_current);
        ShotRecord shotRecord = _current;
        _current = null;
        Ruling ruling = _rules.Judge(State, Table.Outcome);
        Stats.Add(State, ruling);
        State = ruling.After;
        Respot(shotRecord);
        if (State.BallInHand && !Table.CueBall.OnTable) Table.PlaceCueBall(Table.FreeSpotNear(TableGeometry.HeadSpot));
        Record.Winner = State.Winner;
        if (State.Winner is not null) Record.Result = ruling.Message;
        LastRuling = ruling;
        Judged?.Invoke(ruling);
        return ruling;
    }

    /// <summary>
    /// Racks again for the next rack (the rules say who breaks); the record starts afresh with that rack's
    /// first player to break.
    /// </summary>
    public void NextRack()
    {
        if (Rolling) throw new InvalidOperationException("the balls are still rolling");
        State = _rules.NextRack(State);
        Table.Rack();
        LastRuling = null;
        Record.Shots.Clear();
        Record.Winner = null;
        Record.Breaker = State.Breaker;
    }

    // An object ball the rules keep on the table that the shot potted (the eight on the break) goes back on its spot.
    private void Respot(ShotRecord record)
    {
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (!State.IsOn(n) || Table.Balls[n].OnTable) continue;
            Table.SpotBall(n);
            record.Respotted = [.. record.Respotted ?? [], n];
        }
    }

    /// <summary>Ends the match between shots: <paramref name="loser"/> gives it up and the other player wins.</summary>
    public void Concede(int loser, string message)
    {
        if (Rolling || IsOver) throw new InvalidOperationException("a match can be conceded only between shots");
        State = State with { Winner = 1 - loser };
        Record.Winner = State.Winner;
        Record.Result = message;
    }
}
