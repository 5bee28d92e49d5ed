using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// A point or vector on the table plane: X along the table's length, Y across it. A mutable value type,
/// since <see cref="Clear"/> and <see cref="Normalized"/> work in place.
/// </summary>
public struct Point2D : IEquatable<Point2D>
{
    public FixedNumber X;
    public FixedNumber Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Point2D(FixedNumber x, FixedNumber y)
    {
        X = x;
        Y = y;
    }

    public Point2D(Point2D pt)
    {
        X = pt.X;
        Y = pt.Y;
    }

    /// <summary>X·X + Y·Y.</summary>
    public readonly FixedNumber SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y;
    }

    /// <summary>A new vector of length 1 in this direction, or (0, 0) for the zero vector.</summary>
    public readonly Point2D Normalize
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            FixedNumber m = Magnitude();
            return m != FixedNumber.Zero ? new Point2D(X / m, Y / m) : default;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Point2D operator +(Point2D a, Point2D b) => new(a.X + b.X, a.Y + b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Point2D operator -(Point2D a, Point2D b) => new(a.X - b.X, a.Y - b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Point2D operator *(Point2D v, FixedNumber k) => new(v.X * k, v.Y * k);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Point2D operator *(FixedNumber k, Point2D v) => new(v.X * k, v.Y * k);

    public static Point2D operator /(Point2D v, FixedNumber k) => new(v.X / k, v.Y / k);

    public static Point2D operator /(Point2D a, Point2D b) => new(a.X / b.X, a.Y / b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Point2D a, Point2D b) => a.X == b.X && a.Y == b.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Point2D a, Point2D b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Dot(Point2D a, Point2D b) => a.X * b.X + a.Y * b.Y;

    /// <summary>(f·n.X + d.X, f·n.Y + d.Y) with f = (−2)·Dot(n, d).</summary>
    public static Point2D Reflect(Point2D inDirection, Point2D inNormal)
    {
        FixedNumber f = -2 * Dot(inNormal, inDirection);
        return new Point2D(f * inNormal.X + inDirection.X, f * inNormal.Y + inDirection.Y);
    }

    /// <summary>The angle between two vectors in radians, 0 to π; 0 when either is the zero vector.</summary>
    public static FixedNumber Radian(Point2D from, Point2D to)
    {
        FixedNumber m = FixedNumber.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (m == FixedNumber.Zero)
        {
            return FixedNumber.Zero;
        }

        return FixedNumber.Acos(Clamp(Dot(from, to) / m, -1, 1));
    }

    /// <summary>Radian(from, to)·Pi: the product with π, not a conversion to degrees.</summary>
    public static FixedNumber Angle(Point2D from, Point2D to) => Radian(from, to) * FixedNumber.Pi;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Clamp(FixedNumber value, FixedNumber min, FixedNumber max)
    {
        if (value < min)
        {
            return min;
        }

        return max < value ? max : value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly FixedNumber Magnitude() => FixedNumber.Sqrt(SqrMagnitude);

    public void Clear()
    {
        X = FixedNumber.Zero;
        Y = FixedNumber.Zero;
    }

    /// <summary>Scales this vector to length 1 in place; the zero vector stays zero.</summary>
    public void Normalized()
    {
        FixedNumber m = Magnitude();
        if (m != FixedNumber.Zero)
        {
            X /= m;
            Y /= m;
        }
        else
        {
            Clear();
        }
    }

    public readonly bool Equals(Point2D other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Point2D other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => "{" + X + "," + Y + "}";
}
