using System.Diagnostics;
using Halden.Tests.Support;

namespace Hardening.Tests;

/// <summary>
/// Runs one fuzz target from a fixed seed until its time budget or input cap is spent, and appends the
/// count of inputs tried to artifacts/reports/fuzz.txt (begun anew by each test run). Input i is made from seed + i, so a failing input
/// is reproduced by its index alone.
/// </summary>
public static class FuzzBudget
{
    private static readonly Lock s_reportLock = new();
    private static bool s_reported;

    public static int Run(string target, int seed, TimeSpan budget, int maxInputs, Action<Random, int> one)
    {
        var clock = Stopwatch.StartNew();
        int count = 0;
        while (count < maxInputs && clock.Elapsed < budget)
        {
            int index = count;
            try
            {
                one(new Random(seed + index), index);
            }
            catch (Exception ex)
            {
                throw new InvalidOperationException($"{target}: input {index} (seed {seed + index}) failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
            count++;
        }
        lock (s_reportLock)
        {
            // The report holds this run's targets only.
            string line = $"{target}: {count} inputs in {clock.Elapsed.TotalSeconds:F1} s (seed {seed})\n";
            if (s_reported) File.AppendAllText(RepoPaths.Report("fuzz.txt"), line);
            else File.WriteAllText(RepoPaths.Report("fuzz.txt"), line);
            s_reported = true;
        }
        return count;
    }

    /// <summary>
    /// <see cref="Run"/> on a worker, failing when one input takes longer than <paramref name="perInput"/>: a loop
    /// that never ends becomes a failure naming its input instead of a hung test run.
    /// </summary>
    public static int RunWatched(string target, int seed, TimeSpan budget, int maxInputs, TimeSpan perInput, Action<Random, int> one)
    {
        int current = -1;
        long started = Stopwatch.GetTimestamp();
        Task<int> run = Task.Run(() => Run(target, seed, budget, maxInputs, (random, index) =>
        {
            Volatile.Write(ref current, index);
            Interlocked.Exchange(ref started, Stopwatch.GetTimestamp());
            one(random, index);
        }));
        while (!run.Wait(TimeSpan.FromMilliseconds(200)))
        {
            if (Stopwatch.GetElapsedTime(Interlocked.Read(ref started)) > perInput)
                throw new TimeoutException($"{target}: input {Volatile.Read(ref current)} (seed {seed + Volatile.Read(ref current)}) did not finish within {perInput.TotalSeconds} s");
        }
        return run.GetAwaiter().GetResult();
    }

    /// <summary>Random bytes of a random length up to <paramref name="maxLength"/>.</summary>
    public static byte[] Bytes(Random random, int maxLength)
    {
        var bytes = new byte[random.Next(maxLength + 1)];
        random.NextBytes(bytes);
        return bytes;
    }
}
