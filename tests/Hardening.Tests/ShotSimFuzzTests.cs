using System.Text;
using Halden.Tools.ShotSim;

namespace Hardening.Tests;

/// <summary>
/// Made-up shot scenarios (sample tables with random balls, shots, calls and extreme numbers, sometimes damaged
/// as text) through <see cref="Scenario.Parse"/> and a bounded run: only the tool's own scenario and step errors
/// may come out, and nothing may hang.
/// </summary>
[Collection(nameof(ShotSimFuzzTests))]
public sealed class ShotSimFuzzTests
{
    /// <summary>Runs of more fixed steps than this are parsed only; the tool's own caps bound them otherwise.</summary>
    private const long MaxRunSteps = 3000;

    private static readonly long[] s_extremes = [0, 1, -1, long.MaxValue, long.MinValue, 1L << 32, -(1L << 32), 1L << 62, 4294967295, 35791394];

    [Fact]
    public void MadeUpScenariosParseOrAreRefusedAndRunWithinBounds()
    {
        int ran = 0;
        int inputs = FuzzBudget.RunWatched("shotsim scenarios", 5150, TimeSpan.FromSeconds(3), 1_000_000, TimeSpan.FromSeconds(20), (random, _) =>
        {
            string text = Make(random);
            Scenario scenario;
            try
            {
                scenario = Scenario.Parse(text);
            }
            catch (ScenarioException)
            {
                return;
            }
            // Fixed steps per call: the typical 71582788 / 35791394 gives 2. A zero or negative
            // fixed step counts as 1, which also avoids dividing by zero.
            long perCall = scenario.FixStepTime > 0 ? Math.Max(1, scenario.StepTime / scenario.FixStepTime) : 1;
            // Work is estimated as steps per call times calls times balls, with a limit of 3000 *
            // 8 = 24000. So 2 * 39 * 5 = 390 is run, while 2 * 480 * 39 = 37440 is parsed only.
            if (perCall * scenario.CallCount * Math.Max(1, scenario.Balls.Count) > MaxRunSteps * 8) return;
            try
            {
                var runner = new ShotRunner(scenario);
                int lines = 0;
                runner.Run(_ => lines++);
                // A completed run must give one trace line per call; this exception type is not
                // caught below, so a mismatch fails the input.
                if (lines != scenario.CallCount) throw new InvalidOperationException($"{lines} trace lines for {scenario.CallCount} calls");
                ran++;
            }
            catch (Exception e) when (e is ScenarioException or StepFailedException)
            {
            }
        });
        Assert.True(inputs > 100 && ran > 10, $"{inputs} inputs, {ran} ran");
    }

    /// <summary>
    /// The JSON is assembled by hand because Number may return a quoted string or a fraction where
    /// an integer is usual. Seven times in twelve it returns the typical value give or take about a
    /// quarter: 480 gives 359 to 600.
    /// </summary>
    private static string Make(Random random)
    {
        var b = new StringBuilder("{");
        // One scenario in four leaves out both world and walls.
        if (random.Next(4) != 0)
        {
            b.Append("\"world\":{\"tableFriction\":").Append(Number(random, 858993459))
             .Append(",\"ballSpinFriction\":").Append(Number(random, 4294967296))
             .Append(",\"borderRestitution\":").Append(Number(random, 3865470566))
             .Append(",\"borderFriction\":").Append(Number(random, 858993459))
             .Append(",\"width\":[").Append(Number(random, -54546084659)).Append(',').Append(Number(random, 54546084659))
             .Append("],\"height\":[").Append(Number(random, -27273042330)).Append(',').Append(Number(random, 27273042330))
             .Append("],\"radius\":").Append(Number(random, 1227286905)).Append("},");
            b.Append("\"walls\":[");
            int walls = random.Next(10);
            for (int i = 0; i < walls; i++)
            {
                if (i > 0) b.Append(',');
                // A wall usually has four numbers; one in eight gets 0 to 5 instead. Even
                // positions are sized by the first constant, odd ones by the second, each with a
                // random sign.
                b.Append('[').Append(string.Join(",", Enumerable.Range(0, random.Next(8) == 0 ? random.Next(6) : 4)
                    .Select(k => Number(random, (k % 2 == 0 ? 51539607552 : 27273042330) * (random.Next(2) == 0 ? 1 : -1))))).Append(']');
            }
            b.Append("],");
        }
        // Usually 0 to 5 balls, but one time in eight 0 to 39.
        int balls = random.Next(8) == 0 ? random.Next(40) : random.Next(6);
        b.Append("\"balls\":[");
        for (int i = 0; i < balls; i++)
        {
            if (i > 0) b.Append(',');
            b.Append("{\"x\":").Append(Number(random, random.NextInt64(-50_000_000_000, 50_000_000_000)))
             .Append(",\"y\":").Append(Number(random, random.NextInt64(-25_000_000_000, 25_000_000_000)))
             .Append(",\"mass\":").Append(Number(random, 4294967296))
             .Append(",\"radius\":").Append(Number(random, 1227286905));
            if (random.Next(2) == 0) b.Append(",\"restitution\":").Append(Number(random, 4080218931));
            if (random.Next(2) == 0) b.Append(",\"friction\":").Append(Number(random, 429496730));
            if (random.Next(3) == 0) b.Append(",\"sleepThreshold\":").Append(Number(random, 4294967296));
            b.Append('}');
        }
        b.Append("],\"shots\":[");
        int shots = random.Next(4);
        for (int i = 0; i < shots; i++)
        {
            if (i > 0) b.Append(',');
            // The ball index runs from -1 to the ball count, so it can miss the valid range by one
            // at either end: with 3 balls, -1 and 3 match none.
            b.Append("{\"beforeCall\":").Append(random.Next(-1, 12)).Append(",\"ball\":").Append(random.Next(-1, balls + 1))
             .Append(",\"impulse\":[").Append(Number(random, 38654705664)).Append(',').Append(Number(random, 94489280512)).Append(']');
            if (random.Next(2) == 0) b.Append(",\"offset\":[").Append(Number(random, 343597384)).Append(',').Append(Number(random, -214748365)).Append(']');
            b.Append('}');
        }
        b.Append("],\"calls\":{\"count\":").Append(random.Next(8) == 0 ? Number(random, 480) : random.Next(0, 40).ToString())
         .Append(",\"stepTime\":").Append(Number(random, 71582788))
         .Append(",\"fixStepTime\":").Append(Number(random, 35791394)).Append("}}");
        string text = b.ToString();
        if (random.Next(6) == 0)
        {
            // The text starts with a brace and is not empty, so this position has a character to
            // remove. Cutting at 0 leaves an empty scenario.
            int at = random.Next(text.Length);
            text = random.Next(3) switch
            {
                0 => text[..at],
                1 => text.Remove(at, 1),
                _ => text.Insert(at, random.Next(2) == 0 ? "1.5" : "\"x\""),
            };
        }
        return text;
    }

    /// <summary>Mostly a value near <paramref name="typical"/>, sometimes an extreme, a fraction or no number at all.</summary>
    private static string Number(Random random, long typical) => random.Next(12) switch
    {
        0 => s_extremes[random.Next(s_extremes.Length)].ToString(),
        1 => "1.5",
        2 => "\"7\"",
        3 => "1e300",
        4 => (typical / Math.Max(1, random.Next(1, 64))).ToString(),
        _ => (typical + random.NextInt64(-(Math.Abs(typical / 4) + 1), Math.Abs(typical / 4) + 1)).ToString(),
    };
}
