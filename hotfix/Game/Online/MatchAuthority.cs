using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Online;

/// <summary>
/// The server's copy of a match: plays an accepted shot on its own table at the computer's frame step until
/// rest, records it with the hash of the ball states (as a replay records it), and has the rules judge it.
/// </summary>
public sealed class MatchAuthority(IMatchRules rules)
{
    /// <summary>A shot that has not come to rest after this many frames is judged where the balls are.</summary>
    public const int MaxFrames = 60 * 90;

    public TableWorld Table { get; } = new();

    public MatchState State { get; private set; } = new();

    public MatchRecord Record { get; private set; } = new() { Players = ["online", "online"] };

    /// <summary>Takes over a match from its stored state, table and record.</summary>
    public void Restore(MatchState state, long[] table, MatchRecord record)
    {
        TableSnapshot.Restore(Table, table);
        State = state;
        Record = record;
    }

    public string? Refusal(ShotCommand command, int seat, out Shot shot) =>
        ShotValidator.Refusal(command, seat, State, Record.Shots.Count, Table, out shot);

    /// <summary>Plays a validated shot to rest and judges it.</summary>
    public ShotVerdict Play(int seat, Shot shot)
    {
        ShotRecord record = MatchRecord.Begin(shot);
        Table.Strike(shot);
        int frames = 0;
        do
        {
            Table.Advance(TableWorld.FrameStep);
            record.AddStep(TableWorld.FrameStep.RawValue);
        }
        while (Table.IsMoving && ++frames < MaxFrames);

        record.Hash = Table.StateHash();
        Ruling ruling = rules.Judge(State, Table.Outcome);
        State = ruling.After;
        // As a local match does: a potted cue ball in hand waits on the head spot.
        if (State.BallInHand && !Table.CueBall.OnTable) Table.PlaceCueBall(Table.FreeSpotNear(TableGeometry.HeadSpot));
        Record.Shots.Add(record);
        Record.Winner = State.Winner;
        return new ShotVerdict
        {
            Number = Record.Shots.Count,
            Seat = seat,
            Shot = record,
            After = State,
            Foul = ruling.Foul.ToString(),
            Message = ruling.Message,
            Table = TableSnapshot.Capture(Table),
        };
    }
}
