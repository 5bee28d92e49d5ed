using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>
/// A levelled computer player. It plays every plan its budget allows several times on private copies of the
/// table, each time with a stroke drawn from its own execution noise, asks the rules about every outcome, and
/// scores a plan by its mean value: a win or a loss, or the chance of the easiest next pot for whoever shoots
/// next (position play when the turn is kept, safety play when it passes). The best plans are played again
/// before the choice. The stroke it plays is the chosen plan with fresh noise.
/// </summary>
/// <remarks>
/// Everything the choice depends on is drawn from streams seeded by the player's seed, the table and the state,
/// and the copies are exact, so the same table, seed and level give the same shot on any machine with any number
/// of threads: simulations run in parallel but each writes only its own result, and results are combined in
/// plan order on the calling thread, where the rules are asked.
/// </remarks>
public sealed class PlanningPlayer : IComputerPlayer
{
    private const ulong PlaySalt = 0x504C4159UL;
    private static readonly FixedNumber s_win = 10;
    private static readonly FixedNumber s_foul = (FixedNumber)0.3;
    private static readonly FixedNumber s_kept = FixedNumber.One;
    private static readonly FixedNumber s_lostTurn = (FixedNumber)0.5;
    private static readonly FixedNumber s_ownBall = (FixedNumber)0.05;

    private readonly IMatchRules _rules;
    private readonly SearchBudget _budget;
    private readonly ExecutionNoise _noise;
    private readonly ulong _seed;
    private readonly FixedNumber _difficulty;
    private readonly PlanGenerator _generator;
    private readonly TableWorld _root = TableWorld.ForOneThread();
    private readonly TableView _view = new();
    private readonly TableWorld[] _scratch;
    private readonly TableView[] _views;

    /// <param name="level">The level whose budget the search spends.</param>
    /// <param name="rules">The rules; asked only on the thread that calls <see cref="Choose"/>.</param>
    /// <param name="seed">Seeds the execution noise.</param>
    /// <param name="threads">Copies of the table simulated side by side; 0 for one per core.</param>
    /// <param name="noise">The execution noise, the level's own when null.</param>
    public PlanningPlayer(ComputerLevel level, IMatchRules rules, ulong seed, int threads = 0, ExecutionNoise? noise = null)
    {
        _rules = rules;
        Level = level;
        _budget = SearchBudget.Of(level);
        _noise = noise ?? ExecutionNoise.Of(level);
        _seed = NoiseStream.Mix(seed, (ulong)level);
        _difficulty = (FixedNumber)0.02 + _noise.Angle * 6;
        _generator = new PlanGenerator(_budget, _difficulty);
        Threads = threads > 0 ? threads : Environment.ProcessorCount;
        // Tables are made here, on one thread: body identifiers are handed out without a lock.
        _scratch = new TableWorld[Threads];
        _views = new TableView[Threads];
        for (int i = 0; i < Threads; i++)
        {
            _scratch[i] = TableWorld.ForOneThread();
            _views[i] = new TableView();
        }
    }

    public ComputerLevel Level { get; }

    public int Threads { get; }

    /// <summary>The most simulations one choice runs.</summary>
    public int Budget => _budget.Simulations;

    /// <summary>Simulations run for the last choice.</summary>
    public int LastSimulations { get; private set; }

    /// <summary>The stroke intended by the last choice, before its noise.</summary>
    public Shot LastIntended { get; private set; }

    public Shot Choose(TableWorld table, MatchState state)
    {
        _root.CopyFrom(table);
        _view.Read(_root);
        ulong key = ChoiceKey.Of(_seed, _root, state);
        List<Plan> plans = _generator.Generate(_root, _view, state);
        if (plans.Count == 0) plans.Add(Fallback(state));

        int samples = _noise.IsNone ? 1 : _budget.Samples;
        var sums = new FixedNumber[plans.Count];
        var counts = new int[plans.Count];
        int[] all = [.. Enumerable.Range(0, plans.Count)];
        LastSimulations = 0;
        Play(plans, all, 0, samples, state, key, sums, counts);

        int finalists = Math.Min(_budget.Finalists, plans.Count);
        if (finalists > 1 && !_noise.IsNone && _budget.FinalSamples > 0)
        {
            int[] best = Ranked(sums, counts).Take(finalists).ToArray();
            Array.Sort(best);
            Play(plans, best, samples, _budget.FinalSamples, state, key, sums, counts);
        }

        Plan chosen = plans[Ranked(sums, counts).First()];
        Shot intended = MakeShot(chosen, state);
        LastIntended = intended;
        var stream = new NoiseStream(NoiseStream.Mix(key, PlaySalt));
        return _noise.Apply(intended, ref stream);
    }

