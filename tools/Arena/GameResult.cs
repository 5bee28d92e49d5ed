namespace Halden.Tools.Arena;

/// <summary>What one game (or one run-out table) gave, per side: index 0 is A, 1 is B.</summary>
internal sealed class GameResult
{
    /// <summary>0 when A won, 1 when B won, -1 when nobody won within the shot limit (or the run-out failed).</summary>
    public int Winner { get; set; } = -1;

    /// <summary>Which side broke (or shot the run-out).</summary>
    public int Breaker { get; set; }

    /// <summary>The breaker won without the other side taking a shot.</summary>
    public bool BreakAndRun { get; set; }

    public int Shots { get; set; }

    public int[] Visits { get; } = new int[2];

    public int[] Balls { get; } = new int[2];

    public int[] Fouls { get; } = new int[2];

    public List<double>[] Think { get; } = [[], []];
}
