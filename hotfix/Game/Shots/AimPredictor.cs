using System.Numerics;
using Halden.Game.Balls;
using Halden.Game.Table;

namespace Halden.Game.Shots;

/// <summary>
/// Plays the lined-up shot on a copy of the table until the cue ball's first contact: the cue ball's path, the
/// ghost ball where it touches a ball, and the direction that ball takes. Being the same physics, the
/// prediction is what the shot does.
/// </summary>
public sealed class AimPredictor
{
    private const int MaxSteps = 480;
    private readonly TableWorld _scratch = new();
    private readonly List<Vector2> _path = [];

    public IReadOnlyList<Vector2> Path => _path;

    /// <summary>The cue ball's centre at its first contact with a ball, if it makes one.</summary>
    public Vector2? Ghost { get; private set; }

    /// <summary>How far and which way the struck ball moves in the first half second.</summary>
    public Vector2? ObjectLine { get; private set; }

    public int FirstHit { get; private set; } = -1;

    public void Predict(TableWorld table, Shot shot)
    {
        _scratch.CopyFrom(table);
        _scratch.Strike(shot);
        _path.Clear();
        Ghost = null;
        ObjectLine = null;
        FirstHit = -1;
        Ball cue = _scratch.CueBall;
        _path.Add(TableWorld.ToVector(cue.Position));
        for (int i = 0; i < MaxSteps && _scratch.IsMoving; i++)
        {
            _scratch.Advance(TableWorld.FixStep);
            if (!cue.OnTable) break;
            Vector2 at = TableWorld.ToVector(cue.Position);
            if (i % 4 == 0 || _scratch.Outcome.FirstHit >= 0) _path.Add(at);
            if (_scratch.Outcome.FirstHit < 0) continue;
            FirstHit = _scratch.Outcome.FirstHit;
            Ghost = at;
            Ball hit = _scratch.Balls[FirstHit];
            Vector2 from = TableWorld.ToVector(hit.Position);
            for (int k = 0; k < 60 && hit.OnTable && hit.Moving; k++) _scratch.Advance(TableWorld.FixStep);
            Vector2 line = TableWorld.ToVector(hit.Position) - from;
            if (line.LengthSquared() > 1e-6f) ObjectLine = line;
            break;
        }
    }
}
