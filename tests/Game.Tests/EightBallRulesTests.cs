/*
 * Judges hand-built shots with the real Lua rules and checks the foul, the turn, the winner and
 * the state that follows. A MatchState and a ShotOutcome go into Judge, and the Ruling that comes
 * back carries the next state in After. Each class owns a LuaRulesWorld, which xUnit makes afresh
 * for each test and disposes after it. Rows vary the shared states through with expressions, which
 * copy them. Only the last test rolls balls: it lets the computer choose a shot and plays it out
 * in a Match.
 */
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

    /// <summary>
    /// Bit n of OnTable stands for ball n. 1 &lt;&lt; 8 keeps the eight and 0x7E00 sets bits 9 to
    /// 14, so solids 1 to 7 are gone and six stripes remain.
    /// </summary>
    private static MatchState SolidsCleared => s_groups with { OnTable = 1 << 8 | 0x7E00 };

    // Object balls 1 to count reached a cushion.
    private static ShotOutcome Cushions(ShotOutcome outcome, int count)
    {
        // For a count of 4, 1 << 4 less 1 is 15 (bits 0 to 3), and the last shift makes it 30,
        // bits 1 to 4. Bit 0 stays clear because 0 is the cue ball.
        outcome.CushionBalls = ((1 << count) - 1) << 1;
        return outcome;
    }

    /// <summary>
    /// An outcome made without this helper has no pocket called, which loses on a potted eight
    /// while CallPocket is on.
    /// </summary>
    private static ShotOutcome Called(ShotOutcome outcome, int pocket)
    {
        outcome.CalledPocket = pocket;
        return outcome;
    }

    /// <summary>
    /// An outcome lists the first ball hit, whether a rail followed, and the balls potted; then
    /// come the expected foul, whether the turn is kept and who shoots next. A first ball of -1
    /// means nothing was hit, and a potted 0 is the cue ball, so Of(3, true, 3, 0) is a scratch
    /// although a solid dropped too. A bare MatchState is a break by player 0: four balls to a
    /// cushion make it legal, three do not, and a pot makes the count irrelevant.
    /// </summary>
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
        { "break: nothing potted, four balls to a cushion passes the turn", new MatchState(), Cushions(ShotOutcome.Of(1, true), 4), Foul.None, false, 1 },
        { "break: nothing potted, three balls to a cushion", new MatchState(), Cushions(ShotOutcome.Of(1, true), 3), Foul.IllegalBreak, false, 1 },
        { "break: a pot needs no cushion", new MatchState(), ShotOutcome.Of(1, false, 5), Foul.None, true, 0 },
        { "break: the second player's break", new MatchState { CurrentPlayer = 1, Breaker = 1 }, Cushions(ShotOutcome.Of(1, true), 2), Foul.IllegalBreak, false, 0 },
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

    /// <summary>
    /// The shooter takes the group of the potted ball and the opponent gets the other: player 1
    /// potting ball 2 leaves stripes to player 0.
    /// </summary>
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

    /// <summary>
    /// Ball 4 drops in both shots, yet neither decides the groups: the first is the break, and the
    /// second loses the cue ball as well.
    /// </summary>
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

    /// <summary>
    /// The last column is the winner. The shooter wins only with the own group cleared, the eight
    /// hit first, no scratch, and the called pocket unless CallPocket is off. The group is judged
    /// as it stood before the shot, so potting ball 3, the last solid, along with the eight still
    /// loses. In the last row player 1 shoots, so the loss gives the match to player 0.
    /// </summary>
    public static TheoryData<string, MatchState, ShotOutcome, int> EightCases => new()
    {
        { "legal eight into the called pocket wins", SolidsCleared, Called(ShotOutcome.Of(8, true, 8), 0), 0 },
        { "legal eight into another pocket loses", SolidsCleared, Called(ShotOutcome.Of(8, true, 8), 3), 1 },
        { "legal eight with no pocket called loses", SolidsCleared, ShotOutcome.Of(8, true, 8), 1 },
        { "legal eight wins anywhere with calling off", SolidsCleared with { CallPocket = false }, ShotOutcome.Of(8, true, 8), 0 },
        { "eight with a scratch loses", SolidsCleared, ShotOutcome.Of(8, true, 8, 0), 1 },
        { "eight after hitting a stripe first loses", SolidsCleared, ShotOutcome.Of(12, true, 8), 1 },
        { "eight early loses", s_groups, ShotOutcome.Of(8, true, 8), 1 },
        { "eight with the last solid in the same shot is early", s_groups with { OnTable = 1 << 3 | 1 << 8 | 0x7E00 }, ShotOutcome.Of(3, true, 3, 8), 1 },
        { "eight on an open table loses", s_open with { CurrentPlayer = 1 }, ShotOutcome.Of(4, true, 8), 0 },
    };

    [Theory]
    [MemberData(nameof(EightCases))]
    public void TheEightEndsTheMatch(string name, MatchState before, ShotOutcome outcome, int winner)
    {
        Ruling ruling = Rules.Judge(before, outcome);

        // Winner is nullable, so a match that did not end compares as false and fails under the
        // row's name.
        Assert.True(winner == ruling.After.Winner, name);
        Assert.Contains("wins", ruling.Message);
    }
}

