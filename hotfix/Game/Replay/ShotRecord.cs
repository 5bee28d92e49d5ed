namespace Halden.Game.Replay;

/// <summary>
/// One recorded shot, every number a raw fixed-point value: the struck ball, impulse and offset, the cue ball
/// spot when it was in hand, the pocket called, the step time of every frame until rest (run-length pairs [raw, count]) and the
/// hash of the ball states at rest, then the balls spotted again.
/// </summary>
public sealed class ShotRecord
{
    public int Ball { get; set; }

    public long[] Impulse { get; set; } = [0, 0];

    public long[] Offset { get; set; } = [0, 0];

    public long[]? CueBallAt { get; set; }

    /// <summary>The pocket called for the eight, when one was.</summary>
    public int? Pocket { get; set; }

    /// <summary>Balls put back on their spot at rest after the shot (the eight potted on the break).</summary>
    public int[]? Respotted { get; set; }

    public List<long[]> Steps { get; set; } = [];

    public string Hash { get; set; } = "";

    /// <summary>Appends one frame's step time, extending the last run when it repeats.</summary>
    public void AddStep(long raw)
    {
        if (Steps.Count > 0 && Steps[^1][0] == raw)
        {
            Steps[^1][1]++;
            return;
        }

        Steps.Add([raw, 1]);
    }

    public IEnumerable<long> EachStep()
    {
        foreach (long[] run in Steps)
        {
            for (long i = 0; i < run[1]; i++)
            {
                yield return run[0];
            }
        }
    }
}
