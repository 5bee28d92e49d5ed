/*
 * Tests the command-line tool from outside, by starting shotsim.dll through dotnet and judging its
 * exit code, standard output and standard error. Run starts the process and collects all three;
 * Scenario writes input files, which the tests delete in a finally block, while the samples are
 * read from the output folder. The expected codes are 0 for success, 2 for a command line or
 * scenario that is refused, and 3 for an arithmetic error during the simulation.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using ScenarioLimits = Halden.Tools.ShotSim.Scenario;

namespace Halden.Tools.ShotSim.Tests;

/// <summary>
/// Runs the built tool in its own process: identifiers come from a process-wide counter, so only a fresh
/// process gives a scenario its reproducible trace.
/// </summary>
public class ShotSimProcessTests
{
    /// <summary>
    /// Must stay above s_sampleNames: static initialisers run in textual order, and that one builds
    /// its path from this.
    /// </summary>
    private static readonly string s_baseDir = AppContext.BaseDirectory;

    /// <summary>
    /// Sorted because the file system may list files in any order and AllFourSamplesShip compares
    /// the whole list. A new sample joins the theory by itself, but that test must name it too.
    /// </summary>
    private static readonly string[] s_sampleNames =
        [.. Directory.GetFiles(Path.Combine(s_baseDir, "samples"), "*.json").Select(Path.GetFileName).OfType<string>().Order()];

    public static TheoryData<string> Samples => new(s_sampleNames);

    private static (int ExitCode, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = s_baseDir,
        };
        start.ArgumentList.Add(Path.Combine(s_baseDir, "shotsim.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, a child that filled the second pipe would block and never
        // close the first.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>
    /// Writes the text to a uniquely named temporary file, which the caller deletes. The method's
    /// name hides the tool's Scenario type inside this class, hence the ScenarioLimits alias.
    /// </summary>
    private static string Scenario(string json)
    {
        string path = Path.Combine(Path.GetTempPath(), "shotsim-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void AllFourSamplesShip()
    {
        Assert.Equal(
            ["bank_spin.json", "break.json", "fast_through_resting.json", "resting_overlap.json"],
            s_sampleNames);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void SampleGivesOneTraceLinePerCallAndTheSameHashEveryRun(string sample)
    {
        string path = Path.Combine(s_baseDir, "samples", sample);
        using JsonDocument scenario = JsonDocument.Parse(File.ReadAllText(path));
        int calls = scenario.RootElement.GetProperty("calls").GetProperty("count").GetInt32();
        int balls = scenario.RootElement.GetProperty("balls").GetArrayLength();

        (int code, string trace, string errors) = Run(path);
        (int code1, string hash1, _) = Run("--hash", path);
        (int code2, string hash2, _) = Run(path, "--hash");

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        string[] lines = trace.Split('\n');
        // Splitting n lines that each end in a newline gives n + 1 pieces, the last one empty, so
        // a missing final newline or an extra line is caught.
        Assert.Equal(calls + 1, lines.Length);
        Assert.Equal("", lines[^1]);
        for (int i = 0; i < calls; i++)
        {
            using JsonDocument line = JsonDocument.Parse(lines[i]);
            Assert.Equal(i, line.RootElement.GetProperty("call").GetInt32());
            JsonElement ballRows = line.RootElement.GetProperty("balls");
            Assert.Equal(balls, ballRows.GetArrayLength());
            Assert.All(ballRows.EnumerateArray(), row => Assert.Equal(13, row.GetArrayLength()));
            Assert.All(line.RootElement.GetProperty("contacts").EnumerateArray(), row => Assert.Equal(4, row.GetArrayLength()));
        }

        Assert.Equal(0, code1);
        Assert.Equal(0, code2);
        Assert.Matches("^[0-9a-f]{64}\n$", hash1);
        Assert.Equal(hash1, hash2);
        // The hash covers the whole trace as UTF-8, final newline included. Trace and hashes come
        // from separate processes, so a match also shows that the runs repeat.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(trace))) + "\n", hash1);
    }

    [Fact]
    public void BreakScattersTheRackAndEveryBallFinallySleeps()
    {
        (int code, string trace, _) = Run(Path.Combine(s_baseDir, "samples", "break.json"));
        Assert.Equal(0, code);
        string[] lines = trace.TrimEnd('\n').Split('\n');

        int contacts = lines.Sum(l => JsonDocument.Parse(l).RootElement.GetProperty("contacts").GetArrayLength());
        Assert.True(contacts > 15, $"{contacts} contacts");
        using JsonDocument last = JsonDocument.Parse(lines[^1]);
        // Index 12 is the last of a ball's 13 values; 1 is taken here to mean asleep.
        Assert.All(last.RootElement.GetProperty("balls").EnumerateArray(), row => Assert.Equal(1, row[12].GetInt32()));
    }

    /// <summary>
    /// Only the first case is broken JSON; the others parse and must be refused for their content.
    /// Even with --hash nothing may reach standard output.
    /// </summary>
    [Theory]
    [InlineData("{\"balls\": [], \"calls\": ")] // not JSON
    [InlineData("{\"balls\": []}")] // no calls
    [InlineData("{\"balls\": [{\"x\": 0, \"y\": 0, \"mass\": 1.5, \"radius\": 1}], \"calls\": {\"count\": 1, \"stepTime\": 1, \"fixStepTime\": 1}}")]
    [InlineData("{\"walls\": [[0, 0, 1, 1]], \"balls\": [], \"calls\": {\"count\": 1, \"stepTime\": 1, \"fixStepTime\": 1}}")]
    [InlineData("{\"balls\": [], \"shots\": [{\"beforeCall\": 0, \"ball\": 0, \"impulse\": [1, 0]}], \"calls\": {\"count\": 1, \"stepTime\": 1, \"fixStepTime\": 1}}")]
    public void UnreadableScenarioExitsWithTwo(string json)
    {
        string path = Scenario(json);
        try
        {
            (int code, string stdout, string stderr) = Run("--hash", path);

            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.StartsWith("shotsim: cannot read scenario", stderr);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The parameters are long so that a case can go up to long.MaxValue. In the raw string with
    /// three dollar signs {{{ }}} marks a value, and shorter runs of braces stay JSON text.
    /// </summary>
    private static string OneBall(long count, long stepTime, long fixStepTime) =>
        $$$"""{"balls": [{"x": 0, "y": 0, "mass": 4294967296, "radius": 1073741824}], "calls": {"count": {{{count}}}, "stepTime": {{{stepTime}}}, "fixStepTime": {{{fixStepTime}}}}}""";

    public static TheoryData<string, string> OverLimits
    {
        get
        {
            string ball = """{"x": 0, "y": 0, "mass": 4294967296, "radius": 1073741824}""";
            string manyBalls = $$$"""{"balls": [{{{string.Join(",", Enumerable.Repeat(ball, ScenarioLimits.MaxBalls + 1))}}}], "calls": {"count": 1, "stepTime": 1, "fixStepTime": 1}}""";
            // 71582788 is twice 35791394, so such a call makes 2 steps, and int.MaxValue calls ask
            // for 2147483647 * 2 = 4294967294 in total. With a fixed step of 1 the same time asks
            // for 71582788 steps in one call. The last scenario is small but padded with spaces,
            // so only its length can be the cause.
            return new()
            {
                { OneBall(1, 71582788, 1), "calls.fixStepTime 1 asks for 71582788 fixed steps per call" },
                { OneBall(1, -71582788, 35791394), "calls.stepTime -71582788 is negative" },
                { OneBall(1, 71582788, -35791394), "calls.fixStepTime -35791394 is negative" },
                { OneBall(1, long.MaxValue, long.MaxValue), "calls.stepTime 9223372036854775807 overflows" },
                { OneBall(int.MaxValue, 71582788, 35791394), "calls.count 2147483647 asks for 4294967294 fixed steps in total" },
                { manyBalls, $"holds {ScenarioLimits.MaxBalls + 1} balls; at most {ScenarioLimits.MaxBalls}" },
                { OneBall(1, 1, 1) + new string(' ', ScenarioLimits.MaxFileBytes), "larger than 4 MiB" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void AScenarioBeyondTheLimitsIsRefusedWithTwoAndTheFieldNamed(string json, string message)
    {
        string path = Scenario(json);
        try
        {
            (int code, string stdout, string stderr) = Run("--hash", path);

            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.Contains(message, stderr);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AScenarioAtTheLimitsRuns()
    {
        // The step time is MaxStepsPerCall fixed steps long, and the count fills the total limit
        // as far as whole calls allow. The limit per call is thus inclusive: a check that refused
        // equality would fail here.
        string path = Scenario(OneBall(ScenarioLimits.MaxTotalSteps / ScenarioLimits.MaxStepsPerCall, ScenarioLimits.MaxStepsPerCall * 35791394, 35791394));
        try
        {
            (int code, string stdout, _) = Run("--hash", path);

            Assert.Equal(0, code);
            Assert.Matches("^[0-9a-f]{64}\n$", stdout);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingScenarioFileExitsWithTwo()
    {
        (int code, _, string stderr) = Run(Path.Combine(s_baseDir, "no-such-scenario.json"));

        Assert.Equal(2, code);
        Assert.Contains("no-such-scenario.json", stderr);
    }

    [Fact]
    public void ArithmeticErrorInAStepExitsWithThreeAndNamesTheCall()
    {
        // A fixed step of zero length divides by zero in the first call.
        string path = Scenario("""
            {"balls": [{"x": 0, "y": 0, "mass": 4294967296, "radius": 1073741824}],
             "calls": {"count": 3, "stepTime": 4294967296, "fixStepTime": 0}}
            """);
        try
        {
            (int code, string stdout, string stderr) = Run(path);

            // A zero fixed step gets past the scenario checks, unlike a negative one, and fails
            // only when the step is computed, hence 3 and not 2. No trace line comes before the
            // error.
            Assert.Equal(3, code);
            Assert.Equal("", stdout);
            Assert.Contains("call 0", stderr);
            Assert.Contains(nameof(DivideByZeroException), stderr);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The cases are no argument at all, an unknown option and two paths. The usage, not a
    /// complaint about a missing file, must come first.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--bogus", "x.json")]
    [InlineData("a.json", "b.json")]
    public void BadCommandLineExitsWithTheUsageAndTwo(params string[] args)
    {
        (int code, string stdout, string stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("usage: shotsim", stderr);
    }

    /// <summary>
    /// Help that was asked for goes to standard output, whereas the usage after a bad command line
    /// goes to standard error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndExitsWithZero(string option)
    {
        (int code, string stdout, _) = Run(option);

        Assert.Equal(0, code);
        Assert.StartsWith("usage: shotsim [--hash] SCENARIO.json", stdout);
    }

    /// <summary>
    /// The temporary folder exists, so the message must tell this case from a missing file.
    /// </summary>
    [Fact]
    public void AFolderAsTheScenarioSaysSo()
    {
        (int code, _, string stderr) = Run(Path.GetTempPath());

        Assert.Equal(2, code);
        Assert.Contains("that is a folder; name a scenario file", stderr);
    }
}