    /// <summary>
    /// Plays <paramref name="count"/> noisy strokes, from sample <paramref name="first"/> on, of each listed plan;
    /// adds each stroke's value to its plan's sum.
    /// </summary>
    private void Play(List<Plan> plans, int[] which, int first, int count, MatchState state, ulong key, FixedNumber[] sums, int[] counts)
    {
        int jobs = which.Length * count;
        var shots = new Shot[jobs];
        for (int k = 0; k < jobs; k++)
        {
            // The same noise for every plan at one sample index: plans are compared on equal luck.
            var stream = new NoiseStream(NoiseStream.Mix(key, (ulong)(first + k % count)));
            shots[k] = _noise.Apply(MakeShot(plans[which[k / count]], state), ref stream);
        }

        var outcomes = new ShotOutcome[jobs];
        var views = new TableView[jobs];
        Simulate(shots, outcomes, views);
        Ruling[] rulings = _rules.JudgeAll(state, outcomes);
        for (int k = 0; k < jobs; k++)
        {
            int plan = which[k / count];
            sums[plan] += Value(state, rulings[k], outcomes[k], views[k]);
            counts[plan]++;
        }

        LastSimulations += jobs;
    }

    private void Simulate(Shot[] shots, ShotOutcome[] outcomes, TableView[] views)
    {
        int workers = Math.Min(Threads, shots.Length);
        if (workers <= 1)
        {
            SimulateSlice(0, 1, shots, outcomes, views);
            return;
        }

        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w => SimulateSlice(w, workers, shots, outcomes, views));
    }

    // Worker w plays strokes w, w + step, …; each on an exact copy of the table, so which worker plays a stroke does not matter.
    private void SimulateSlice(int w, int step, Shot[] shots, ShotOutcome[] outcomes, TableView[] views)
    {
        TableWorld scratch = _scratch[w];
        for (int k = w; k < shots.Length; k += step)
        {
            scratch.CopyFrom(_root);
            scratch.Strike(shots[k]);
            scratch.RunToRest(TableWorld.FrameStep);
            outcomes[k] = scratch.Outcome.Copy();
            var view = new TableView();
            view.Read(scratch);
            views[k] = view;
        }
    }

    /// <summary>The stroke's worth to the shooter: a win or loss, else the chance of the next pot, for the shooter if the turn is kept and against them if it passes.</summary>
    private FixedNumber Value(MatchState before, Ruling ruling, ShotOutcome outcome, TableView after)
    {
        int me = before.CurrentPlayer;
        if (ruling.After.Winner is int w) return w == me ? s_win : -s_win;
        FixedNumber next = _budget.PositionPlay ? after.BestChance(ruling.After, _difficulty) : FixedNumber.Zero;
        if (ruling.TurnKept) return s_kept + next + s_ownBall * OwnPotted(before, outcome);
        FixedNumber value = -next - (_budget.PositionPlay ? FixedNumber.Zero : s_lostTurn);
        return ruling.Foul != Foul.None ? value - s_foul - (_budget.PositionPlay ? FixedNumber.Zero : s_lostTurn) : value;
    }

    private static int OwnPotted(MatchState before, ShotOutcome outcome)
    {
        BallGroup? group = before.GroupOf(before.CurrentPlayer);
        int count = 0;
        foreach (int n in outcome.Potted)
        {
            if (n != BallSet.CueBall && n != BallSet.EightBall && (group is null || BallSet.GroupOf(n) == group)) count++;
        }

        return count;
    }

    /// <summary>Plan indices best first by mean value; equal means keep plan order.</summary>
    private static IEnumerable<int> Ranked(FixedNumber[] sums, int[] counts)
    {
        var means = new FixedNumber[sums.Length];
        for (int i = 0; i < sums.Length; i++)
        {
            means[i] = counts[i] > 0 ? sums[i] / counts[i] : FixedNumber.MinValue;
        }

        return Enumerable.Range(0, sums.Length).OrderByDescending(i => means[i]).ThenBy(i => i);
    }

    private Shot MakeShot(Plan plan, MatchState state)
    {
        FixedNumber strength = plan.Power * TableWorld.MaxImpulse;
        var impulse = new Point2D(plan.Direction.X * strength, plan.Direction.Y * strength);
        var tip = new Point2D(plan.Tip.X * TableView.Radius, plan.Tip.Y * TableView.Radius);
        Point2D? at = state.BallInHand ? plan.CueAt ?? _view[BallSet.CueBall] : null;
        return new Shot(BallSet.CueBall, impulse, tip, at, state.MustCallPocket ? plan.Pocket : -1);
    }

    // Nothing legal in sight: a firm hit at the first legal ball.
    private Plan Fallback(MatchState state)
    {
        Point2D cue = _view[BallSet.CueBall];
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (_view.IsOn(n) && state.IsLegalTarget(n)) return new Plan(null, (_view[n] - cue).Normalize, (FixedNumber)0.5, default, FixedNumber.Zero, true);
        }

        return new Plan(null, new Point2D(FixedNumber.One, FixedNumber.Zero), (FixedNumber)0.5, default, FixedNumber.Zero, true);
    }
}
