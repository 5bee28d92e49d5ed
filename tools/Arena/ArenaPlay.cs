/*
 * Turns the options into one job per game and runs the jobs in parallel. Run derives a seed for
 * each game with Mix, and the job calls PlayMatch for a full match or Runout for a single player
 * on a RandomTable layout; both time each choice of shot and book its ruling through Count. Jobs
 * share the rules object, so it must take calls from many threads. Matches work in seats while
 * results are kept by side, A as 0 and B as 1, and PlayMatch translates between them.
 */
using System.Diagnostics;
using System.Numerics;
using Halden.Game.Ai;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Tools.Arena;

/// <summary>
/// Plays an arena run: every game (or run-out table) and its players are made first on the calling thread
/// (body identifiers are handed out without a lock), then played one per thread; each game's result is kept at its
/// index, so the totals never depend on which thread finished first.
/// </summary>
internal static class ArenaPlay
{
    private const int RunoutShots = 40;

    public static GameResult[] Run(ArenaOptions options, IMatchRules rules, Action<int>? progress = null)
    {
        var results = new GameResult[options.Games];
        var work = new Action[options.Games];
        for (int g = 0; g < options.Games; g++)
        {
            // Each job needs its own copy: the loop variable is shared by the lambdas and would
            // equal options.Games by the time they run.
            int game = g;
            ulong seed = Mix(options.Seed, (ulong)g);
            if (options.Runout)
            {
                IComputerPlayer player = ComputerOpponent.Create(options.A, rules, seed, 1, options.Noise);
                var table = new TableWorld();
                work[g] = () => results[game] = Runout(table, player, rules, seed);
            }
            else
            {
                // A breaks the even games, B the odd ones; the breaker sits in seat 0.
                int breaker = g % 2;
                IComputerPlayer a = ComputerOpponent.Create(options.A, rules, Mix(seed, 1), 1, options.Noise);
                IComputerPlayer b = ComputerOpponent.Create(options.B, rules, Mix(seed, 2), 1, options.Noise);
                var match = new Match(rules, [PlayerKind.Computer, PlayerKind.Computer]);
                IComputerPlayer[] seats = breaker == 0 ? [a, b] : [b, a];
                work[g] = () => results[game] = PlayMatch(match, seats, breaker);
            }
        }

        int done = 0;
        Parallel.For(0, options.Games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) }, g =>
        {
            work[g]();
            // Worker threads call progress, and the counts can reach it out of order.
            progress?.Invoke(Interlocked.Increment(ref done));
        });
        return results;
    }

    private static GameResult PlayMatch(Match match, IComputerPlayer[] seats, int breaker)
    {
        var result = new GameResult { Breaker = breaker };
        // No seat matches -1, so the first shot opens a visit; further shots in a row by the same
        // seat stay in it.
        int lastSeat = -1;
        bool breakerStillAtTable = true;
        while (!match.IsOver && result.Shots < ArenaOptions.MaxShots)
        {
            int seat = match.State.CurrentPlayer;
            // In game 3 the breaker is 1, so seat 0 is B and seat 1 is 1 - 1 = 0, which is A.
            int side = seat == 0 ? breaker : 1 - breaker;
            if (seat != lastSeat) result.Visits[side]++;
            if (seat != 0) breakerStillAtTable = false;
            lastSeat = seat;

            long start = Stopwatch.GetTimestamp();
            Shot shot = seats[seat].Choose(match.Table, match.State);
            result.Think[side].Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            match.Strike(shot);
            Ruling? ruling;
            while ((ruling = match.Advance(TableWorld.FrameStep)) is null)
            {
            }

            Count(result, side, ruling, match.Table.Outcome);
            result.Shots++;
        }

        if (match.State.Winner is int winner)
        {
            result.Winner = winner == 0 ? breaker : 1 - breaker;
            result.BreakAndRun = winner == 0 && breakerStillAtTable;
        }

        return result;
    }

    /// <summary>Ball in hand on a random open table: the player shoots until the turn passes or the match is decided.</summary>
    private static GameResult Runout(TableWorld table, IComputerPlayer player, IMatchRules rules, ulong seed)
    {
        var result = new GameResult();
        table.Arrange(RandomTable(seed));
        var state = new MatchState { IsBreak = false, BallInHand = true };
        result.Visits[0] = 1;
        while (result.Shots < RunoutShots)
        {
            long start = Stopwatch.GetTimestamp();
            Shot shot = player.Choose(table, state);
            result.Think[0].Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            // A placement is dropped unless the state grants ball in hand, so the player cannot
            // move the cue ball in the middle of a run.
            if (!state.BallInHand) shot = shot with { CueBallAt = null };
            table.Strike(shot);
            table.RunToRest(TableWorld.FrameStep);
            Ruling ruling = rules.Judge(state, table.Outcome);
            Count(result, 0, ruling, table.Outcome);
            result.Shots++;
            state = ruling.After;
            if (state.Winner is int winner)
            {
                // Player 0 is the one shooting; a win given to the other seat is a failed table,
                // as is a passed turn or reaching the shot limit.
                result.Winner = winner == 0 ? 0 : -1;
                break;
            }

            if (!ruling.TurnKept) break;
        }

        result.BreakAndRun = result.Winner == 0;
        return result;
    }

    private static void Count(GameResult result, int side, Ruling ruling, ShotOutcome outcome)
    {
        if (ruling.Foul != Foul.None)
        {
            result.Fouls[side]++;
            return;
        }

        foreach (int n in outcome.Potted)
        {
            if (n != BallSet.CueBall) result.Balls[side]++;
        }
    }

    /// <summary>The cue ball and fifteen object balls at seeded spots on the cloth, clear of each other, on a millimetre grid.</summary>
    internal static List<(int Number, Vector2 At)> RandomTable(ulong seed)
    {
        var stream = new SeedStream(seed);
        float r = TableGeometry.BallRadius;
        // Width of the allowed area in steps of 0.01: a reach of 1 to either side gives 200, and
        // draws of 0 to 199 become -1.00 to 0.99.
        int spanX = (int)((TableGeometry.HalfLength - r - 0.05f) * 200f);
        int spanY = (int)((TableGeometry.HalfWidth - r - 0.05f) * 200f);
        var balls = new List<(int, Vector2)>();
        for (int n = 0; n < BallSet.Count; n++)
        {
            while (true)
            {
                var at = new Vector2((stream.Next(spanX) - spanX / 2) / 100f, (stream.Next(spanY) - spanY / 2) / 100f);
                // Touching balls have centres 2r apart, squared 4r²; 4.4r² keeps them about 2.1r
                // apart. A rejected spot is drawn again until one fits.
                if (!TableGeometry.IsOnCloth(at) || balls.Exists(b => Vector2.DistanceSquared(b.Item2, at) < 4.4f * r * r)) continue;
                balls.Add((n, at));
                break;
            }
        }

        return balls;
    }

    /// <summary>
    /// Scrambles two numbers into one with the SplitMix64 finaliser, so neighbouring game numbers
    /// give unrelated seeds; the multiplications wrap at 64 bits.
    /// </summary>
    internal static ulong Mix(ulong a, ulong b)
    {
        ulong z = a * 0x9E3779B97F4A7C15UL + b + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Next changes the struct itself, so a stream must stay in one variable: a copy would repeat
    /// the same draws.
    /// </summary>
    private struct SeedStream(ulong seed)
    {
        private ulong _state = seed;

        public int Next(int count)
        {
            _state += 0x9E3779B97F4A7C15UL;
            // The shift leaves 31 bits, and the remainder puts them in 0 to count - 1; count must
            // be above zero.
            return (int)((Mix(_state, 0) >> 33) % (ulong)count);
        }
    }
}
