namespace Halden.Game.Replay;

/// <summary>How a replay went: the shots replayed and the first whose hash differed (-1 when all matched).</summary>
public readonly record struct ReplayResult(int ShotsReplayed, int FirstMismatch)
{
    public bool AllMatch => FirstMismatch < 0;
}
