using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// An orientation quaternion (x, y, z vector part, w scalar part) in fixed-point. A mutable value type,
/// since <see cref="Normalize"/> works in place.
/// </summary>
public struct SQuaternion : IEquatable<SQuaternion>
{
    private static readonly FixedNumber _two = 2;
    private static readonly FixedNumber _half = FixedNumber.One / 2;

    public FixedNumber x;
    public FixedNumber y;
    public FixedNumber z;
    public FixedNumber w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public SQuaternion(FixedNumber x, FixedNumber y, FixedNumber z, FixedNumber w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static readonly SQuaternion Identity = new(0, 0, 0, 1);

    /// <summary>Sqrt(Dot(q, q)).</summary>
    public readonly FixedNumber Length
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => FixedNumber.Sqrt(Dot(this, this));
    }

    /// <summary>This quaternion times 1 / Length: one reciprocal, then four products.</summary>
    /// <exception cref="DivideByZeroException">The quaternion is zero.</exception>
    public readonly SQuaternion Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            FixedNumber dot = Dot(this, this);
            if (NearOne(dot, out long e) && WithinScaleRange(x, y, z, w))
            {
                return new SQuaternion(ScaleNearOne(x, e), ScaleNearOne(y, e), ScaleNearOne(z, e), ScaleNearOne(w, e));
            }

