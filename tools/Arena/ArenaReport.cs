/*
 * Reduces the games' counters to rates and formats them as one summary line or a JSON document.
 * Rates go through Ratio, pooled over the whole run rather than averaged per game, and Summary and
 * WriteJson build on the same members, so their figures agree. Sides are indexed 0 for A and 1 for
 * B; in a run-out side 1 stays at zero.
 */
using System.Globalization;
using System.Text.Json;
using Halden.Game.Ai;

namespace Halden.Tools.Arena;

/// <summary>The totals of an arena run and its one-line summary.</summary>
internal sealed class ArenaReport(ArenaOptions options, GameResult[] games)
{
    public int Games => games.Length;

    /// <summary>
    /// Undecided games have Winner -1 and count for neither side, so AWins and BWins may add up to
    /// less than Games.
    /// </summary>
    public int AWins => games.Count(g => g.Winner == 0);

    public int BWins => games.Count(g => g.Winner == 1);

    /// <summary>
    /// Sums come before the division: 8 balls in 2 visits and 1 ball in 3 visits give 9 / 5 = 1.8.
    /// </summary>
    public double BallsPerVisit(int side) => Ratio(games.Sum(g => g.Balls[side]), games.Sum(g => g.Visits[side]));

    /// <summary>Of the games this side broke, the share it won without the other side taking a shot, in percent.</summary>
    public double BreakAndRun(int side) => 100 * Ratio(games.Count(g => g.Breaker == side && g.BreakAndRun), games.Count(g => g.Breaker == side));

    public double FoulsPerGame(int side) => Ratio(games.Sum(g => g.Fouls[side]), games.Length);

    public double ThinkMedian(int side)
    {
        double[] all = [.. games.SelectMany(g => g.Think[side]).Order()];
        if (all.Length == 0) return 0;
        // An even count takes the mean of the middle two: 0.1, 0.2, 0.4, 0.9 gives 0.3.
        return all.Length % 2 == 1 ? all[all.Length / 2] : (all[all.Length / 2 - 1] + all[all.Length / 2]) / 2;
    }

    /// <summary>The run's last line.</summary>
    public string Summary()
    {
        int n = games.Length;
        if (options.Runout)
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"A {options.A.Name()} runout: {n} tables, ran out {AWins} ({Percent(AWins, n)}), balls per visit {BallsPerVisit(0):0.00}, fouls per table {FoulsPerGame(0):0.00}, think median {ThinkMedian(0):0.000} s");
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"A {options.A.Name()} vs B {options.B.Name()}: {n} games, A won {AWins} ({Percent(AWins, n)}), balls per visit A {BallsPerVisit(0):0.00} B {BallsPerVisit(1):0.00}, break-and-run A {BreakAndRun(0):0.0}% B {BreakAndRun(1):0.0}%, fouls per game A {FoulsPerGame(0):0.00} B {FoulsPerGame(1):0.00}, think median A {ThinkMedian(0):0.000} s B {ThinkMedian(1):0.000} s");
    }

    /// <summary>The options, the totals and every game, as JSON.</summary>
    public void WriteJson(string path)
    {
        // Run-outs write null for B's level, and their failed tables fall under undecided.
        var doc = new
        {
            a = options.A.Name(),
            b = options.Runout ? null : options.B.Name(),
            mode = options.Runout ? "runout" : "match",
            games = games.Length,
            seed = options.Seed,
            noise = options.Noise?.Name(),
            aWins = AWins,
            bWins = BWins,
            undecided = games.Length - AWins - BWins,
            ballsPerVisit = new[] { BallsPerVisit(0), BallsPerVisit(1) },
            breakAndRunPercent = new[] { BreakAndRun(0), BreakAndRun(1) },
            foulsPerGame = new[] { FoulsPerGame(0), FoulsPerGame(1) },
            thinkMedianSeconds = new[] { ThinkMedian(0), ThinkMedian(1) },
            summary = Summary(),
            results = games.Select((g, i) => new
            {
                game = i,
                winner = g.Winner < 0 ? null : g.Winner == 0 ? "A" : "B",
                breaker = g.Breaker == 0 ? "A" : "B",
                breakAndRun = g.BreakAndRun,
                shots = g.Shots,
                visits = g.Visits,
                balls = g.Balls,
                fouls = g.Fouls,
            }),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(doc, s_json));
    }

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private static string Percent(int k, int n)
    {
        if (n == 0) return "0.0% ± 0.0";
        double p = (double)k / n;
        // Half-width of the 95% interval by the normal approximation: 110 wins in 200 give p =
        // 0.55 and 1.96 * 0.0352 = 0.069, shown as 55.0% ± 6.9.
        double ci = 1.96 * Math.Sqrt(p * (1 - p) / n);
        return string.Create(CultureInfo.InvariantCulture, $"{100 * p:0.0}% ± {100 * ci:0.0}");
    }

    /// <summary>
    /// Zero over zero gives 0, not NaN, which the JSON serializer would refuse; a one-game match
    /// run needs this, as B then breaks no game.
    /// </summary>
    private static double Ratio(int a, int b) => b == 0 ? 0 : (double)a / b;
}
