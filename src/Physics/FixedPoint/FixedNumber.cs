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

    // The raw of π·2^29; shifted right by i it is the raw of π·2^(29 − i), 2π at i = 28.
    private const long PiScaled61 = 7244019458077122842;
    private const int ReductionSteps = 29;

    // Atan2's polynomial constant 0.28.
    private const long AtanKRaw = 1202590842;

    // Log2 and Pow2 work at scale 2^62; ln 2 and log2(e) there, rounded to nearest.
    private const int HighPrecisionBits = 62;
    private const ulong HighOne = 1UL << HighPrecisionBits;
    private const ulong Ln2Scaled62 = 3196577161300663915;
    private const ulong Log2EScaled62 = 6653256548922161246;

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

    /// <summary>c·2^32 truncated toward zero; meant for constants and tools, never for a simulation step.</summary>
    public static explicit operator FixedNumber(float value) => new((long)((double)value * OneRaw));

    /// <summary>c·2^32 truncated toward zero; meant for constants and tools, never for a simulation step.</summary>
    public static explicit operator FixedNumber(decimal value) => new((long)(value * OneRaw));

    /// <summary>The integer part: the raw value shifted right by 32, toward minus infinity.</summary>
    public static explicit operator long(FixedNumber value) => value._rawValue >> FractionBits;

    /// <summary>The integer part as a 32-bit integer: the raw value shifted right by 32.</summary>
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
        // |x| ≥ 2^31·|y|, and it is never 2^64 − 1, so adding the rounding bit cannot wrap.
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
            doubled = (ulong)(((UInt128)dividend << 33) / divisor);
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

    /// <summary>
    /// b raised to e: One when b is One or e is 0, 0 for a zero base, otherwise Pow2(e·Log2(b)). The product
    /// e·Log2(b) wraps like any other, and Pow2 saturates to MaxValue from 2^31 on.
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
    /// Binary logarithm, integer-only. With x = 2^n·m and m in [1, 2) held at scale 2^62, a search of the
    /// table of floor(2^62·2^(j/64)) finds the largest entry T_j ≤ m; then log2(x) = n + j/64 + log2(1 + r)
    /// with r = (m − T_j) / T_j below 2^(1/64) − 1, and log2(1 + r) = ln(1 + r)·log2(e) from the alternating
    /// series to r^9/9 by Horner's rule, every product floored at scale 2^62. The result is floored to the
    /// raw grid.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is zero or negative.</exception>
    public static FixedNumber Log2(FixedNumber x)
    {
        long raw = x._rawValue;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(raw, nameof(x));

        int highBit = 63 - BitOperations.LeadingZeroCount((ulong)raw);
        ulong mantissa = (ulong)raw << (HighPrecisionBits - highBit);
        ReadOnlySpan<ulong> powers = FractionalPowersOfTwo;
        int j = 0;
        for (int step = 32; step > 0; step >>= 1)
        {
            if (powers[j + step] <= mantissa)
            {
                j += step;
            }
        }

        ulong below = powers[j];
        ulong excess = mantissa - below;
        ulong r = (ulong)(((UInt128)excess << HighPrecisionBits) / below);

        ulong t = HighOne / 9;
        t = HighOne / 8 - MultiplyHigh(r, t);
        t = HighOne / 7 - MultiplyHigh(r, t);
        t = HighOne / 6 - MultiplyHigh(r, t);
        t = HighOne / 5 - MultiplyHigh(r, t);
        t = HighOne / 4 - MultiplyHigh(r, t);
        t = HighOne / 3 - MultiplyHigh(r, t);
        t = HighOne / 2 - MultiplyHigh(r, t);
        t = HighOne - MultiplyHigh(r, t);
        ulong fraction = MultiplyHigh(MultiplyHigh(r, t), Log2EScaled62) >> (HighPrecisionBits - FractionBits);

        return new(((long)(highBit - FractionBits) << FractionBits) + ((long)j << 26) + (long)fraction);
    }

    /// <summary>
    /// Two raised to x, integer-only. The fraction f of x splits into j/64 and a rest g below 1/64:
    /// 2^f = floor(2^62·2^(j/64)) · e^(g·ln 2), the exponential from its Taylor series to the seventh power
    /// by Horner's rule, every product floored at scale 2^62. The integer part of x shifts the result, which is
    /// rounded to nearest. Results of 2^31 or more saturate to MaxValue; results below half a raw step are 0.
    /// </summary>
    public static FixedNumber Pow2(FixedNumber x)
    {
        long integerPart = x._rawValue >> FractionBits;
        if (integerPart >= 31)
        {
            return MaxValue;
        }

        ulong fraction = (ulong)x._rawValue & (OneRaw - 1);
        ulong rest = fraction & ((1UL << 26) - 1);
        ulong productHigh = Math.BigMul(rest, Ln2Scaled62, out ulong productLow);
        ulong w = (productHigh << (64 - FractionBits)) | (productLow >> FractionBits);

        ulong t = HighOne + w / 7;
        t = HighOne + MultiplyHigh(w, t) / 6;
        t = HighOne + MultiplyHigh(w, t) / 5;
        t = HighOne + MultiplyHigh(w, t) / 4;
        t = HighOne + MultiplyHigh(w, t) / 3;
        t = HighOne + MultiplyHigh(w, t) / 2;
        t = HighOne + MultiplyHigh(w, t);
        ulong sum = MultiplyHigh(FractionalPowersOfTwo[(int)(fraction >> 26)], t);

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
        if (raw == 0)
        {
            return 0;
        }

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

    // Floor of the square root of a value of at least 2^32. The seed is within 2^-9 above the root, so two
    // Newton steps (which never go below the floor of the root) bring it within 2^-39 of the root: at most
    // one above its floor.
    private static ulong FloorSqrt(ulong value)
    {
        int bits = 64 - BitOperations.LeadingZeroCount(value);
        int shift = (bits - 9) & ~1;
        ulong root = (((ulong)SqrtSeeds[(int)(value >> shift) - 256] << (shift >> 1)) + 1023) >> 10;
        root = (root + value / root) >> 1;
        root = (root + value / root) >> 1;
        ulong high = Math.BigMul(root, root, out ulong low);
        return high != 0 || low > value ? root - 1 : root;
    }

    // (a·b) >> 62 for operands at scale 2^62 whose product stays below 2^126.
    private static ulong MultiplyHigh(ulong a, ulong b)
    {
        ulong high = Math.BigMul(a, b, out ulong low);
        return (high << (64 - HighPrecisionBits)) | (low >> HighPrecisionBits);
    }

    // floor(2^62·2^(j/64)) for j from 0 to 63.
    private static ReadOnlySpan<ulong> FractionalPowersOfTwo =>
    [
        4611686018427387904, 4661903986662671289, 4712668792719003883, 4763986391269842979,
        4815862801830788490, 4868304109465667592, 4921316465500308115, 4974906088244084429,
        5029079263719320435, 5083842346398635250, 5139201759950318048, 5195163997991819502,
        5251735624851448219, 5308923276338361493, 5366733660520940720, 5425173558513642752,
        5484249825272419511, 5543969390398799154, 5604339258952723100, 5665366512274234280,
        5727058308814112982, 5789421884973557729, 5852464555953009676, 5916193716610220111,
        5980616842327661685, 6045741489889385140, 6111575298367424380, 6178125990017853851,
        6245401371186603363, 6313409333225136570, 6382157853416100551, 6451654995909055044,
        6521908912666391106, 6592927844419550152, 6664720121635655540, 6737294165494670077,
        6810658488877194079, 6884821697363019841, 6959792490240559659, 7035579661527265795,
        7112192101001162094, 7189638795243608238, 7267928828693418961, 7347071384712461870,
        7427075746662858865, 7507951298995917514, 7589707528352920109, 7672354024677899535,
        7755900482342532474, 7840356701283281882, 7925732588150922154, 8012038157472581777,
        8099283532826439816, 8187478948029213992, 8276634748336579668, 8366761391656660532,
        8457869449776733335, 8549969609603290562, 8643072674415606501, 8737189565132953756,
        8832331321595618838, 8928509103859867100, 9025734193507008925, 9124017994966720698,
    ];

    // ceil(1024·sqrt(t + 1)) for t from 256 to 1023: upper bounds of the root of a value whose top ten or
    // nine bits (at an even shift) are t, at most 2^-9 above it.
    private static ReadOnlySpan<ushort> SqrtSeeds =>
    [
        16416, 16448, 16480, 16512, 16544, 16575, 16607, 16639, 16670, 16701, 16733, 16764, 16795, 16827, 16858, 16889,
        16920, 16951, 16982, 17012, 17043, 17074, 17105, 17135, 17166, 17196, 17227, 17257, 17288, 17318, 17348, 17378,
        17408, 17439, 17469, 17499, 17529, 17558, 17588, 17618, 17648, 17677, 17707, 17737, 17766, 17796, 17825, 17855,
        17884, 17913, 17942, 17972, 18001, 18030, 18059, 18088, 18117, 18146, 18175, 18204, 18232, 18261, 18290, 18318,
        18347, 18376, 18404, 18432, 18461, 18489, 18518, 18546, 18574, 18602, 18631, 18659, 18687, 18715, 18743, 18771,
        18799, 18827, 18854, 18882, 18910, 18938, 18965, 18993, 19020, 19048, 19076, 19103, 19130, 19158, 19185, 19212,
        19240, 19267, 19294, 19321, 19348, 19375, 19403, 19430, 19456, 19483, 19510, 19537, 19564, 19591, 19618, 19644,
        19671, 19698, 19724, 19751, 19777, 19804, 19830, 19857, 19883, 19909, 19936, 19962, 19988, 20014, 20041, 20067,
        20093, 20119, 20145, 20171, 20197, 20223, 20249, 20275, 20301, 20326, 20352, 20378, 20404, 20429, 20455, 20480,
        20506, 20532, 20557, 20583, 20608, 20634, 20659, 20684, 20710, 20735, 20760, 20785, 20811, 20836, 20861, 20886,
        20911, 20936, 20961, 20986, 21011, 21036, 21061, 21086, 21111, 21136, 21160, 21185, 21210, 21235, 21259, 21284,
        21309, 21333, 21358, 21382, 21407, 21431, 21456, 21480, 21504, 21529, 21553, 21578, 21602, 21626, 21650, 21674,
        21699, 21723, 21747, 21771, 21795, 21819, 21843, 21867, 21891, 21915, 21939, 21963, 21987, 22011, 22034, 22058,
        22082, 22106, 22129, 22153, 22177, 22200, 22224, 22247, 22271, 22295, 22318, 22342, 22365, 22388, 22412, 22435,
        22459, 22482, 22505, 22528, 22552, 22575, 22598, 22621, 22645, 22668, 22691, 22714, 22737, 22760, 22783, 22806,
        22829, 22852, 22875, 22898, 22921, 22944, 22966, 22989, 23012, 23035, 23058, 23080, 23103, 23126, 23148, 23171,
        23194, 23216, 23239, 23261, 23284, 23306, 23329, 23351, 23374, 23396, 23419, 23441, 23463, 23486, 23508, 23530,
        23552, 23575, 23597, 23619, 23641, 23664, 23686, 23708, 23730, 23752, 23774, 23796, 23818, 23840, 23862, 23884,
        23906, 23928, 23950, 23972, 23994, 24015, 24037, 24059, 24081, 24103, 24124, 24146, 24168, 24189, 24211, 24233,
        24254, 24276, 24298, 24319, 24341, 24362, 24384, 24405, 24427, 24448, 24470, 24491, 24512, 24534, 24555, 24576,
        24598, 24619, 24640, 24662, 24683, 24704, 24725, 24747, 24768, 24789, 24810, 24831, 24852, 24873, 24894, 24915,
        24937, 24958, 24979, 25000, 25020, 25041, 25062, 25083, 25104, 25125, 25146, 25167, 25188, 25208, 25229, 25250,
        25271, 25291, 25312, 25333, 25354, 25374, 25395, 25416, 25436, 25457, 25477, 25498, 25518, 25539, 25560, 25580,
        25600, 25621, 25641, 25662, 25682, 25703, 25723, 25743, 25764, 25784, 25804, 25825, 25845, 25865, 25886, 25906,
        25926, 25946, 25967, 25987, 26007, 26027, 26047, 26067, 26087, 26107, 26128, 26148, 26168, 26188, 26208, 26228,
        26248, 26268, 26288, 26308, 26327, 26347, 26367, 26387, 26407, 26427, 26447, 26466, 26486, 26506, 26526, 26546,
        26565, 26585, 26605, 26624, 26644, 26664, 26684, 26703, 26723, 26742, 26762, 26782, 26801, 26821, 26840, 26860,
        26879, 26899, 26918, 26938, 26957, 26977, 26996, 27015, 27035, 27054, 27074, 27093, 27112, 27132, 27151, 27170,
        27190, 27209, 27228, 27247, 27267, 27286, 27305, 27324, 27343, 27363, 27382, 27401, 27420, 27439, 27458, 27477,
        27496, 27515, 27534, 27554, 27573, 27592, 27611, 27630, 27648, 27667, 27686, 27705, 27724, 27743, 27762, 27781,
        27800, 27819, 27837, 27856, 27875, 27894, 27913, 27931, 27950, 27969, 27988, 28006, 28025, 28044, 28063, 28081,
        28100, 28119, 28137, 28156, 28174, 28193, 28212, 28230, 28249, 28267, 28286, 28304, 28323, 28341, 28360, 28378,
        28397, 28415, 28434, 28452, 28471, 28489, 28507, 28526, 28544, 28563, 28581, 28599, 28618, 28636, 28654, 28672,
        28691, 28709, 28727, 28746, 28764, 28782, 28800, 28818, 28837, 28855, 28873, 28891, 28909, 28927, 28945, 28964,
        28982, 29000, 29018, 29036, 29054, 29072, 29090, 29108, 29126, 29144, 29162, 29180, 29198, 29216, 29234, 29252,
        29270, 29288, 29306, 29323, 29341, 29359, 29377, 29395, 29413, 29430, 29448, 29466, 29484, 29502, 29519, 29537,
        29555, 29573, 29590, 29608, 29626, 29643, 29661, 29679, 29696, 29714, 29732, 29749, 29767, 29785, 29802, 29820,
        29837, 29855, 29873, 29890, 29908, 29925, 29943, 29960, 29978, 29995, 30013, 30030, 30048, 30065, 30082, 30100,
        30117, 30135, 30152, 30169, 30187, 30204, 30222, 30239, 30256, 30274, 30291, 30308, 30325, 30343, 30360, 30377,
        30395, 30412, 30429, 30446, 30463, 30481, 30498, 30515, 30532, 30549, 30567, 30584, 30601, 30618, 30635, 30652,
        30669, 30686, 30703, 30720, 30738, 30755, 30772, 30789, 30806, 30823, 30840, 30857, 30874, 30891, 30908, 30925,
        30942, 30959, 30975, 30992, 31009, 31026, 31043, 31060, 31077, 31094, 31111, 31127, 31144, 31161, 31178, 31195,
        31212, 31228, 31245, 31262, 31279, 31295, 31312, 31329, 31346, 31362, 31379, 31396, 31412, 31429, 31446, 31462,
        31479, 31496, 31512, 31529, 31546, 31562, 31579, 31596, 31612, 31629, 31645, 31662, 31678, 31695, 31711, 31728,
        31744, 31761, 31778, 31794, 31810, 31827, 31843, 31860, 31876, 31893, 31909, 31926, 31942, 31958, 31975, 31991,
        32008, 32024, 32040, 32057, 32073, 32089, 32106, 32122, 32138, 32155, 32171, 32187, 32204, 32220, 32236, 32252,
        32269, 32285, 32301, 32317, 32334, 32350, 32366, 32382, 32398, 32415, 32431, 32447, 32463, 32479, 32495, 32511,
        32528, 32544, 32560, 32576, 32592, 32608, 32624, 32640, 32656, 32672, 32688, 32704, 32720, 32736, 32752, 32768,
    ];
}
