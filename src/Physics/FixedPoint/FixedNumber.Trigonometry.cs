using System.Numerics;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>Table sine and cosine, series and rational arctangents.</summary>
public readonly partial struct FixedNumber
{
    // The raw of π·2^29; shifted right by i it is the raw of π·2^(29 − i), 2π at i = 28.
    private const long PiScaled61 = 7244019458077122842;
    private const int ReductionSteps = 29;

    // The last raw whose cosine reduces to an unnegated mirrored entry: x + PiOver2 + 1 stays below Pi.
    private const long CosineMirrorEnd = PiRaw - PiOver2Raw - 2;

    // Atan2's polynomial constant 0.28.
    private const long AtanKRaw = 1202590842;

    /// <summary>
    /// Table sine: the angle is reduced to 0..2π by 29 signed remainders (π·2^k, k from 29 down to 1),
    /// folded into the first quadrant and read from the table without interpolation.
    /// </summary>
    public static FixedNumber Sin(FixedNumber angle)
    {
        long x = angle._rawValue;

        // The first quadrant, where the reduction changes nothing: the entry itself.
        if ((ulong)x < PiOver2Raw)
        {
            return new(SineTable.Entry((int)Math.Min(x >> 15, SineTable.LastIndex)));
        }

        bool wasNegative = x < 0;
        // Each modulus is at least half the one before it (and P exceeds half of 2^63), so at every step
        // |x| ≤ 2·modulus and the signed remainder takes at most two subtractions toward zero. P >> i is at
        // least 2^(62 − i), so the steps before the one matching the bit length of |x| change nothing.
        int first = Math.Max(0, BitOperations.LeadingZeroCount(Magnitude(x)) - 1);
        for (int i = first; i < ReductionSteps; i++)
        {
            long modulus = PiScaled61 >> i;
            if (x >= 0)
            {
                if (x >= modulus)
                {
                    x -= modulus;
                    if (x >= modulus)
                    {
                        x -= modulus;
                    }
                }
            }
            else if (x <= -modulus)
            {
                x += modulus;
                if (x <= -modulus)
                {
                    x += modulus;
                }
            }
        }

        if (wasNegative)
        {
            x += PiTimes2Raw;
        }

        bool negate = x >= PiRaw;
        while (x >= PiRaw)
        {
            x -= PiRaw;
        }

        bool mirror = x >= PiOver2Raw;
        if (mirror)
        {
            x -= PiOver2Raw;
        }

        long index = Math.Min(x >> 15, SineTable.LastIndex);
        long entry = SineTable.Entry(mirror ? SineTable.LastIndex - (int)index : (int)index);
        return new(negate ? -entry : entry);
    }

    /// <summary>
    /// Sin(x + π/2) for x ≤ 0 and Sin(x − 3π/2) for x &gt; 0, with 3π/2 = Pi + PiOver2. From 0 to
    /// <see cref="CosineMirrorEnd"/> that reduction adds PiTimes2 (PiOver2 + 1 beyond 3π/2) and takes PiOver2
    /// off: the mirrored entry of x + 1, read at once.
    /// </summary>
    public static FixedNumber Cos(FixedNumber angle)
    {
        long x = angle._rawValue;
        if ((ulong)x <= CosineMirrorEnd)
        {
            return new(SineTable.Entry(SineTable.LastIndex - (int)Math.Min((x + 1) >> 15, SineTable.LastIndex)));
        }

        return Sin(new(x <= 0 ? x + PiOver2Raw : x - ThreePiOver2Raw));
    }

    /// <summary>
    /// Arctangent by Euler's series z/(1 + z²)·(1 + t1 + t2 + …), t_k = t_{k−1}·(2k·z²)/((2k + 1)·(1 + z²)),
    /// on |z| ≤ 1; larger arguments use π/2 − Atan(1/z), negative ones Atan(−z) = −Atan(z).
    /// </summary>
    public static FixedNumber Atan(FixedNumber z)
    {
        if (z._rawValue < 0)
        {
            return -Atan(-z);
        }

        if (z._rawValue > OneRaw)
        {
            return PiOver2 - Atan(One / z);
        }

        FixedNumber squared = z * z;
        FixedNumber squaredPlusOne = One + squared;
        FixedNumber sum = One;
        FixedNumber term = One;
        for (long k = 1; k <= 28; k++)
        {
            // An integer times a FixedNumber is exact: the raw times the integer.
            term = term * new FixedNumber(2 * k * squared._rawValue) / new FixedNumber((2 * k + 1) * squaredPlusOne._rawValue);
            if (term._rawValue == 0)
            {
                break;
            }

            sum += term;
        }

        return z / squaredPlusOne * sum;
    }

    /// <summary>Atan(Sqrt(1 − x·x) / x), plus Pi for negative x; PiOver2 for 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is outside −1 to 1.</exception>
    public static FixedNumber Acos(FixedNumber x)
    {
        ThrowIfOutsideUnitRange(x);
        if (x._rawValue == 0)
        {
            return PiOver2;
        }

        FixedNumber result = Atan(Sqrt(One - x * x) / x);
        return x._rawValue < 0 ? result + Pi : result;
    }

    /// <summary>Atan2(x, Sqrt(1 − x·x)); 0 for 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is outside −1 to 1.</exception>
    public static FixedNumber Asin(FixedNumber x)
    {
        ThrowIfOutsideUnitRange(x);
        if (x._rawValue == 0)
        {
            return Zero;
        }

        return Atan2(x, Sqrt(One - x * x));
    }

    /// <summary>
    /// Two-argument arctangent by the rational approximation z/(1 + 0.28·z²) with z = y / x, good to about
    /// 0.005 radians. The products wrap like every other: once |z| passes about 46341, z·z wraps, the
    /// quarter-turn test (1 + 0.28·z·z equal to MaxValue) rarely fires and the result is not an angle, so
    /// callers keep |y / x| below that.
    /// </summary>
    public static FixedNumber Atan2(FixedNumber y, FixedNumber x)
    {
        if (x._rawValue == 0)
        {
            return y._rawValue > 0 ? PiOver2 : y._rawValue == 0 ? Zero : -PiOver2;
        }

        FixedNumber k = new(AtanKRaw);
        FixedNumber z = y / x;
        FixedNumber denominator = One + k * z * z;
        if (denominator._rawValue == long.MaxValue)
        {
            return y._rawValue < 0 ? -PiOver2 : PiOver2;
        }

        if (Abs(z)._rawValue < OneRaw)
        {
            FixedNumber a = z / denominator;
            if (x._rawValue < 0)
            {
                return y._rawValue < 0 ? a - Pi : a + Pi;
            }

            return a;
        }

        FixedNumber b = PiOver2 - z / (z * z + k);
        return y._rawValue < 0 ? b - Pi : b;
    }

    private static void ThrowIfOutsideUnitRange(FixedNumber x)
    {
        if (x._rawValue < -OneRaw || x._rawValue > OneRaw)
        {
            throw new ArgumentOutOfRangeException(nameof(x));
        }
    }
}
