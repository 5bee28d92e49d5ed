using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;

namespace Halden.Game.Tests;

public sealed class EightBallRulesTests : IDisposable
{
    private readonly LuaRulesWorld _world = new();

    private IMatchRules Rules => _world.Rules;

    public void Dispose() => _world.Dispose();

    // Player 0 on solids, player 1 on stripes, player 0 to shoot, everything on the table.
    private static readonly MatchState s_groups = new()
    {
        IsBreak = false,
        GroupOfPlayer0 = BallGroup.Solid,
        GroupOfPlayer1 = BallGroup.Stripe,
    };

    private static readonly MatchState s_open = new() { IsBreak = false };

    private static MatchState SolidsCleared => s_groups with { OnTable = 1 << 8 | 0x7E00 };

    public static TheoryData<string, MatchState, ShotOutcome, Foul, bool, int> Cases => new()
    {
        { "legal pot of own ball", s_groups, ShotOutcome.Of(3, true, 3), Foul.None, true, 0 },
        { "own ball first, nothing potted, rail", s_groups, ShotOutcome.Of(3, true), Foul.None, false, 1 },
        { "scratch", s_groups, ShotOutcome.Of(3, true, 3, 0), Foul.Scratch, false, 1 },
        { "no ball hit", s_groups, ShotOutcome.Of(-1, true), Foul.NoBallHit, false, 1 },
        { "wrong group first", s_groups, ShotOutcome.Of(12, true, 3), Foul.WrongBallFirst, false, 1 },
        { "eight first while the group is on", s_groups, ShotOutcome.Of(8, true), Foul.WrongBallFirst, false, 1 },
        { "no rail after contact", s_groups, ShotOutcome.Of(3, false), Foul.NoRailAfterContact, false, 1 },
        { "a pot needs no rail", s_groups, ShotOutcome.Of(3, false, 3), Foul.None, true, 0 },
        { "only the opponent's ball potted", s_groups, ShotOutcome.Of(3, true, 12), Foul.None, false, 1 },
        { "open table: eight first is a foul", s_open, ShotOutcome.Of(8, true), Foul.WrongBallFirst, false, 1 },
        { "open table: any group first", s_open, ShotOutcome.Of(12, true, 12), Foul.None, true, 0 },
        { "break: scratch", new MatchState(), ShotOutcome.Of(1, true, 0), Foul.Scratch, false, 1 },
        { "break: nothing potted passes the turn", new MatchState(), ShotOutcome.Of(1, true), Foul.None, false, 1 },
        { "break: a pot keeps the turn", new MatchState(), ShotOutcome.Of(1, true, 5, 11), Foul.None, true, 0 },
        { "cleared group: the eight is the target", SolidsCleared, ShotOutcome.Of(12, true), Foul.WrongBallFirst, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FoulsAndTurns(string name, MatchState before, ShotOutcome outcome, Foul foul, bool kept, int next)
    {
        Ruling ruling = Rules.Judge(before, outcome);

        Assert.True(foul == ruling.Foul, name);
        Assert.Equal(kept, ruling.TurnKept);
        Assert.Equal(next, ruling.After.CurrentPlayer);
        Assert.Equal(foul != Foul.None, ruling.After.BallInHand);
        Assert.Null(ruling.After.Winner);
    }

    [Theory]
    [InlineData(0, 1, BallGroup.Solid)]
    [InlineData(0, 13, BallGroup.Stripe)]
    [InlineData(1, 2, BallGroup.Solid)]
    public void TheFirstLegalPotAfterTheBreakDecidesTheGroups(int shooter, int potted, BallGroup group)
    {
        Ruling ruling = Rules.Judge(s_open with { CurrentPlayer = shooter }, ShotOutcome.Of(potted, true, potted));

        Assert.Equal(group, ruling.After.GroupOf(shooter));
        Assert.Equal(group == BallGroup.Solid ? BallGroup.Stripe : BallGroup.Solid, ruling.After.GroupOf(1 - shooter));
        Assert.True(ruling.TurnKept);
    }

    [Fact]
    public void GroupsStayOpenAfterABreakPotAndAfterAFoul()
    {
        Assert.True(Rules.Judge(new MatchState(), ShotOutcome.Of(1, true, 4)).After.IsOpen);
        Assert.True(Rules.Judge(s_open, ShotOutcome.Of(4, true, 4, 0)).After.IsOpen);
    }

    [Fact]
    public void PottedBallsLeaveTheState()
    {
        MatchState after = Rules.Judge(s_groups, ShotOutcome.Of(3, true, 3, 5)).After;

        Assert.False(after.IsOn(3));
        Assert.False(after.IsOn(5));
        Assert.Equal(5, after.Remaining(BallGroup.Solid));
    }

    public static TheoryData<string, MatchState, ShotOutcome, int> EightCases => new()
    {
        { "legal eight after the group wins", SolidsCleared, ShotOutcome.Of(8, true, 8), 0 },
        { "eight with a scratch loses", SolidsCleared, ShotOutcome.Of(8, true, 8, 0), 1 },
        { "eight after hitting a stripe first loses", SolidsCleared, ShotOutcome.Of(12, true, 8), 1 },
        { "eight early loses", s_groups, ShotOutcome.Of(8, true, 8), 1 },
        { "eight with the last solid in the same shot is early", s_groups with { OnTable = 1 << 3 | 1 << 8 | 0x7E00 }, ShotOutcome.Of(3, true, 3, 8), 1 },
        { "eight on the break loses", new MatchState(), ShotOutcome.Of(1, true, 8), 1 },
        { "eight on an open table loses", s_open with { CurrentPlayer = 1 }, ShotOutcome.Of(4, true, 8), 0 },
    };

    [Theory]
    [MemberData(nameof(EightCases))]
    public void TheEightEndsTheMatch(string name, MatchState before, ShotOutcome outcome, int winner)
    {
        Ruling ruling = Rules.Judge(before, outcome);

        Assert.True(winner == ruling.After.Winner, name);
        Assert.Contains("wins", ruling.Message);
    }
}
