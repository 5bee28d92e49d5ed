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
    private const double TwoTo33 = 8589934592.0;
    private const double TwoTo52 = 4503599627370496.0;

    /// <summary>As <see cref="FixedNumber.Sqrt"/>: round(sqrt(raw·2^32)).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is negative.</exception>
    public static FixedNumber Sqrt(FixedNumber value)
    {
        long raw = value.RawValue;
        if (raw < 0)
        {
            ThrowNegative(raw);
        }

        // The rounded double root is within 0.04 of the true root (below 2^48), so it is the answer or one
        // off, and the exact remainder D = raw·2^32 − n² tells which: n is right when −n < D ≤ n. |D| stays
        // below 2^50, so its low 64 bits are the whole of it.
        ulong n = (ulong)(long)(Math.Sqrt(raw * TwoTo32) + 0.5);
        long d = (long)(((ulong)raw << 32) - n * n);
        if (d > (long)n)
        {
            n++;
        }
        else if (d < 0 && d <= -(long)n)
        {
            n--;
        }

        return FixedNumber.FromRaw((long)n);
    }

    /// <summary>
    /// Whether Sqrt(<paramref name="square"/>) &gt; <paramref name="limit"/>, without the root. For r = limit ≥ 0
    /// the rounded root exceeds r exactly when square·2^32 &gt; r² + r, since the root of an integer is never
    /// a half. A negative square goes to <see cref="Sqrt"/> so that it fails the same way.
    /// </summary>
    public static bool SqrtExceeds(FixedNumber square, FixedNumber limit)
    {
        long raw = square.RawValue;
        long r = limit.RawValue;
        if (raw < 0 || r < 0)
        {
            return Sqrt(square) > limit;
        }

        ulong boundHigh = Math.BigMul((ulong)r, (ulong)r, out ulong boundLow);
        boundLow += (ulong)r;
        if (boundLow < (ulong)r)
        {
            boundHigh++;
        }

        return Compare((ulong)raw >> 32, (ulong)raw << 32, boundHigh, boundLow) > 0;
    }

    /// <summary>As FixedNumber division: rounded to nearest, halves away from zero, saturating.</summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Div(FixedNumber a, FixedNumber b)
    {
        long x = a.RawValue;
        long y = b.RawValue;
        ulong dividend = Magnitude(x);
        ulong divisor = Magnitude(y);

        // The quotient to one extra binary place, floor(dividend·2^33 / divisor), then rounded; a hardware
        // division while the numerator fits 64 bits.
        if (dividend >> 31 == 0 && divisor != 0)
        {
            long small = (long)(((dividend << 33) / divisor + 1) >> 1);
            return FixedNumber.FromRaw((x ^ y) < 0 ? -small : small);
        }

        return DivWide(x, y);
    }

    private static FixedNumber DivWide(long x, long y)
    {
        if (y == 0)
        {
            throw new DivideByZeroException();
        }

        ulong dividend = Magnitude(x);
        ulong divisor = Magnitude(y);
        bool negative = (x ^ y) < 0;
        if (dividend >> 31 >= divisor)
        {
            return negative ? FixedNumber.MinValue : FixedNumber.MaxValue;
        }

        // Below 2^52 the double estimate is within two of the quotient and its exact remainder settles it;
        // above that two 64-by-32-bit digit steps divide exactly.
        ulong numeratorHigh = dividend >> 31;
        ulong numeratorLow = dividend << 33;
        double estimate = (double)dividend * TwoTo33 / divisor;
        ulong doubled;
        if (estimate < TwoTo52 && divisor < 1UL << 61)
        {
            // The remainder of the estimate is within a few divisors of zero, below 2^63 in magnitude, so
            // 64-bit wrapping arithmetic holds all of it.
            doubled = (ulong)(long)estimate;
            long remainder = (long)(numeratorLow - doubled * divisor);
            while (remainder < 0)
            {
                doubled--;
                remainder += (long)divisor;
            }

            while (remainder >= (long)divisor)
            {
                doubled++;
                remainder -= (long)divisor;
            }
        }
        else
        {
            doubled = Divide128(numeratorHigh, numeratorLow, divisor);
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

    /// <summary>
    /// The Hamilton product q1 · q2, normalised as <see cref="SQuaternion.Normalized"/> does (one reciprocal of
    /// the length, then four products), without copying the quaternions around.
    /// </summary>
    public static SQuaternion MultiplyNormalized(in SQuaternion q1, in SQuaternion q2)
    {
        FixedNumber x = q1.w * q2.x + q2.w * q1.x + q1.y * q2.z - q2.y * q1.z;
        FixedNumber y = q1.w * q2.y + q2.w * q1.y + q1.z * q2.x - q2.z * q1.x;
        FixedNumber z = q1.w * q2.z + q2.w * q1.z + q1.x * q2.y - q1.y * q2.x;
        FixedNumber w = q1.w * q2.w - q1.x * q2.x - q1.y * q2.y - q1.z * q2.z;
        FixedNumber k = Div(FixedNumber.One, Sqrt(x * x + y * y + z * z + w * w));
        return new SQuaternion(x * k, y * k, z * k, w * k);
    }

    private static void ThrowNegative(long raw) => ArgumentOutOfRangeException.ThrowIfNegative(raw, "value");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