            FixedNumber k = InverseLength(dot);
            return new SQuaternion(x * k, y * k, z * k, w * k);
        }
    }

    /// <summary>
    /// One / Sqrt(<paramref name="dot"/>), to the raw. Within 2^16 raw of One, the square D of a quaternion
    /// that was of unit length a step before, the root of One + δ is One + floor(δ / 2) and the reciprocal of
    /// One + ε is One − ε (the terms of second order stay below an eighth and a quarter of a raw step), so
    /// neither the root nor the division is needed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static FixedNumber InverseLength(FixedNumber dot) =>
        NearOne(dot, out long e)
            ? FixedNumber.FromRaw(FixedNumber.One.RawValue - e)
            : FixedNumber.One / FixedNumber.Sqrt(dot);

    /// <summary>Whether <paramref name="dot"/> lies within 2^16 raw of One; then 1 / Sqrt(dot) is One − <paramref name="e"/> raw.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool NearOne(FixedNumber dot, out long e)
    {
        const long nearOne = 1L << 16;
        long delta = dot.RawValue - FixedNumber.One.RawValue;
        e = delta >> 1;
        return (ulong)(delta + nearOne) <= 2 * nearOne;
    }

    /// <summary>Every component below 2^40 raw in magnitude, where <see cref="ScaleNearOne"/> cannot wrap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool WithinScaleRange(FixedNumber x, FixedNumber y, FixedNumber z, FixedNumber w) =>
        MathUtility.RawsWithin(1L << 40, x.RawValue, y.RawValue, z.RawValue, w.RawValue);

    /// <summary>
    /// c times One − e raw, for |c| below 2^40 and |e| at most 2^15: the floored product of c and 2^32 − e over
    /// 2^32 is c + floor(−c·e / 2^32), one 64-bit product that cannot wrap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static FixedNumber ScaleNearOne(FixedNumber c, long e) =>
        FixedNumber.FromRaw(c.RawValue + ((-(c.RawValue * e)) >> 32));

    public readonly SQuaternion Conjugate => new(-x, -y, -z, w);

    /// <summary>The conjugate times 1 / Length; the true inverse for unit quaternions.</summary>
    /// <exception cref="DivideByZeroException">The quaternion is zero.</exception>
    public readonly SQuaternion Inverse => Conjugate * (FixedNumber.One / Length);

    /// <summary>
    /// Euler angles in degrees. Away from the poles X = Asin(s) with s = (−2)·(y·z − w·x); at |s| ≥ 1 the
    /// rotation about Z is folded into Y.
    /// </summary>
    public readonly Point3D ToEuler
    {
        get
        {
            FixedNumber s = -2 * (y * z - w * x);
            FixedNumber ex;
            FixedNumber ey;
            FixedNumber ez;
            if (FixedNumber.Abs(s) < FixedNumber.One)
            {
                ex = FixedNumber.Asin(s);
                ey = FixedNumber.Atan2(x * z + w * y, _half - x * x - y * y);
                ez = FixedNumber.Atan2(x * y + w * z, _half - x * x - z * z);
            }
            else
            {
                ex = _half * FixedNumber.Pi * s;
                ey = FixedNumber.Atan2(-x * z + w * y, _half - y * y - z * z);
                ez = FixedNumber.Zero;
            }

            FixedNumber toDegrees = FixedNumber.Rad2Deg;
            return new Point3D(ex * toDegrees, ey * toDegrees, ez * toDegrees);
        }
    }

    public readonly SQuaternion ToQuaternion => this;

    public static SQuaternion operator -(SQuaternion q) => new(-q.x, -q.y, -q.z, -q.w);

    public static SQuaternion operator +(SQuaternion a, SQuaternion b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    public static SQuaternion operator -(SQuaternion a, SQuaternion b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    public static SQuaternion operator *(FixedNumber k, SQuaternion q) => new(q.x * k, q.y * k, q.z * k, q.w * k);

    public static SQuaternion operator *(SQuaternion q, FixedNumber k) => new(q.x * k, q.y * k, q.z * k, q.w * k);

    /// <summary>Each component of q divided by k, the same as q / k.</summary>
    public static SQuaternion operator /(FixedNumber k, SQuaternion q) => q / k;

    public static SQuaternion operator /(SQuaternion q, FixedNumber k) => new(q.x / k, q.y / k, q.z / k, q.w / k);

    /// <summary>The Hamilton product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SQuaternion operator *(SQuaternion q1, SQuaternion q2) => new(
        q1.w * q2.x + q2.w * q1.x + q1.y * q2.z - q2.y * q1.z,
        q1.w * q2.y + q2.w * q1.y + q1.z * q2.x - q2.z * q1.x,
        q1.w * q2.z + q2.w * q1.z + q1.x * q2.y - q1.y * q2.x,
        q1.w * q2.w - q1.x * q2.x - q1.y * q2.y - q1.z * q2.z);

    /// <summary>Rotates v: the vector part of (q · (v, 0)) · Conjugate(q).</summary>
    public static Point3D operator *(Point3D v, SQuaternion q)
    {
        SQuaternion r = q * new SQuaternion(v.X, v.Y, v.Z, 0) * q.Conjugate;
        return new Point3D(r.x, r.y, r.z);
    }

    /// <summary>True when Dot(q1, q2) is at least 1, so q and −q are not equal.</summary>
    public static bool operator ==(SQuaternion q1, SQuaternion q2) => Dot(q1, q2) >= FixedNumber.One;

    public static bool operator !=(SQuaternion q1, SQuaternion q2) => !(q1 == q2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Dot(SQuaternion q1, SQuaternion q2) =>
        q1.x * q2.x + q1.y * q2.y + q1.z * q2.z + q1.w * q2.w;

    /// <summary>The rotation by <paramref name="angle"/> degrees about the unnormalised axis.</summary>
    public static SQuaternion FromAxisAngle(Point3D axis, FixedNumber angle) =>
        FromAxisRad(axis, angle * FixedNumber.Deg2Rad);

    /// <summary>The rotation by <paramref name="rad"/> radians about the axis, used unnormalised.</summary>
    public static SQuaternion FromAxisRad(Point3D axis, FixedNumber rad)
    {
        FixedNumber h = rad * _half;
        FixedNumber s = FixedNumber.Sin(h);
        return new SQuaternion(axis.X * s, axis.Y * s, axis.Z * s, FixedNumber.Cos(h));
    }

    /// <summary>The angle between two rotations in degrees; 0 when Dot(q1, q2) is at least 1.</summary>
    public static FixedNumber Angle(SQuaternion q1, SQuaternion q2)
    {
        FixedNumber d = Dot(q1, q2);
        if (d >= FixedNumber.One)
        {
            return FixedNumber.Zero;
        }

        return _two * FixedNumber.Acos(FixedNumber.Abs(Point2D.Clamp(d, -1, 1))) * FixedNumber.Rad2Deg;
    }

    /// <summary>
    /// Raises the rotation q to the power t: θ = Acos(q.w), φ = t·θ, the vector part scaled by
    /// Sin(φ) / Sin(θ) and w = Cos(φ). When Sin(θ) is 0 (θ is 0 or π, as for w = 1 or w = −1) there is
    /// no rotation axis to scale, and q is returned unchanged; a w outside −1 to 1 is left to Acos's range error.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">q.w lies outside −1 to 1.</exception>
    public static SQuaternion Exp(SQuaternion q, FixedNumber t)
    {
        FixedNumber theta = FixedNumber.Acos(q.w);
        FixedNumber sinTheta = FixedNumber.Sin(theta);
        if (sinTheta == FixedNumber.Zero)
        {
            return q;
        }

        FixedNumber phi = t * theta;
        FixedNumber k = FixedNumber.Sin(phi) / sinTheta;
        return new SQuaternion(q.x * k, q.y * k, q.z * k, FixedNumber.Cos(phi));
    }

    /// <summary>Exp(q2 · Conjugate(q1), t) · q1.</summary>
    public static SQuaternion Lerp(SQuaternion q1, SQuaternion q2, FixedNumber t) =>
        Exp(q2 * q1.Conjugate, t) * q1;

    /// <summary>
    /// Spherical interpolation the short way round; q1 when Dot(q1, q2) reaches 1. Below that Sin(Acos(d))
    /// never reads the table's zero entry, so the divisor is never zero.
    /// </summary>
    public static SQuaternion Slerp(SQuaternion q1, SQuaternion q2, FixedNumber t)
    {
        FixedNumber d = Dot(q1, q2);
        if (d < FixedNumber.Zero)
        {
            q2 = -q2;
            d = -d;
        }

        if (d >= FixedNumber.One)
        {
            return q1;
        }

        FixedNumber theta = FixedNumber.Acos(d);
        FixedNumber s = FixedNumber.Sin(theta);
        FixedNumber k1 = FixedNumber.Sin((FixedNumber.One - t) * theta) / s;
        FixedNumber k2 = FixedNumber.Sin(t * theta) / s;
        return k1 * q1 + k2 * q2;
    }

    /// <summary>
    /// The rotation from Euler angles in degrees: about Z, then X, then Y (qy · qx · qz).
    /// </summary>
    public static SQuaternion FormEuler(FixedNumber x, FixedNumber y, FixedNumber z)
    {
        FixedNumber hx = _half * x * FixedNumber.Deg2Rad;
        FixedNumber hy = _half * y * FixedNumber.Deg2Rad;
        FixedNumber hz = _half * z * FixedNumber.Deg2Rad;
        FixedNumber cx = FixedNumber.Cos(hx);
        FixedNumber sx = FixedNumber.Sin(hx);
        FixedNumber cy = FixedNumber.Cos(hy);
        FixedNumber sy = FixedNumber.Sin(hy);
        FixedNumber cz = FixedNumber.Cos(hz);
        FixedNumber sz = FixedNumber.Sin(hz);
        return new SQuaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static SQuaternion FormEuler(Point3D v) => FormEuler(v.X, v.Y, v.Z);

    /// <summary>The rotation turning fromDir toward toDir about their unnormalised cross product.</summary>
    public static SQuaternion FormToRotation(Point3D fromDir, Point3D toDir)
    {
        FixedNumber h = FixedNumber.Acos(Point2D.Clamp(Point3D.Dot(fromDir, toDir), -1, 1)) * _half;
        Point3D a = Point3D.Cross(fromDir, toDir);
        FixedNumber s = FixedNumber.Sin(h);
        return new SQuaternion(a.X * s, a.Y * s, a.Z * s, FixedNumber.Cos(h));
    }

    /// <summary>Replaces this quaternion by <see cref="Normalized"/>.</summary>
    public void Normalize() => this = Normalized;

    /// <summary>Raw equality of all four components, unlike <c>==</c>.</summary>
    public readonly bool Equals(SQuaternion other) =>
        x == other.x && y == other.y && z == other.z && w == other.w;

    public override readonly bool Equals(object? obj) => obj is SQuaternion other && Equals(other);

    public override readonly int GetHashCode()
    {
        unchecked
        {
            return ((Hash(x) * 397 ^ Hash(y)) * 397 ^ Hash(z)) * 397 ^ Hash(w);
        }
    }

    public override readonly string ToString() => string.Format("<{0} {1} {2} {3}>", x, y, z, w);

    private static int Hash(FixedNumber value)
    {
        long raw = value.RawValue;
        return (int)raw ^ (int)(raw >> 32);
    }
}
