using System.Globalization;
using System.Numerics;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>
/// A signed 64-bit fixed-point number with 32 fractional bits: the raw value r stands for r / 2^32.
/// Addition, subtraction and multiplication wrap in two's complement; division rounds to nearest
/// (halves away from zero) and saturates. Every operation is integer-only, so equal raw inputs give
/// equal raw results on every device.
/// </summary>
public readonly struct FixedNumber : IEquatable<FixedNumber>, IComparable<FixedNumber>
{
    private const int FractionBits = 32;
    private const long OneRaw = 1L << FractionBits;
    private const long PiRaw = 13493037704;
    private const long PiOver2Raw = 6746518852;
    private const long PiTimes2Raw = 26986075409;
    private const long ThreePiOver2Raw = PiRaw + PiOver2Raw;
    private const long Deg2RadRaw = 74961309;
    private const long Rad2DegRaw = 246083501298;

    // Pi at scale 2^61; shifted right by i it is pi * 2^(62 - i) at scale 2^32.
    private const long PiScaled61 = 7244019458077122842;
    private const int ReductionSteps = 29;

    // Atan2's polynomial constant 0.28.
    private const long AtanKRaw = 1202590842;

    // ln 2 at scale 2^62, rounded to nearest.
    private const ulong Ln2Scaled62 = 3196577161300663915;
    private const int HighPrecisionBits = 62;

    private readonly long _rawValue;

    private FixedNumber(long rawValue) => _rawValue = rawValue;

    /// <summary>The raw value r of this number, which stands for r / 2^32.</summary>
    public long RawValue => _rawValue;

    /// <summary>The number whose raw value is <paramref name="rawValue"/>.</summary>
    public static FixedNumber FromRaw(long rawValue) => new(rawValue);

    public static FixedNumber One => new(OneRaw);
    public static FixedNumber Zero => new(0);
    public static FixedNumber MaxValue => new(long.MaxValue);
    public static FixedNumber MinValue => new(long.MinValue);
    public static FixedNumber Pi => new(PiRaw);
    public static FixedNumber PiOver2 => new(PiOver2Raw);
    public static FixedNumber PiTimes2 => new(PiTimes2Raw);
    public static FixedNumber Deg2Rad => new(Deg2RadRaw);
    public static FixedNumber Rad2Deg => new(Rad2DegRaw);

    public static implicit operator FixedNumber(int value) => new((long)value << FractionBits);

    /// <summary>An integer n becomes raw n·2^32, wrapping when n is outside the range.</summary>
    public static explicit operator FixedNumber(long value) => new(value << FractionBits);

    /// <summary>c·2^32 truncated toward zero; meant for constants and tools, never for a simulation step.</summary>
    public static explicit operator FixedNumber(double value) => new((long)(value * OneRaw));

    /// <inheritdoc cref="op_Explicit(double)"/>
    public static explicit operator FixedNumber(float value) => new((long)((double)value * OneRaw));

    /// <inheritdoc cref="op_Explicit(double)"/>
    public static explicit operator FixedNumber(decimal value) => new((long)(value * OneRaw));

    /// <summary>The integer part: the raw value shifted right by 32, toward minus infinity.</summary>
    public static explicit operator long(FixedNumber value) => value._rawValue >> FractionBits;

    /// <inheritdoc cref="op_Explicit(FixedNumber)"/>
    public static explicit operator int(FixedNumber value) => (int)(value._rawValue >> FractionBits);

    public static explicit operator double(FixedNumber value) => (double)value._rawValue / OneRaw;

    public static explicit operator float(FixedNumber value) => (float)((double)value._rawValue / OneRaw);

    public static explicit operator decimal(FixedNumber value) => (decimal)value._rawValue / OneRaw;

    public static FixedNumber operator +(FixedNumber a, FixedNumber b) => new(a._rawValue + b._rawValue);

    public static FixedNumber operator -(FixedNumber a, FixedNumber b) => new(a._rawValue - b._rawValue);

    /// <summary>Negation; MinValue, which has no positive counterpart, becomes MaxValue.</summary>
    public static FixedNumber operator -(FixedNumber a) =>
        new(a._rawValue == long.MinValue ? long.MaxValue : -a._rawValue);

    /// <summary>The exact 128-bit product of the raws, floored to the raw grid and wrapped to 64 bits.</summary>
    public static FixedNumber operator *(FixedNumber a, FixedNumber b)
    {
        long high = Math.BigMul(a._rawValue, b._rawValue, out long low);
        return new((long)(((ulong)high << FractionBits) | ((ulong)low >> FractionBits)));
    }

    /// <summary>
    /// The exact quotient rounded to nearest, halves away from zero; a quotient whose magnitude does not
    /// fit saturates to MaxValue or MinValue by the sign of the result.
    /// </summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    public static FixedNumber operator /(FixedNumber a, FixedNumber b)
    {
        long x = a._rawValue;
        long y = b._rawValue;
        if (y == 0)
        {
            throw new DivideByZeroException();
        }

        ulong dividend = Magnitude(x);
        ulong divisor = Magnitude(y);
        bool negative = (x ^ y) < 0;

        // The quotient to one extra binary place, floor(|x|·2^33 / |y|); it fits in 64 bits unless
        // |x| >= 2^31·|y|, and it is never 2^64 - 1, so adding the rounding bit cannot wrap.
        ulong doubled;
        if (dividend >> 31 == 0)
        {
            doubled = (dividend << 33) / divisor;
        }
        else if (dividend >> 31 >= divisor)
        {
            return negative ? MinValue : MaxValue;
        }
        else
        {
            doubled = DivideWide(dividend >> 31, dividend << 33, divisor);
        }

        long magnitude = (long)((doubled + 1) >> 1);
        return new(negative ? -magnitude : magnitude);
    }

    public static bool operator ==(FixedNumber a, FixedNumber b) => a._rawValue == b._rawValue;

    public static bool operator !=(FixedNumber a, FixedNumber b) => a._rawValue != b._rawValue;

    public static bool operator <(FixedNumber a, FixedNumber b) => a._rawValue < b._rawValue;

    public static bool operator >(FixedNumber a, FixedNumber b) => a._rawValue > b._rawValue;

    public static bool operator <=(FixedNumber a, FixedNumber b) => a._rawValue <= b._rawValue;

    public static bool operator >=(FixedNumber a, FixedNumber b) => a._rawValue >= b._rawValue;

    /// <summary>Absolute value; MinValue becomes MaxValue.</summary>
    public static FixedNumber Abs(FixedNumber value) =>
        value._rawValue < 0 ? -value : value;

    /// <summary>−1, 0 or 1.</summary>
    public static FixedNumber Sign(FixedNumber value) =>
        new(value._rawValue < 0 ? -OneRaw : value._rawValue > 0 ? OneRaw : 0);

    public static FixedNumber Min(FixedNumber a, FixedNumber b) => a._rawValue <= b._rawValue ? a : b;

    public static FixedNumber Max(FixedNumber a, FixedNumber b) => a._rawValue >= b._rawValue ? a : b;

    /// <summary>The square root rounded to the nearest raw step.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is negative.</exception>
    public static FixedNumber Sqrt(FixedNumber value)
    {
        long raw = value._rawValue;
        ArgumentOutOfRangeException.ThrowIfNegative(raw, nameof(value));
        return new((long)RoundedSqrtOfScaled((ulong)raw));
    }

    /// <summary>
    /// Table sine: the angle is reduced to 0..2π by 29 signed remainders (π·2^k, k from 29 down to 1),
    /// folded into the first quadrant and read from the table without interpolation.
    /// </summary>
    public static FixedNumber Sin(FixedNumber angle)
    {
        long x = angle._rawValue;
        bool wasNegative = x < 0;
        // Each modulus is at least half the one before it (and P exceeds half of 2^63), so at every step
        // |x| ≤ 2·modulus and the signed remainder takes at most two subtractions toward zero. Below 2π no
        // step changes x.
        if (x >= PiTimes2Raw || x <= -PiTimes2Raw)
        {
            for (int i = 0; i < ReductionSteps; i++)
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
        long entry = SineTable.Values[mirror ? SineTable.LastIndex - (int)index : (int)index];
        return new(negate ? -entry : entry);
    }

    /// <summary>Sin(x + π/2) for x ≤ 0 and Sin(x − 3π/2) for x &gt; 0, with 3π/2 = Pi + PiOver2.</summary>
    public static FixedNumber Cos(FixedNumber angle) =>
        Sin(new(angle._rawValue <= 0 ? angle._rawValue + PiOver2Raw : angle._rawValue - ThreePiOver2Raw));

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
        for (int k = 1; k <= 28; k++)
        {
            term = term * ((FixedNumber)(2 * k) * squared) / ((FixedNumber)(2 * k + 1) * squaredPlusOne);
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

    /// <summary>
    /// b raised to e: One when b is One or e is 0, 0 for a zero base, otherwise Pow2(e·Log2(b)).
    /// </summary>
    /// <exception cref="DivideByZeroException">b is 0 and e is negative.</exception>
    /// <exception cref="ArgumentOutOfRangeException">b is negative.</exception>
    public static FixedNumber Pow(FixedNumber b, FixedNumber e)
    {
        if (b._rawValue == OneRaw || e._rawValue == 0)
        {
            return One;
        }

        if (b._rawValue == 0)
        {
            if (e._rawValue < 0)
            {
                throw new DivideByZeroException();
            }

            return Zero;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(b._rawValue, nameof(b));
        return Pow2(e * Log2(b));
    }

    /// <summary>
    /// Binary logarithm. The integer part is the position of the highest set bit; the 32 fraction bits come
    /// from repeated squaring of the mantissa, held in [1, 2) at scale 2^62 with each square floored: a square
    /// of 2 or more yields a 1 bit and is halved. The result is floored to the raw grid.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is zero or negative.</exception>
    public static FixedNumber Log2(FixedNumber x)
    {
        long raw = x._rawValue;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(raw, nameof(x));

        int highBit = 63 - BitOperations.LeadingZeroCount((ulong)raw);
        long integerPart = highBit - FractionBits;
        ulong mantissa = (ulong)raw << (HighPrecisionBits - highBit);
        long fraction = 0;
        for (int bit = FractionBits - 1; bit >= 0; bit--)
        {
            ulong high = Math.BigMul(mantissa, mantissa, out ulong low);
            mantissa = (high << (64 - HighPrecisionBits)) | (low >> HighPrecisionBits);
            if (mantissa >= 1UL << (HighPrecisionBits + 1))
            {
                mantissa >>= 1;
                fraction |= 1L << bit;
            }
        }

        return new((integerPart << FractionBits) | fraction);
    }

    /// <summary>
    /// Two raised to x. The fraction f of x gives 2^f = e^(f·ln 2) by its Taylor series at scale 2^62
    /// (each term floored, summed until a term is zero); the integer part shifts the result, which is rounded
    /// to nearest. Results of 2^31 or more saturate to MaxValue; results below half a raw step are 0.
    /// </summary>
    public static FixedNumber Pow2(FixedNumber x)
    {
        long integerPart = x._rawValue >> FractionBits;
        if (integerPart >= 31)
        {
            return MaxValue;
        }

        ulong fraction = (ulong)x._rawValue & (OneRaw - 1);
        ulong productHigh = Math.BigMul(fraction, Ln2Scaled62, out ulong productLow);
        ulong exponent = (productHigh << (64 - FractionBits)) | (productLow >> FractionBits);

        ulong sum = 1UL << HighPrecisionBits;
        ulong term = sum;
        for (ulong n = 1; ; n++)
        {
            ulong high = Math.BigMul(term, exponent, out ulong low);
            term = ((high << (64 - HighPrecisionBits)) | (low >> HighPrecisionBits)) / n;
            if (term == 0)
            {
                break;
            }

            sum += term;
        }

        long shift = HighPrecisionBits - FractionBits - integerPart;
        if (shift <= 0)
        {
            return new((long)(sum << (int)-shift));
        }

        if (shift >= 64)
        {
            return Zero;
        }

        return new((long)((sum + (1UL << (int)(shift - 1))) >> (int)shift));
    }

    public bool Equals(FixedNumber other) => _rawValue == other._rawValue;

    public override bool Equals(object? obj) => obj is FixedNumber other && _rawValue == other._rawValue;

    public override int GetHashCode() => _rawValue.GetHashCode();

    public int CompareTo(FixedNumber other) => _rawValue.CompareTo(other._rawValue);

    /// <summary>The decimal value with at most ten fractional digits, in the current culture.</summary>
    public override string ToString() =>
        ((decimal)this).ToString("0.##########", CultureInfo.CurrentCulture);

    private static ulong Magnitude(long raw) => raw < 0 ? (ulong)-raw : (ulong)raw;

    private static void ThrowIfOutsideUnitRange(FixedNumber x)
    {
        if (x._rawValue < -OneRaw || x._rawValue > OneRaw)
        {
            throw new ArgumentOutOfRangeException(nameof(x));
        }
    }

    // round(sqrt(raw·2^32)); a square root of an integer is never a half, so there are no ties.
    private static ulong RoundedSqrtOfScaled(ulong raw)
    {
        if (raw >> 32 == 0)
        {
            ulong small = raw << 32;
            ulong smallRoot = FloorSqrt(small);
            return small - smallRoot * smallRoot > smallRoot ? smallRoot + 1 : smallRoot;
        }

        // sqrt(raw·2^32) = 2^16·sqrt(s² + rem) ≤ 2^16·s + 2^15·rem/s, and for s ≥ 2^16 the bound is at most
        // one or two above the floor of the root.
        ulong s = FloorSqrt(raw);
        ulong remainder = raw - s * s;
        ulong root = (s << 16) + (remainder << 15) / s;
        UInt128 scaled = (UInt128)raw << 32;
        UInt128 square = (UInt128)root * root;
        while (square > scaled)
        {
            root--;
            square = (UInt128)root * root;
        }

        return scaled - square > root ? root + 1 : root;
    }

    // Newton's iteration from a seed at or above the root decreases to the floor of the root, whatever the
    // seed; the seed only saves steps. It comes from the top seven or eight bits of the value.
    private static ulong FloorSqrt(ulong value)
    {
        if (value < 2)
        {
            return value;
        }

        int bits = 64 - BitOperations.LeadingZeroCount(value);
        int shift = bits > 8 ? (bits - 7) & ~1 : 0;
        ulong root = (((ulong)SqrtSeeds[(int)(value >> shift)] << (shift >> 1)) + 255) >> 8;
        while (true)
        {
            ulong next = (root + value / root) >> 1;
            if (next >= root)
            {
                return root;
            }

            root = next;
        }
    }

    // Quotient of the 128-bit value (high, low) by divisor, for high < divisor, by two steps of 64-by-32-bit
    // long division on the normalised divisor (Knuth's algorithm D with 32-bit digits).
    private static ulong DivideWide(ulong high, ulong low, ulong divisor)
    {
        const ulong digit = 1UL << 32;
        int normalise = BitOperations.LeadingZeroCount(divisor);
        divisor <<= normalise;
        ulong divisorHigh = divisor >> 32;
        ulong divisorLow = divisor & (digit - 1);
        ulong top = normalise == 0 ? high : (high << normalise) | (low >> (64 - normalise));
        ulong rest = low << normalise;
        ulong restHigh = rest >> 32;
        ulong restLow = rest & (digit - 1);

        ulong quotientHigh = top / divisorHigh;
        ulong remainder = top - quotientHigh * divisorHigh;
        while (quotientHigh >= digit || quotientHigh * divisorLow > (remainder << 32) + restHigh)
        {
            quotientHigh--;
            remainder += divisorHigh;
            if (remainder >= digit)
            {
                break;
            }
        }

        ulong middle = (top << 32) + restHigh - quotientHigh * divisor;
        ulong quotientLow = middle / divisorHigh;
        remainder = middle - quotientLow * divisorHigh;
        while (quotientLow >= digit || quotientLow * divisorLow > (remainder << 32) + restLow)
        {
            quotientLow--;
            remainder += divisorHigh;
            if (remainder >= digit)
            {
                break;
            }
        }

        return (quotientHigh << 32) + quotientLow;
    }

    // ceil(256·sqrt(t + 1)): upper bounds of the root of a value whose top bits are t.
    private static ReadOnlySpan<ushort> SqrtSeeds =>
    [
        256, 363, 444, 512, 573, 628, 678, 725, 768, 810, 850, 887, 924, 958, 992, 1024,
        1056, 1087, 1116, 1145, 1174, 1201, 1228, 1255, 1280, 1306, 1331, 1355, 1379, 1403, 1426, 1449,
        1471, 1493, 1515, 1536, 1558, 1579, 1599, 1620, 1640, 1660, 1679, 1699, 1718, 1737, 1756, 1774,
        1792, 1811, 1829, 1847, 1864, 1882, 1899, 1916, 1933, 1950, 1967, 1983, 2000, 2016, 2032, 2048,
        2064, 2080, 2096, 2112, 2127, 2142, 2158, 2173, 2188, 2203, 2218, 2232, 2247, 2261, 2276, 2290,
        2304, 2319, 2333, 2347, 2361, 2375, 2388, 2402, 2416, 2429, 2443, 2456, 2469, 2483, 2496, 2509,
        2522, 2535, 2548, 2560, 2573, 2586, 2599, 2611, 2624, 2636, 2649, 2661, 2673, 2685, 2698, 2710,
        2722, 2734, 2746, 2758, 2770, 2781, 2793, 2805, 2816, 2828, 2840, 2851, 2863, 2874, 2885, 2897,
        2908, 2919, 2931, 2942, 2953, 2964, 2975, 2986, 2997, 3008, 3019, 3030, 3040, 3051, 3062, 3072,
        3083, 3094, 3104, 3115, 3125, 3136, 3146, 3157, 3167, 3177, 3188, 3198, 3208, 3218, 3229, 3239,
        3249, 3259, 3269, 3279, 3289, 3299, 3309, 3319, 3328, 3338, 3348, 3358, 3368, 3377, 3387, 3397,
        3406, 3416, 3426, 3435, 3445, 3454, 3464, 3473, 3482, 3492, 3501, 3511, 3520, 3529, 3538, 3548,
        3557, 3566, 3575, 3584, 3594, 3603, 3612, 3621, 3630, 3639, 3648, 3657, 3666, 3675, 3684, 3693,
        3701, 3710, 3719, 3728, 3737, 3745, 3754, 3763, 3772, 3780, 3789, 3798, 3806, 3815, 3823, 3832,
        3840, 3849, 3858, 3866, 3874, 3883, 3891, 3900, 3908, 3917, 3925, 3933, 3942, 3950, 3958, 3966,
        3975, 3983, 3991, 3999, 4008, 4016, 4024, 4032, 4040, 4048, 4056, 4064, 4072, 4080, 4088, 4096,
    ];
}
