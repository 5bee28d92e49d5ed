using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Table;

namespace Halden.Game.Balls;

/// <summary>
/// A numbered ball and its body. As motion state it sees every committed fixed step, so a ball that crosses a
/// pot line between two frames is caught in the step it crosses, not only where the frame leaves it.
/// </summary>
public sealed class Ball : SMotionState
{
    private readonly PotLine[] _potLines;

    internal Ball(int number, SRigidbody body, PotLine[] potLines)
    {
        Number = number;
        Body = body;
        _potLines = potLines;
        body.SetMotionState(this);
    }

    public int Number { get; }

    public BallGroup Group => BallSet.GroupOf(Number);

    public SRigidbody Body { get; }

    /// <summary>False once potted (until the cue ball is put back in hand).</summary>
    public bool OnTable { get; internal set; } = true;

    /// <summary>The pocket this ball has dropped into during the current step, or -1.</summary>
    public int DroppedInto { get; internal set; } = -1;

    public Point2D Position => Body.Position;

    public SQuaternion Rotation => Body.Rotation;

    public bool Moving => OnTable && !Body.Sleep;

    public void UpdateWorldTransform(Point2D position, SQuaternion rotation)
    {
        if (DroppedInto >= 0) return;
        for (int i = 0; i < _potLines.Length; i++)
        {
            if (_potLines[i].Passed(position))
            {
                DroppedInto = i;
                return;
            }
        }
    }

    internal void Reset(Point2D position)
    {
        Body.Position = position;
        Body.Velocity = default;
        Body.AngularVelocity = default;
        Body.Sleep = true;
        Body.LastIsSleep = true;
        DroppedInto = -1;
        OnTable = true;
    }

    internal void CopyStateFrom(Ball other)
    {
        Body.CopyMotionFrom(other.Body);
        OnTable = other.OnTable;
        DroppedInto = other.DroppedInto;
    }
}
