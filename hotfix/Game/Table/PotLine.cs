using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Game.Table;

/// <summary>A pocket's pot line in fixed point, so that whether a ball dropped is decided the same everywhere.</summary>
internal readonly struct PotLine
{
    private readonly Point2D _middle;
    private readonly Point2D _outward;
    private readonly Point2D _along;
    private readonly FixedNumber _halfLength;

    public PotLine(Pocket pocket)
    {
        var a = new Point2D((FixedNumber)pocket.PotLineA.X, (FixedNumber)pocket.PotLineA.Y);
        var b = new Point2D((FixedNumber)pocket.PotLineB.X, (FixedNumber)pocket.PotLineB.Y);
        _middle = new Point2D((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        _outward = new Point2D((FixedNumber)pocket.Outward.X, (FixedNumber)pocket.Outward.Y).Normalize;
        _along = new Point2D(-_outward.Y, _outward.X);
        _halfLength = (b - a).Magnitude() / 2 + (FixedNumber)TableGeometry.BallRadius;
    }

    /// <summary>The centre is beyond the line, inside the pocket's width.</summary>
    public bool Passed(Point2D centre)
    {
        Point2D d = centre - _middle;
        return Point2D.Dot(d, _outward) > FixedNumber.Zero && FixedNumber.Abs(Point2D.Dot(d, _along)) <= _halfLength;
    }
}
