using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// One straight cushion or pocket-jaw segment. The segments of a table form one closed polygon listed
/// clockwise, so that <see cref="Normal"/>, on the right of the direction from <see cref="LeftPoint"/> to
/// <see cref="RightPoint"/>, points onto the table. Setting the end points does not refresh the derived
/// fields; call <see cref="Refresh"/>.
/// </summary>
public class EdgeCollider : CollisionObject
{
    private static readonly FixedNumber _two = 2;

    private Point2D _normal;
    private Point2D _pos;

    public EdgeCollider(Point2D left, Point2D right)
    {
        Friction = FixedNumber.FromRaw(858993459);
        Restitution = FixedNumber.One;
        Id = Id.Create();
        LeftPoint = left;
        RightPoint = right;
        Refresh();
    }

    public Point2D LeftPoint { get; set; }

    public Point2D RightPoint { get; set; }

    /// <summary>Cushion friction: turns side spin into sideways speed on a bank.</summary>
    public FixedNumber Friction { get; set; }

    /// <summary>Scales the whole rebound velocity.</summary>
    public FixedNumber Restitution { get; set; }

    /// <summary>(smaller x, larger x) of the end points.</summary>
    public Point2D XRange { get; private set; }

    /// <summary>(smaller y, larger y) of the end points.</summary>
    public Point2D YRange { get; private set; }

    /// <summary>Unit normal on the right of the direction from the left to the right point.</summary>
    public Point2D Normal => _normal;

    /// <summary>(A, B, C) of the segment's line A·x + B·y + C = 0.</summary>
    public Point3D LineEquation { get; private set; }

    public Id Id { get; private set; }

    /// <summary>The midpoint.</summary>
    public Point2D Position => _pos;

    /// <summary>Recomputes the normal, ranges, midpoint and line equation from the end points.</summary>
    public void Refresh()
    {
        Point2D l = LeftPoint;
        Point2D r = RightPoint;
        _normal = new Point2D(r.Y - l.Y, -(r.X - l.X));
        XRange = r.X < l.X ? new Point2D(r.X, l.X) : new Point2D(l.X, r.X);
        YRange = r.Y < l.Y ? new Point2D(r.Y, l.Y) : new Point2D(l.Y, r.Y);
        _pos = new Point2D((r.X + l.X) / _two, (r.Y + l.Y) / _two);
        LineEquation = MathUtility.GetLineEquation(r - l, l);
        _normal.Normalized();
    }
}