public sealed class EightBallBreakAndRackTests : IDisposable
{
    private readonly LuaRulesWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, MatchState, ShotOutcome, Foul, int, bool> EightOnTheBreak => new()
    {
        { "alone: the breaker goes on", new MatchState(), ShotOutcome.Of(1, true, 8), Foul.None, 0, false },
        { "with others: the breaker goes on", new MatchState(), ShotOutcome.Of(1, true, 3, 8, 12), Foul.None, 0, false },
        { "with a scratch: the opponent has ball in hand", new MatchState(), ShotOutcome.Of(1, true, 8, 0), Foul.Scratch, 1, true },
        { "second player's break with a scratch", new MatchState { CurrentPlayer = 1, Breaker = 1 }, ShotOutcome.Of(1, true, 0, 8), Foul.Scratch, 0, true },
    };

    [Theory]
    [MemberData(nameof(EightOnTheBreak))]
    public void TheEightPottedOnTheBreakIsSpottedAndTheMatchGoesOn(string name, MatchState before, ShotOutcome outcome, Foul foul, int next, bool inHand)
    {
        Ruling ruling = _world.Rules.Judge(before, outcome);

        Assert.True(ruling.After.IsOn(8), name);
        Assert.Null(ruling.After.Winner);
        Assert.Equal(foul, ruling.Foul);
        Assert.Equal(next, ruling.After.CurrentPlayer);
        Assert.Equal(inHand, ruling.After.BallInHand);
        Assert.Equal(foul == Foul.None, ruling.TurnKept);
        Assert.True(ruling.After.IsOpen);
        Assert.Contains("spotted", ruling.Message);
    }

    [Fact]
    public void BreaksAlternateBetweenRacksAndANewRackIsWholeAndOpen()
    {
        // CallPocket is off, unlike in a fresh state, so the comparison below shows that NextRack
        // carries it over. Player 0 both broke and won, and still player 1 breaks next.
        var finished = new MatchState
        {
            IsBreak = false, Breaker = 0, CurrentPlayer = 0, OnTable = 1 << 12, Winner = 0, CallPocket = false,
            GroupOfPlayer0 = BallGroup.Solid, GroupOfPlayer1 = BallGroup.Stripe,
        };

        MatchState second = _world.Rules.NextRack(finished);
        MatchState third = _world.Rules.NextRack(second);

        Assert.Equal((1, 1), (second.Breaker, second.CurrentPlayer));
        Assert.Equal((0, 0), (third.Breaker, third.CurrentPlayer));
        Assert.Equal(new MatchState { CurrentPlayer = 1, Breaker = 1, CallPocket = false }, second);
    }

    [Fact]
    public void EveryFoulAndGroupNameRoundTripsThroughTheScripts()
    {
        using Lua.Binding.LuaTable billiards = _world.Lua.Kit.State.GetTable("billiards")!;
        using var fouls = (Lua.Binding.LuaTable)billiards["fouls"]!;
        using var groups = (Lua.Binding.LuaTable)billiards["groups"]!;
        // Enum.GetValues sorts by value, so Skip(1) leaves out the lowest Foul.
        foreach (Foul foul in Enum.GetValues<Foul>().Skip(1)) Assert.Equal(RuleNames.Of(foul), fouls[RuleNames.Of(foul)]);
        foreach (BallGroup group in Enum.GetValues<BallGroup>()) Assert.Equal(RuleNames.Of(group), groups[RuleNames.Of(group)]);
        Assert.Equal("no_rail_after_contact", RuleNames.Of(Foul.NoRailAfterContact));

        // The misspelling is deliberate. A plain Lua table would give nil for an absent key, but
        // here the lookup has to raise an error.
        var error = Assert.Throws<Lua.Binding.LuaException>(() => _world.Lua.Kit.State.DoString("return billiards.fouls.scrach"));
        Assert.Contains("no foul is called scrach", error.Message);
    }

    [Fact]
    public void TheComputerCallsThePocketItSendsTheEightInto()
    {
        // Solids cleared: the eight alone near a corner pocket, the cue ball behind it on a straight line.
        var table = new Halden.Game.Table.TableWorld();
        System.Numerics.Vector2 corner = Halden.Game.Table.TableGeometry.Pockets[0].AimPoint;
        System.Numerics.Vector2 toCentre = System.Numerics.Vector2.Normalize(-corner);
        // The eight lies 2 units from the aim point and the cue ball 5, on one line towards the
        // centre. The layout has to agree with OnTable below, which holds balls 8 and 12.
        table.Arrange([(8, corner + toCentre * 2f), (0, corner + toCentre * 5f), (12, new System.Numerics.Vector2(0f, 0f))]);
        MatchState state = new MatchState { IsBreak = false, GroupOfPlayer0 = BallGroup.Solid, GroupOfPlayer1 = BallGroup.Stripe, OnTable = 1 << 8 | 1 << 12 };
        var computer = new Halden.Game.Ai.ComputerPlayer(_world.Rules);

        Halden.Game.Shots.Shot shot = computer.Choose(table, state);
        var match = new Match(_world.Rules, [PlayerKind.Computer, PlayerKind.Computer], start: state);
        // The match has its own table, so the layout the shot was chosen for must be copied in
        // before the strike.
        match.Table.CopyFrom(table);
        match.Strike(shot);
        Ruling? ruling = null;
        // Advance returns null until the shot is judged. The limit of 3600 steps keeps a shot that
        // never settles from hanging the test.
        for (int i = 0; i < 60 * 60 && ruling is null; i++) ruling = match.Advance(Halden.Game.Table.TableWorld.FrameStep);

        Assert.NotEqual(-1, shot.CalledPocket);
        // With calling on, the eight wins only in the called pocket, so a win for player 0 shows
        // that it fell where the computer said.
        Assert.Equal(0, ruling!.After.Winner);
    }
}
