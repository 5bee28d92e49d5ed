using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>Geometry helpers of the cushion set-up and the ball contact search.</summary>
public static class MathUtility
{
    /// <summary>
    /// A new closed polygon whose vertices move along their corner bisectors so that every edge moves by
    /// <paramref name="expand"/>; for a clockwise polygon a negative value moves the edges inward.
    /// </summary>
    /// <exception cref="DivideByZeroException">
    /// Two consecutive vertices coincide, a corner is straight, or the polygon has a single vertex.
    /// </exception>
    public static Point2D[] Expand(IReadOnlyList<Point2D> polygon, FixedNumber expand)
    {
        int count = polygon.Count;
        var result = new Point2D[count];
        for (int i = 0; i < count; i++)
        {
            Point2D p = polygon[i];
            Point2D prev = polygon[i == 0 ? count - 1 : i - 1];
            Point2D next = polygon[i == count - 1 ? 0 : i + 1];

            Point2D toPrev = prev - p;
            toPrev /= toPrev.Magnitude();
            Point2D toNext = next - p;
            toNext /= toNext.Magnitude();

            FixedNumber d = -expand / FixedNumber.Sqrt((1 - Point2D.Dot(toPrev, toNext)) / 2);
            Point2D s = toPrev + toNext;
            FixedNumber c = toPrev.X * toNext.Y - toPrev.Y * toNext.X;
            FixedNumber k = c < FixedNumber.Zero ? -d / s.Magnitude() : d / s.Magnitude();
            result[i] = new Point2D(s.X * k + p.X, s.Y * k + p.Y);
        }

        return result;
    }

    public static FixedNumber Clamp(FixedNumber value, FixedNumber min, FixedNumber max) =>
        Point2D.Clamp(value, min, max);

    /// <summary>
    /// (A, B, C) of the line A·x + B·y + C = 0 through pos along direct: (k, 1, (−k)·pos.X − pos.Y) with
    /// k = (−direct.Y) / direct.X, or (1, 0, −pos.X) for a vertical direction.
    /// </summary>
    public static Point3D GetLineEquation(Point2D direct, Point2D pos)
    {
        if (FixedNumber.Abs(direct.X) > FixedNumber.Zero)
        {
            FixedNumber k = -direct.Y / direct.X;
            return new Point3D(k, 1, -k * pos.X - pos.Y);
        }

        return new Point3D(1, 0, -pos.X);
    }

    /// <summary>
    /// True when with.X ≤ point.X ≤ with.Y and height.X &lt; point.Y ≤ height.Y: only the lower y bound is
    /// strict.
    /// </summary>
    public static bool IsPointInRect(Point2D point, Point2D with, Point2D height) =>
        with.X <= point.X && point.X <= with.Y && height.X < point.Y && point.Y <= height.Y;

    /// <summary>The distance of point, as a vector from the origin, from the line through the origin along direct.</summary>
    public static FixedNumber GetDistanceBetweenPointAndDirect(Point2D direct, Point2D point) =>
        point.Magnitude() * FixedNumber.Sin(Point2D.Radian(direct, point));

    /// <summary>
    /// The point where the line through linePoint along the unit vector direct first enters the circle;
    /// distance is the centre's perpendicular distance from the line and must not exceed radius.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">distance exceeds radius.</exception>
    public static Point2D GetCollidePointByCircleAndLine(
        FixedNumber distance, Point2D linePoint, Point2D center, FixedNumber radius, Point2D direct)
    {
        Point2D a = center - linePoint;
        FixedNumber c = a.X * direct.Y - direct.X * a.Y;
        Point2D foot = c > FixedNumber.Zero
            ? new Point2D(center.X - distance * direct.Y, center.Y + distance * direct.X)
            : new Point2D(center.X + distance * direct.Y, center.Y - distance * direct.X);
        FixedNumber h = FixedNumber.Sqrt(radius * radius - distance * distance);
        return new Point2D(foot.X - h * direct.X, foot.Y - h * direct.Y);
    }

    public static bool ProjectionCollisionDetection(Point2D a, Point2D b, FixedNumber dis) =>
        FixedNumber.Abs(a.X - b.X) <= dis && FixedNumber.Abs(a.Y - b.Y) <= dis;

    /// <summary>
    /// Whether every raw lies in −<paramref name="range"/> to <paramref name="range"/> − 1, for a power-of-two
    /// range: each raw offset by the range is below twice the range exactly when it has no bit at or above it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RawsWithin(long range, long a, long b, long c, long d) =>
        ((ulong)(a + range) | (ulong)(b + range) | (ulong)(c + range) | (ulong)(d + range)) < 2 * (ulong)range;

    /// <inheritdoc cref="RawsWithin(long, long, long, long, long)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RawsWithin(long range, long a, long b) =>
        ((ulong)(a + range) | (ulong)(b + range)) < 2 * (ulong)range;
}
