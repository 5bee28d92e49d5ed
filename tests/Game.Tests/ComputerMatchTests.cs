/*
 * Pits the computer player against the Lua rules, once over a whole match and twice from a
 * position set by hand. In the hand-set tests the computer chooses a shot for a table and a
 * matching state, the table plays it to rest, and the rules judge the outcome. The whole match is
 * checked after each ruling by CheckConsistent, which the director's headless match also uses, and
 * at its end by CheckEnding.
 */
using Halden.Game.Ai;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Tests;

public sealed class ComputerMatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no rules world is shared between tests.
    /// </summary>
    private readonly LuaRulesWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>After every ruling the rules' view of the table agrees with the table, and the groups are a pair.</summary>
    internal static void CheckConsistent(TableWorld table, MatchState state)
    {
        for (int n = 1; n < BallSet.Count; n++)
        {
            Assert.True(table.Balls[n].OnTable == state.IsOn(n), $"ball {n}: table {table.Balls[n].OnTable}, rules {state.IsOn(n)}");
        }

        // The groups are given together or not at all; once given, the next line requires them to
        // differ.
        Assert.Equal(state.GroupOfPlayer0 is null, state.GroupOfPlayer1 is null);
        if (state.GroupOfPlayer0 is BallGroup g0) Assert.NotEqual(g0, state.GroupOfPlayer1);
        // The cue ball may be missing only while it is in hand or once the match is won.
        if (state.Winner is null && !state.BallInHand) Assert.True(table.CueBall.OnTable);
    }

    /// <summary>The match ended on the eight: legally by the winner, or illegally by the loser.</summary>
    internal static void CheckEnding(MatchState last, MatchState before, Ruling final)
    {
        // A nullable int boxes to a plain int or to null, so this fails when there is no winner
        // and otherwise unwraps the value.
        int winner = Assert.IsType<int>(last.Winner);
        Assert.False(last.IsOn(BallSet.EightBall));
        int shooter = before.CurrentPlayer;
        if (shooter == winner)
        {
            Assert.Equal(Foul.None, final.Foul);
            Assert.Equal(0, before.Remaining(before.GroupOf(winner)!.Value));
        }
        else
        {
            // A shooter who lost must have fouled, had no group yet, or still had balls of the
            // group to pot.
            BallGroup? group = before.GroupOf(shooter);
            Assert.True(final.Foul != Foul.None || group is null || before.Remaining(group.Value) > 0, final.Message);
        }
    }

    [Fact]
    public void ComputerAgainstItselfPlaysToAWinnerWithinTheRules()
    {
        IMatchRules rules = _world.Rules;
        var match = new Match(rules, [PlayerKind.Computer, PlayerKind.Computer]);
        MatchState before = match.State;
        Ruling? final = null;
        MatchState? lastBefore = null;
        match.Judged += r =>
        {
            CheckConsistent(match.Table, r.After);
            // The order matters: after the third ruling lastBefore holds the state after the
            // second, which is the one the last shot was played from.
            lastBefore = before;
            before = r.After;
            final = r;
        };

        int shots = AutoPlay.PlayOut(match, new ComputerPlayer(rules));

        Assert.True(match.IsOver, $"no winner after {shots} shots");
        CheckEnding(match.State, lastBefore!, final!);
    }

    [Fact]
    public void TheComputerPotsAStraightBallRatherThanScratching()
    {
        IMatchRules rules = _world.Rules;
        var table = new TableWorld();
        Pocket pocket = TableGeometry.Pockets[2];
        System.Numerics.Vector2 toPocket = System.Numerics.Vector2.Normalize(pocket.AimPoint - new System.Numerics.Vector2(4f, 2f));
        // Ball 3 lies 4 units short of the pocket and the cue ball 7, on one line, so the pot is
        // straight and a cue ball that follows through can drop too.
        table.Arrange([(BallSet.CueBall, pocket.AimPoint - toPocket * 7f), (3, pocket.AimPoint - toPocket * 4f), (12, new(-8f, -4f)), (8, new(-6f, 4f))]);
        // Bit n stands for ball n, and the bits must name the same balls as the arrangement above.
        var state = new MatchState { IsBreak = false, GroupOfPlayer0 = BallGroup.Solid, GroupOfPlayer1 = BallGroup.Stripe, OnTable = 1 << 3 | 1 << 12 | 1 << 8 };

        var computer = new ComputerPlayer(rules);
        table.Strike(computer.Choose(table, state));
        table.RunToRest(TableWorld.FrameStep);

        Ruling ruling = rules.Judge(state, table.Outcome);
        Assert.Equal(Foul.None, ruling.Foul);
        Assert.Contains(3, table.Outcome.Potted);
        Assert.InRange(computer.LastSimulations, 1, computer.MaxSimulations);
    }

    [Fact]
    public void ABallHiddenBehindAnotherIsReachedOffACushionRatherThanFouling()
    {
        IMatchRules rules = _world.Rules;
        var table = new TableWorld();
        // Ball 12, a stripe, sits on the straight line from the cue ball to ball 3, so a direct
        // shot would hit the wrong group first.
        table.Arrange([(BallSet.CueBall, new(0f, 0f)), (12, new(3f, 0f)), (3, new(5f, 0f)), (8, new(-6f, 4f))]);
        var state = new MatchState { IsBreak = false, GroupOfPlayer0 = BallGroup.Solid, GroupOfPlayer1 = BallGroup.Stripe, OnTable = 1 << 3 | 1 << 12 | 1 << 8 };

        table.Strike(new ComputerPlayer(rules).Choose(table, state));
        table.RunToRest(TableWorld.FrameStep);

        Assert.Equal(3, table.Outcome.FirstHit);
        Assert.Equal(Foul.None, rules.Judge(state, table.Outcome).Foul);
    }
}
