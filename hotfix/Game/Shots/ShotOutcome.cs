using Halden.Game.Balls;

namespace Halden.Game.Shots;

/// <summary>What happened during one shot, as far as the rules care.</summary>
public sealed class ShotOutcome
{
    private readonly List<int> _potted = [];
    private readonly List<int> _pockets = [];

    /// <summary>The first ball the cue ball touched, or -1 when it touched none.</summary>
    public int FirstHit { get; set; } = -1;

    /// <summary>Some ball reached a cushion after the cue ball's first contact.</summary>
    public bool RailAfterContact { get; set; }

    /// <summary>Object balls that reached a cushion at any time in the shot, bit n for ball n.</summary>
    public int CushionBalls { get; set; }

    /// <summary>The pocket the shooter called for the eight, or -1.</summary>
    public int CalledPocket { get; set; } = -1;

    /// <summary>The balls potted, in the order they dropped.</summary>
    public IReadOnlyList<int> Potted => _potted;

    /// <summary>The pocket each of <see cref="Potted"/> dropped into.</summary>
    public IReadOnlyList<int> Pockets => _pockets;

    public int CushionBallCount => int.PopCount(CushionBalls);

    public bool CueBallPotted => _potted.Contains(BallSet.CueBall);

    public bool EightPotted => _potted.Contains(BallSet.EightBall);

    public void AddPotted(int number, int pocket)
    {
        _potted.Add(number);
        _pockets.Add(pocket);
    }

    public void Clear()
    {
        FirstHit = -1;
        RailAfterContact = false;
        CushionBalls = 0;
        CalledPocket = -1;
        _potted.Clear();
        _pockets.Clear();
    }

    /// <summary>A copy that keeps what this one says after the table plays on.</summary>
    public ShotOutcome Copy()
    {
        var copy = new ShotOutcome { FirstHit = FirstHit, RailAfterContact = RailAfterContact, CushionBalls = CushionBalls, CalledPocket = CalledPocket };
        copy._potted.AddRange(_potted);
        copy._pockets.AddRange(_pockets);
        return copy;
    }

    /// <summary>An outcome written out, for rule tables and scripted shots: every ball into pocket 0.</summary>
    public static ShotOutcome Of(int firstHit, bool rail, params int[] potted)
    {
        var outcome = new ShotOutcome { FirstHit = firstHit, RailAfterContact = rail };
        foreach (int n in potted) outcome.AddPotted(n, 0);
        return outcome;
    }

    public override string ToString() =>
        $"first {FirstHit}, rail {RailAfterContact}, cushions {CushionBallCount}, called {CalledPocket}, potted [{string.Join(",", _potted)}] into [{string.Join(",", _pockets)}]";
}
