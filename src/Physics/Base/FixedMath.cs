using System.Numerics;
using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

[assembly: InternalsVisibleTo("Physics.Tests")]

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// Faster forms of the FixedNumber square root and quotient for the world step, giving the very same raw
/// results: a floating-point estimate (or two hardware divisions) followed by an exact integer correction,
/// so the answer never depends on the platform's floating point.
/// </summary>
internal static class FixedMath
{
    private const double TwoTo32 = 4294967296.0;

    /// <summary>As <see cref="FixedNumber.Sqrt"/>: round(sqrt(raw·2^32)).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is negative.</exception>
    public static FixedNumber Sqrt(FixedNumber value)
    {
        long raw = value.RawValue;
        ArgumentOutOfRangeException.ThrowIfNegative(raw, nameof(value));
        ulong scaledHigh = (ulong)raw >> 32;
        ulong scaledLow = (ulong)raw << 32;

        // The estimate is within a step or two of the floor of the root (below 2^48); correct it exactly.
        ulong root = (ulong)Math.Sqrt(raw * TwoTo32);
        while (Compare(Math.BigMul(root, root, out ulong low), low, scaledHigh, scaledLow) > 0)
        {
            root--;
        }

        while (true)
        {
            ulong next = root + 1;
            if (Compare(Math.BigMul(next, next, out ulong low), low, scaledHigh, scaledLow) > 0)
            {
                break;
            }

            root = next;
        }

        // Round to nearest: up when scaled − root² > root (a root is never a half).
        ulong squareHigh = Math.BigMul(root, root, out ulong squareLow);
        ulong remainderLow = scaledLow - squareLow;
        ulong remainderHigh = scaledHigh - squareHigh - (scaledLow < squareLow ? 1UL : 0UL);
        bool up = remainderHigh != 0 || remainderLow > root;
        return FixedNumber.FromRaw((long)(up ? root + 1 : root));
    }

    /// <summary>As FixedNumber division: rounded to nearest, halves away from zero, saturating.</summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Div(FixedNumber a, FixedNumber b)
    {
        long x = a.RawValue;
        long y = b.RawValue;
        if (y == 0)
        {
            throw new DivideByZeroException();
        }

        ulong dividend = Magnitude(x);
        ulong divisor = Magnitude(y);
        bool negative = (x ^ y) < 0;
        ulong doubled;
        if (dividend >> 31 == 0)
        {
            doubled = (dividend << 33) / divisor;
        }
        else if (dividend >> 31 >= divisor)
        {
            return negative ? FixedNumber.MinValue : FixedNumber.MaxValue;
        }
        else
        {
            doubled = Divide128(dividend >> 31, dividend << 33, divisor);
        }

        long magnitude = (long)((doubled + 1) >> 1);
        return FixedNumber.FromRaw(negative ? -magnitude : magnitude);
    }

    /// <summary>Sqrt(X·X + Y·Y), as <see cref="Point2D.Magnitude"/>.</summary>
    public static FixedNumber Magnitude(Point2D v) => Sqrt(v.X * v.X + v.Y * v.Y);

    /// <summary>As <see cref="Point2D.Normalize"/>.</summary>
    public static Point2D Normalize(Point2D v)
    {
        FixedNumber m = Magnitude(v);
        return m != FixedNumber.Zero ? new Point2D(Div(v.X, m), Div(v.Y, m)) : default;
    }

    /// <summary>As <see cref="Point3D.Magnitude"/>.</summary>
    public static FixedNumber Magnitude(Point3D v) => Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    /// <summary>As <see cref="SQuaternion.Normalized"/>: one reciprocal of the length, then four products.</summary>
    public static SQuaternion Normalized(SQuaternion q)
    {
        FixedNumber k = Div(FixedNumber.One, Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w));
        return new SQuaternion(q.x * k, q.y * k, q.z * k, q.w * k);
    }

    private static ulong Magnitude(long raw) => raw < 0 ? (ulong)-raw : (ulong)raw;

    private static int Compare(ulong aHigh, ulong aLow, ulong bHigh, ulong bLow) =>
        aHigh != bHigh ? aHigh.CompareTo(bHigh) : aLow.CompareTo(bLow);

    // (high·2^64 + low) / divisor for high < divisor, by two 64-by-32-bit digit steps on the normalised
    // divisor, each estimate corrected at most twice.
    private static ulong Divide128(ulong high, ulong low, ulong divisor)
    {
        const ulong digit = 1UL << 32;
        int shift = BitOperations.LeadingZeroCount(divisor);
        divisor <<= shift;
        ulong divisorHigh = divisor >> 32;
        ulong divisorLow = divisor & 0xFFFFFFFF;
        ulong top = shift == 0 ? high : (high << shift) | (low >> (64 - shift));
        ulong rest = low << shift;
        ulong restHigh = rest >> 32;
        ulong restLow = rest & 0xFFFFFFFF;

        ulong q1 = top / divisorHigh;
        ulong rhat = top - q1 * divisorHigh;
        while (q1 >= digit || q1 * divisorLow > (rhat << 32) + restHigh)
        {
            q1--;
            rhat += divisorHigh;
            if (rhat >= digit)
            {
                break;
            }
        }

        ulong middle = (top << 32) + restHigh - q1 * divisor;
        ulong q0 = middle / divisorHigh;
        rhat = middle - q0 * divisorHigh;
        while (q0 >= digit || q0 * divisorLow > (rhat << 32) + restLow)
        {
            q0--;
            rhat += divisorHigh;
            if (rhat >= digit)
            {
                break;
            }
        }

        return (q1 << 32) + q0;
    }
}
