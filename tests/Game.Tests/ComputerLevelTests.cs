/*
 * Tests the computer players: that each level finishes a rack within the rules, that choices
 * depend on the seed and not on the thread count, and that Classic still makes its recorded
 * choices. It also covers what they rely on: rules answered on the frame thread, execution noise,
 * and a table stepped by one thread. Many checks compare exact fixed-point values, so a change in
 * physics, search order or random draws shows up here. The rules come from the Lua world created
 * for each test.
 */
using System.Text.Json;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Ai;
using Halden.Game.Balls;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;
using Halden.Tests.Support;
using Halden.Tools.Arena;

namespace Halden.Game.Tests;

public sealed class ComputerLevelTests : IDisposable
{
    private static readonly string s_shipped = Path.Combine(RepoPaths.Root, "hotfix", "matches", "cpu-vs-cpu.json");
    private readonly LuaRulesWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The table and state after the shipped match's break: an open table with balls spread.</summary>
    private static Match AfterBreak(IMatchRules rules)
    {
        var match = new Match(rules, [PlayerKind.Computer, PlayerKind.Computer]);
        match.Strike(MatchRecord.ShotOf(MatchRecord.Load(s_shipped).Shots[0]));
        // Advance returns null while the shot is still running, so the loop ends when the shot has
        // been ruled on.
        while (match.Advance(TableWorld.FrameStep) is null)
        {
        }

        return match;
    }

    [Theory]
    [InlineData(ComputerLevel.Easy, 11UL)]
    [InlineData(ComputerLevel.Medium, 12UL)]
    [InlineData(ComputerLevel.Hard, 13UL)]
    public void EachLevelPlaysASeededRackToAWinnerWithinTheRules(ComputerLevel level, ulong seed)
    {
        IMatchRules rules = _world.Rules;
        // A rack near its end, groups taken: three balls each and the eight, the cue ball in the middle.
        var table = new TableWorld();
        table.Arrange([
            (BallSet.CueBall, new(0f, 0f)), (1, new(5f, 3f)), (2, new(-7f, -2f)), (3, new(9f, -4.5f)),
            (9, new(-3f, 4f)), (10, new(6f, -1f)), (11, new(-10f, 3.5f)), (BallSet.EightBall, new(2f, -3f))]);
        // The state must agree with the balls arranged above. OnTable has bit n set for ball n, so
        // ball 3 adds 8; the cue ball has no bit here.
        var state = new MatchState
        {
            IsBreak = false, GroupOfPlayer0 = BallGroup.Solid, GroupOfPlayer1 = BallGroup.Stripe,
            OnTable = 1 << 1 | 1 << 2 | 1 << 3 | 1 << 9 | 1 << 10 | 1 << 11 | 1 << BallSet.EightBall,
        };
        IComputerPlayer player = ComputerOpponent.Create(level, rules, seed);

        MatchState before = state;
        Ruling? ruling = null;
        // The limit of 150 shots makes a player that never wins fail the test instead of hanging
        // it.
        for (int shots = 0; shots < 150 && state.Winner is null; shots++)
        {
            Shot shot = player.Choose(table, state);
            // A shot names a place for the cue ball exactly when the state gives ball in hand.
            Assert.Equal(state.BallInHand, shot.CueBallAt is not null);
            // Leaving the cue ball where it already lies is accepted as well.
            if (shot.CueBallAt is Point2D at) Assert.True(table.IsFreeSpot(at) || at == table.CueBall.Position, "the cue ball goes on a free spot");
            table.Strike(shot);
            table.RunToRest(TableWorld.FrameStep);
            // Kept so that the ending can be checked against the state in which the last shot was
            // played.
            before = state;
            ruling = rules.Judge(state, table.Outcome);
            state = ruling.After;
            // After a foul that took the cue ball off the table, it is put back before the next
            // choice, since the player reads its position.
            if (state.BallInHand && !table.CueBall.OnTable) table.PlaceCueBall(table.FreeSpotNear(TableGeometry.HeadSpot));
            ComputerMatchTests.CheckConsistent(table, state);
        }

        Assert.True(state.Winner is not null, $"{level}: no winner after 150 shots");
        ComputerMatchTests.CheckEnding(state, before, ruling!);
    }

