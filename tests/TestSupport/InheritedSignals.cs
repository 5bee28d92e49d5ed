using System.Globalization;

namespace Halden.Tests.Support;

/// <summary>
/// Signals this process ignores from its start. A shell starts background jobs with SIGINT ignored, every child
/// inherits that, and a program that respects it (as .NET does) never sees a Ctrl-C.
/// </summary>
public static class InheritedSignals
{
    private const int Interrupt = 2;

    public const string InterruptIgnoredReason =
        "SIGINT is ignored in this test run (started in the background, e.g. with &), and so in every program it " +
        "starts: a Ctrl-C cannot reach them. Run the tests in the foreground to include this case.";

    /// <summary>True when SIGINT is ignored here (Linux: the SigIgn mask of /proc/self/status).</summary>
    public static bool InterruptIgnored { get; } = IsIgnored(Interrupt);

    private static bool IsIgnored(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        string? line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
               && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong mask)
               && (mask & (1UL << (signal - 1))) != 0;
    }
}
