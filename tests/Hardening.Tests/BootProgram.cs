using System.Diagnostics;
using Halden.Tests.Support;

namespace Hardening.Tests;

/// <summary>How one run of the desktop program ended: the last dialog, the exit code, the peak resident memory.</summary>
internal sealed record BootProgramOutcome(string? Dialog, int ExitCode, long PeakRssKiB, string[] Lines)
{
    public const string DialogPrefix = "dialog: ";

    /// <summary>Runs of <see cref="RunAllAsync"/> at once: each has its install, server and port, so they only share the machine.</summary>
    public const int AtOnce = 4;

    /// <summary>
    /// Runs the built program with <paramref name="arguments"/> and <c>--quit-on-error-dialog</c> to its end (its
    /// error dialog, else its --frames), sampling its peak resident set (VmHWM) until it exits.
    /// </summary>
    public static async Task<BootProgramOutcome> RunAsync(string[] arguments, TimeSpan limit)
    {
        using DesktopLaunch run = DesktopLaunch.StartInTestOutput([.. arguments, "--quit-on-error-dialog"]);
        long peak = 0;
        var clock = Stopwatch.StartNew();
        while (!run.HasExited && clock.Elapsed < limit)
        {
            peak = Math.Max(peak, PeakRss(run.Id));
            await Task.Delay(TimeSpan.FromMilliseconds(50));
        }
        if (!run.HasExited)
        {
            run.Kill();
            return new BootProgramOutcome("(still running after " + limit.TotalSeconds + " s)", -1, peak, run.Lines);
        }
        // Drains the output.
        run.WaitForExit(limit);
        string[] lines = run.Lines;
        string? dialog = lines.LastOrDefault(l => l.StartsWith(DialogPrefix, StringComparison.Ordinal))?[DialogPrefix.Length..];
        return new BootProgramOutcome(dialog, run.ExitCode, peak, lines);
    }

    /// <summary>Every run of <paramref name="runs"/>, <see cref="AtOnce"/> at a time; the outcomes in the order of the runs.</summary>
    public static async Task<BootProgramOutcome[]> RunAllAsync(IReadOnlyList<string[]> runs, TimeSpan limit)
    {
        var outcomes = new BootProgramOutcome[runs.Count];
        await Parallel.ForAsync(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = AtOnce },
            async (i, _) => outcomes[i] = await RunAsync(runs[i], limit));
        return outcomes;
    }

    /// <summary>The process's peak resident set in KiB so far; 0 once it is gone.</summary>
    private static long PeakRss(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Exited between the check and the read.
        }
        return 0;
    }
}
