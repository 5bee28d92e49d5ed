/*
 * Checks how a client's table is copied from and compared with another, with no server process or
 * network involved. One test restores a snapshot into a second TableWorld and runs both to rest.
 * The other plays shots on an in-process MatchAuthority and feeds its verdicts, one with an
 * altered hash, to an OnlineTable. Both end by comparing StateHash.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Online;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Online.Tests;

/// <summary>The client's table against the server's: a snapshot steps on bit-identically, and a desync is said and repaired.</summary>
public sealed class OnlineTableTests
{
    private static readonly Shot s_break = new(0, new Point2D(60, (FixedNumber)0.4), default);

    [Fact]
    public void ATableTakenOverMidRollStepsOnBitIdentically()
    {
        var original = new TableWorld();
        original.Strike(s_break);
        // The 37 frames end before RunToRest, so the snapshot has to carry motion and leftover
        // time as well as positions.
        for (int i = 0; i < 37; i++) original.Advance(TableWorld.FrameStep);
        var copy = new TableWorld();
        TableSnapshot.Restore(copy, TableSnapshot.Capture(original));

        // Compared before either table moves on, so a lost time remainder shows here and not just
        // as a differing hash at the end.
        Assert.Equal(original.World.PendingTime, copy.World.PendingTime);
        original.RunToRest(TableWorld.FrameStep);
        copy.RunToRest(TableWorld.FrameStep);

        Assert.Equal(original.StateHash(), copy.StateHash());
    }

    [Fact]
    public void AVerdictWhoseHashDiffersIsADesyncAndTheServersTableIsTaken()
    {
        var server = new MatchAuthority(new SameStateRules());
        ShotVerdict agreed = server.Play(0, s_break);
        ShotVerdict second = server.Play(0, new Shot(0, new Point2D(-20, 3), default));
        // The stroke is copied unchanged and only the hash is replaced, so the mismatch can come
        // from nothing but the comparison.
        ShotVerdict wrong = second with { Shot = new() { Ball = second.Shot.Ball, Impulse = second.Shot.Impulse, Offset = second.Shot.Offset, Steps = second.Shot.Steps, Hash = new string('0', 64) } };
        var lines = new List<string>();
        var errors = new List<string>();
        var client = new OnlineTable(lines.Add, errors.Add);

        client.Add(agreed);
        // The repeated verdict must have no effect: one agreed line is expected below, and Applied
        // is 2, not 3.
        client.Add(agreed);
        client.Add(wrong);
        client.StepAll();

        Assert.Equal([$"online: shot 1 agreed {agreed.Shot.Hash}"], lines);
        Assert.Equal(["online: shot 2 desync"], errors);
        Assert.Equal(1, client.Desyncs);
        Assert.Equal(2, client.Applied);
        Assert.Equal(server.Table.StateHash(), client.Table.StateHash());
        Assert.Equal(TableSnapshot.Capture(server.Table), TableSnapshot.Capture(client.Table));
    }

    /// <summary>Rules that change nothing: the table is what these tests are about.</summary>
    private sealed class SameStateRules : IMatchRules
    {
        public Ruling Judge(MatchState before, ShotOutcome outcome) => new(before with { IsBreak = false }, Foul.None, true, "again");
    }
}
