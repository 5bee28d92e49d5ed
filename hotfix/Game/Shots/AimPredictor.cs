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
    private const int MaxLineSteps = 60;

    // A step turning the struck ball by more than about 3 degrees ends its straight first leg.
    private const float StraightCosine = 0.9986f;
    private readonly TableWorld _scratch = new();
    private readonly List<Vector2> _path = [];

    public IReadOnlyList<Vector2> Path => _path;

    /// <summary>The cue ball's centre at its first contact with a ball, if it makes one.</summary>
    public Vector2? Ghost { get; private set; }

    /// <summary>Which way and how far the struck ball runs in its first half second, up to its first cushion or ball.</summary>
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
            ObjectLine = StruckBallLine(_scratch.Balls[FirstHit]);
            break;
        }
    }

    // Only the straight first leg: a hard-hit ball reaches a cushion and comes back within the half second, and
    // its displacement over all of it would point the wrong way.
    private Vector2? StruckBallLine(Ball hit)
    {
        Vector2 from = TableWorld.ToVector(hit.Position);
        Vector2 at = from;
        Vector2 heading = Vector2.Zero;
        for (int k = 0; k < MaxLineSteps && hit.OnTable && hit.Moving; k++)
        {
            _scratch.Advance(TableWorld.FixStep);
            Vector2 next = TableWorld.ToVector(hit.Position);
            Vector2 step = next - at;
            if (step.LengthSquared() < 1e-12f) continue;
            step = Vector2.Normalize(step);
            if (heading == Vector2.Zero) heading = step;
            else if (Vector2.Dot(heading, step) < StraightCosine) break;
            at = next;
        }

        Vector2 line = at - from;
        return line.LengthSquared() > 1e-6f ? line : null;
    }
}
