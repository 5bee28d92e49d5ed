using Halden.Game.Balls;

namespace Halden.Game.Shots;

/// <summary>What happened during one shot, as far as the rules care.</summary>
public sealed class ShotOutcome
{
    private readonly List<int> _potted = [];

    /// <summary>The first ball the cue ball touched, or -1 when it touched none.</summary>
    public int FirstHit { get; set; } = -1;

    /// <summary>Some ball reached a cushion after the cue ball's first contact.</summary>
    public bool RailAfterContact { get; set; }

    /// <summary>The balls potted, in the order they dropped.</summary>
    public IReadOnlyList<int> Potted => _potted;

    public bool CueBallPotted => _potted.Contains(BallSet.CueBall);

    public bool EightPotted => _potted.Contains(BallSet.EightBall);

    public void AddPotted(int number) => _potted.Add(number);

    public void Clear()
    {
        FirstHit = -1;
        RailAfterContact = false;
        _potted.Clear();
    }

    /// <summary>An outcome written out, for rule tables and scripted shots.</summary>
    public static ShotOutcome Of(int firstHit, bool rail, params int[] potted)
    {
        var outcome = new ShotOutcome { FirstHit = firstHit, RailAfterContact = rail };
        outcome._potted.AddRange(potted);
        return outcome;
    }

    public override string ToString() =>
        $"first {FirstHit}, rail {RailAfterContact}, potted [{string.Join(",", _potted)}]";
}
