/*
 * Supplies the plane geometry behind the ball step and the cushion search.
 */
namespace Halden.Bench.Physics;

/// <summary>The double-precision counterpart of the table-plane vector, for the step benchmark only.</summary>
internal struct DoubleVector
{
    public double X;
    public double Y;

    public DoubleVector(double x, double y)
    {
        X = x;
        Y = y;
    }

    public readonly double SqrMagnitude => X * X + Y * Y;

    public readonly double Magnitude() => Math.Sqrt(X * X + Y * Y);

    /// <summary>
    /// The zero vector stays zero, which lets DoubleBall normalize a missing spin or slip without
    /// NaN.
    /// </summary>
    public readonly DoubleVector Normalize
    {
        get
        {
            double m = Magnitude();
            return m != 0 ? new DoubleVector(X / m, Y / m) : default;
        }
    }

    public static double Dot(DoubleVector a, DoubleVector b) => a.X * b.X + a.Y * b.Y;

    /// <summary>
    /// n must have unit length: (3,-4) against (0,1) gives (3,4).
    /// </summary>
    public static DoubleVector Reflect(DoubleVector d, DoubleVector n)
    {
        double f = -2 * Dot(n, d);
        return new DoubleVector(f * n.X + d.X, f * n.Y + d.Y);
    }

    public static double Radian(DoubleVector from, DoubleVector to)
    {
        double m = Math.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp.
        return m == 0 ? 0 : Math.Acos(Math.Clamp(Dot(from, to) / m, -1, 1));
    }

    /// <summary>
    /// Distance from point to the line through the origin along direct: (3,4) against (1,0) gives
    /// 4.
    /// </summary>
    public static double Distance(DoubleVector direct, DoubleVector point) =>
        point.Magnitude() * Math.Sin(Radian(direct, point));

    public static DoubleVector CollidePoint(
        double distance, DoubleVector linePoint, DoubleVector center, double radius, DoubleVector direct)
    {
        double ax = center.X - linePoint.X;
        double ay = center.Y - linePoint.Y;
        double c = ax * direct.Y - direct.X * ay;
        // The sign of c tells on which side of the line the centre lies, and so which way its foot
        // is.
        DoubleVector foot = c > 0
            ? new DoubleVector(center.X - distance * direct.Y, center.Y + distance * direct.X)
            : new DoubleVector(center.X + distance * direct.Y, center.Y - distance * direct.X);
        // Steps back from the foot to where the path first meets the circle. Centre (5,3), radius
        // 5 and direction (1,0) through the origin give foot (5,0), h = 4 and point (1,0). direct
        // must be a unit vector, and a distance above radius gives NaN.
        double h = Math.Sqrt(radius * radius - distance * distance);
        return new DoubleVector(foot.X - h * direct.X, foot.Y - h * direct.Y);
    }

    /// <summary>(A, B, C) of the line through pos along direct.</summary>
    public static (double A, double B, double C) LineEquation(DoubleVector direct, DoubleVector pos)
    {
        if (Math.Abs(direct.X) > 0)
        {
            double k = -direct.Y / direct.X;
            return (k, 1, -k * pos.X - pos.Y);
        }

        return (1, 0, -pos.X);
    }
}