    [Fact]
    public void AChoiceIsTheSameWithOneThreadAndWithEveryCoreAndFollowsTheSeed()
    {
        IMatchRules rules = _world.Rules;
        Match match = AfterBreak(rules);
        var one = new PlanningPlayer(ComputerLevel.Medium, rules, 5, 1);
        // At least two threads, so that a machine with one core still compares a parallel search
        // with the single-threaded one.
        var all = new PlanningPlayer(ComputerLevel.Medium, rules, 5, Math.Max(2, Environment.ProcessorCount));
        var other = new PlanningPlayer(ComputerLevel.Medium, rules, 6, 3);

        Shot single = one.Choose(match.Table, match.State);
        Shot parallel = all.Choose(match.Table, match.State);
        Shot reseeded = other.Choose(match.Table, match.State);

        Assert.Equal(single, parallel);
        // The search is bounded by a count of simulations, and all of it must be spent.
        Assert.Equal(one.Budget, one.LastSimulations);
        // Another seed draws other noise: at least the stroke played differs, and noise is in every stroke.
        Assert.NotEqual(single, reseeded);
        Assert.NotEqual(one.LastIntended, single);
    }

    /// <summary>
    /// At rest before every shot of the shipped match, Classic (one player asked in turn, as in a match) chooses what
    /// it chose before the levels came: the choices are kept beside this test.
    /// </summary>
    [Fact]
    public void ClassicChoosesAsBeforeAtEveryPositionOfTheShippedMatch()
    {
        IMatchRules rules = _world.Rules;
        MatchRecord shipped = MatchRecord.Load(s_shipped);
        long[][] expected = JsonSerializer.Deserialize<long[][]>(File.ReadAllText(s_classicChoices))!;
        var match = new Match(rules, [PlayerKind.Computer, PlayerKind.Computer]);
        IComputerPlayer classic = ComputerOpponent.Create(ComputerLevel.Classic, rules);

        var chosen = new List<long[]>();
        foreach (ShotRecord shot in shipped.Shots)
        {
            // Chosen before the recorded shot is played. The choice itself is never struck, so a
            // differing choice cannot shift the later positions.
            chosen.Add(Raws(classic.Choose(match.Table, match.State)));
            match.Strike(MatchRecord.ShotOf(shot));
            // Replays the recorded step lengths from their raw values, so the table comes to rest
            // exactly where it did in the record.
            foreach (long raw in shot.EachStep())
            {
                match.Advance(FixedNumber.FromRaw(raw));
            }
        }

        Assert.Equal(expected.Length, chosen.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i].SequenceEqual(chosen[i]), $"shot {i + 1}: [{string.Join(", ", chosen[i])}]");
        }
    }

    /// <summary>
    /// One row per shot of the shipped match, each laid out as Raws returns it.
    /// </summary>
    private static readonly string s_classicChoices = Path.Combine(RepoPaths.Root, "tests", "Game.Tests", "classic-choices.json");

    /// <summary>
    /// Flattens a shot to raw fixed-point numbers, which compare without rounding. The last number
    /// tells a missing cue ball place from one at the origin: none gives 0, 0, 0 and the origin
    /// gives 0, 0, 1.
    /// </summary>
    private static long[] Raws(Shot shot) =>
    [
        shot.Impulse.X.RawValue, shot.Impulse.Y.RawValue, shot.Offset.X.RawValue, shot.Offset.Y.RawValue,
        shot.CueBallAt?.X.RawValue ?? 0, shot.CueBallAt?.Y.RawValue ?? 0, shot.CueBallAt is null ? 0 : 1,
    ];

    [Theory]
    [InlineData(false, ComputerLevel.Easy, 2)]
    [InlineData(true, ComputerLevel.Medium, 3)]
    public async Task AnArenaRunGivesTheSameNumbersWithOneThreadAndWithSeveral(bool runout, ComputerLevel level, int games)
    {
        // Both runs, and the threads within them, ask the one Lua world, so the calls have to be
        // locked.
        var rules = new LockedRules(_world.Rules);
        string Run(int threads)
        {
            var options = new ArenaOptions(level, ComputerLevel.Classic, games, 3, level, threads, null, runout);
            return new ArenaReport(options, ArenaPlay.Run(options, rules)).Summary();
        }

        // The two runs share only the locked rules, so they run side by side. Think times are wall-clock; every
        // other figure must agree.
        string[] summaries = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(3)));
        Assert.Equal(WithoutThink(summaries[0]), WithoutThink(summaries[1]));
    }

    /// <summary>
    /// Keeps the text before the think times. If the marker were missing, the range would be
    /// invalid and throw, so a reworded summary fails here.
    /// </summary>
    private static string WithoutThink(string summary) => summary[..summary.IndexOf(", think median", StringComparison.Ordinal)];

    [Fact]
    public async Task RulesOnTheFrameThreadAnswerASearchsBatchWhenServedAndFailItOnceClosed()
    {
        // The thread that creates the rules is the one that answers. Requests from other threads
        // wait until it calls Serve.
        var rules = new FrameRules(_world.Rules);
        var state = new MatchState { IsBreak = false };
        ShotOutcome pot = ShotOutcome.Of(3, true, 3);

        // The batch holds a pot of ball 3 and a shot that hits nothing, so the answers differ and
        // their order can be checked.
        Task<Ruling[]> asked = Task.Run(() => rules.JudgeAll(state, [pot, ShotOutcome.Of(-1, false)]));
        while (!asked.IsCompleted)
        {
            rules.Serve();
            Thread.Sleep(1);
        }

        // Complete already, so this thread stays the frame thread.
        Ruling[] answers = await asked;
        Assert.Equal([true, false], answers.Select(r => r.TurnKept));
        Assert.Equal(Foul.NoBallHit, answers[1].Foul);
        Assert.True(rules.Judge(state, pot).TurnKept, "asked on the frame thread, they answer at once");

        Task<Ruling[]> stranded = Task.Run(() => rules.JudgeAll(state, [pot]));
        // Close may run before or after the task has asked. In both cases the caller must get the
        // cancellation and not wait forever.
        rules.Close();
        await Assert.ThrowsAsync<OperationCanceledException>(() => stranded);
    }

    [Fact]
    public void ExecutionNoiseIsGaussianAndStaysWithinThePlayableStroke()
    {
        var stream = new NoiseStream(42);
        double sum = 0, squares = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            double g = (double)stream.NextGaussian();
            sum += g;
            squares += g * g;
        }

        // With 20000 draws the standard error is about 0.007 for the mean and 0.01 for the mean
        // square, so these ranges leave over four standard errors on each side. The seed is fixed,
        // so the outcome does not vary between runs.
        Assert.InRange(sum / n, -0.03, 0.03);
        Assert.InRange(squares / n, 0.95, 1.05);

        // Already at full power, so any noise that adds strength would pass the limit unless it is
        // held back.
        var full = new Shot(BallSet.CueBall, new(TableWorld.MaxImpulse, FixedNumber.Zero), new(FixedNumber.Zero, (FixedNumber)0.15));
        ExecutionNoise easy = ExecutionNoise.Of(ComputerLevel.Easy);
        var draws = new NoiseStream(7);
        for (int i = 0; i < 500; i++)
        {
            Shot played = easy.Apply(full, ref draws);
            Assert.True(played.Impulse.Magnitude() <= TableWorld.MaxImpulse + (FixedNumber)0.001, "no stroke beyond full power");
            Assert.True(played.Offset.Magnitude() <= (FixedNumber)(0.61 * TableGeometry.BallRadius), "the tip stays on the ball");
        }

        // Without noise the shot must come back exactly as it was given.
        Assert.Equal(full, ExecutionNoise.None.Apply(full, ref draws));
    }

    [Fact]
    public void ATableSteppedByOneThreadPlaysLikeTheSharedOne()
    {
        Match match = AfterBreak(_world.Rules);
        var shared = new TableWorld();
        TableWorld own = TableWorld.ForOneThread();
        // Both tables start from the same copied position, so any later difference comes from how
        // they are stepped.
        shared.CopyFrom(match.Table);
        own.CopyFrom(match.Table);
        var shot = new Shot(BallSet.CueBall, new((FixedNumber)30, (FixedNumber)11), new(FixedNumber.Zero, (FixedNumber)(-0.1)));
        shared.Strike(shot);
        own.Strike(shot);

        // Frames of uneven lengths, so the pending time carries between them.
        FixedNumber[] frames = [(FixedNumber)0.013, (FixedNumber)0.021, (FixedNumber)0.004];
        // Runs until both tables are at rest. The three frames add up to 0.038 seconds, so 2000
        // passes cover about 25 seconds of play.
        for (int i = 0; i < 2000 && (shared.IsMoving || own.IsMoving); i++)
        {
            shared.Advance(frames[i % 3]);
            own.Advance(frames[i % 3]);
            // Compared after each frame, so a drift in the carried time is caught where it begins
            // and not only in the final hash.
            Assert.Equal(shared.PendingTime, own.PendingTime);
        }

        Assert.Equal(shared.StateHash(), own.StateHash());
        Assert.Equal(shared.Outcome.ToString(), own.Outcome.ToString());
    }
}
