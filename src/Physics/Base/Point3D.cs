using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// A three-dimensional vector: angular velocity, Euler angles or a line equation. For spins the Y axis is
/// vertical, the table point (x, y) being (x, height, y). A mutable value type, since <see cref="Clear"/>
/// and <see cref="Normalized"/> work in place.
/// </summary>
public struct Point3D
{
    public FixedNumber X;
    public FixedNumber Y;
    public FixedNumber Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Point3D(FixedNumber x, FixedNumber y, FixedNumber z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Point3D(Point3D pt)
    {
        X = pt.X;
        Y = pt.Y;
        Z = pt.Z;
    }

    /// <summary>Dot(v, v).</summary>
    public readonly FixedNumber SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Dot(this, this);
    }

    /// <summary>A new vector of length 1 in this direction, or the zero vector for the zero vector.</summary>
    public readonly Point3D Normalize
    {
        get
        {
            Point3D copy = this;
            copy.Normalized();
            return copy;
        }
    }

    public static Point3D operator +(Point3D a, Point3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Point3D operator -(Point3D a, Point3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Point3D operator *(Point3D v, FixedNumber k) => new(v.X * k, v.Y * k, v.Z * k);

    public static Point3D operator *(FixedNumber k, Point3D v) => new(v.X * k, v.Y * k, v.Z * k);

    public static Point3D operator /(Point3D v, FixedNumber k) => new(v.X / k, v.Y / k, v.Z / k);

    public static Point3D operator /(Point3D a, Point3D b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Dot(Point3D lhs, Point3D rhs) => lhs.X * rhs.X + lhs.Y * rhs.Y + lhs.Z * rhs.Z;

    public static Point3D Cross(Point3D lhs, Point3D rhs) => new(
        lhs.Y * rhs.Z - lhs.Z * rhs.Y,
        lhs.Z * rhs.X - lhs.X * rhs.Z,
        lhs.X * rhs.Y - lhs.Y * rhs.X);

    /// <summary>
    /// v − n·Dot(v, n) when Dot(n, n) &gt; 0, otherwise v. There is no division by Dot(n, n), so the
    /// projection is exact only for a unit normal.
    /// </summary>
    public static Point3D ProjectVectorOnPlane(Point3D vector, Point3D planeNormal)
    {
        if (Dot(planeNormal, planeNormal) > FixedNumber.Zero)
        {
            FixedNumber d = Dot(vector, planeNormal);
            return new Point3D(
                vector.X - planeNormal.X * d,
                vector.Y - planeNormal.Y * d,
                vector.Z - planeNormal.Z * d);
        }

        return vector;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly FixedNumber Magnitude() => FixedNumber.Sqrt(Dot(this, this));

    public void Clear()
    {
        X = FixedNumber.Zero;
        Y = FixedNumber.Zero;
        Z = FixedNumber.Zero;
    }

    /// <summary>Scales this vector to length 1 in place; the zero vector stays zero.</summary>
    public void Normalized()
    {
        FixedNumber m = Magnitude();
        if (m != FixedNumber.Zero)
        {
            X /= m;
            Y /= m;
            Z /= m;
        }
        else
        {
            Clear();
        }
    }

    public override readonly string ToString() => "{" + X + "," + Y + "," + Z + "}";
}
