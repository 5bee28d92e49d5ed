using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>
/// A signed 64-bit fixed-point number with 32 fractional bits: the raw value r stands for r / 2^32.
/// Addition, subtraction and multiplication wrap in two's complement; division rounds to nearest
/// (halves away from zero) and saturates. Every result is defined on integers, so equal raw inputs give
/// equal raw results on every device (the one floating-point estimate, in <see cref="Sqrt"/>, is corrected
/// exactly).
/// </summary>
public readonly struct FixedNumber : IEquatable<FixedNumber>, IComparable<FixedNumber>
{
    private const int FractionBits = 32;
    private const long OneRaw = 1L << FractionBits;
    private const double TwoTo32 = 4294967296.0;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private FixedNumber(long rawValue) => _rawValue = rawValue;

    /// <summary>The raw value r of this number, which stands for r / 2^32.</summary>
    public long RawValue
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _rawValue;
    }

    /// <summary>The number whose raw value is <paramref name="rawValue"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber operator +(FixedNumber a, FixedNumber b) => new(a._rawValue + b._rawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber operator -(FixedNumber a, FixedNumber b) => new(a._rawValue - b._rawValue);

    /// <summary>Negation; MinValue, which has no positive counterpart, becomes MaxValue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber operator -(FixedNumber a) =>
        new(a._rawValue == long.MinValue ? long.MaxValue : -a._rawValue);

    /// <summary>The exact 128-bit product of the raws, floored to the raw grid and wrapped to 64 bits.</summary>
    /// <remarks>
    /// The same raw as taking bits 32 to 95 of Math.BigMul(x, y), from three wrapping 64-bit products that
    /// keep everything in registers. With x = xh·2^32 + xl and y = yh·2^32 + yl (xh, yh signed, xl, yl in
    /// 0..2^32 − 1), floor(x·y / 2^32) = xh·yh·2^32 + xl·yh + xh·yl + floor(xl·yl / 2^32)
    /// = x·yh + xh·yl + floor(xl·yl / 2^32): every term is an integer but the last, whose product fits an
    /// unsigned 64-bit value exactly, so the sum modulo 2^64 is the wrapped floored product.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber operator *(FixedNumber a, FixedNumber b)
    {
        long x = a._rawValue;
        long y = b._rawValue;
        return new(x * (y >> FractionBits) + (x >> FractionBits) * (long)(uint)y
            + (long)(((ulong)(uint)x * (uint)y) >> FractionBits));
    }

    /// <summary>
    /// The exact quotient rounded to nearest, halves away from zero; a quotient whose magnitude does not
    /// fit saturates to MaxValue or MinValue by the sign of the result.
    /// </summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber operator /(FixedNumber a, FixedNumber b)
    {
        long x = a._rawValue;
        long y = b._rawValue;
        ulong dividend = Magnitude(x);
        ulong divisor = Magnitude(y);

        // The quotient to one extra binary place, floor(|x|·2^33 / |y|), then rounded. It fits in 64 bits unless
        // |x| ≥ 2^31·|y|, and it is never 2^64 − 1, so adding the rounding bit cannot wrap; one hardware division
        // (of the 128-bit numerator once |x|·2^33 no longer fits in 64 bits).
        if (dividend >> 31 < divisor)
        {
            ulong doubled = dividend >> 31 == 0 ? (dividend << 33) / divisor : DoubledQuotient(dividend, divisor);
            long magnitude = (long)((doubled + 1) >> 1);
            return new((x ^ y) < 0 ? -magnitude : magnitude);
        }

        return DivideOutOfRange(x, y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(FixedNumber a, FixedNumber b) => a._rawValue == b._rawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(FixedNumber a, FixedNumber b) => a._rawValue != b._rawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(FixedNumber a, FixedNumber b) => a._rawValue < b._rawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(FixedNumber a, FixedNumber b) => a._rawValue > b._rawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <=(FixedNumber a, FixedNumber b) => a._rawValue <= b._rawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >=(FixedNumber a, FixedNumber b) => a._rawValue >= b._rawValue;

    /// <summary>Absolute value; MinValue becomes MaxValue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Abs(FixedNumber value) =>
        value._rawValue < 0 ? -value : value;

    /// <summary>−1, 0 or 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Sign(FixedNumber value) =>
        new(value._rawValue < 0 ? -OneRaw : value._rawValue > 0 ? OneRaw : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Min(FixedNumber a, FixedNumber b) => a._rawValue <= b._rawValue ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Max(FixedNumber a, FixedNumber b) => a._rawValue >= b._rawValue ? a : b;

    /// <summary>
    /// The square root rounded to the nearest raw step: the raw round(sqrt(raw·2^32)), which never ties since
    /// the root of an integer is never a half.
    /// </summary>
    /// <remarks>
    /// The double square root only proposes the answer; the exact integer remainder decides it, so the result
    /// is the same on every platform. IEEE 754 makes the conversion of raw·2^32 to double and the square root
    /// correctly rounded, which puts the proposal n within 0.04 of the true root (below 2^47.5) and so at most
    /// one away from the answer. With D = raw·2^32 − n², n is the answer exactly when −n &lt; D ≤ n; otherwise
    /// n moves by one, D with it, until that holds. |D| stays below 2^50, so 64-bit wrapping arithmetic holds
    /// it exactly.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is negative.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedNumber Sqrt(FixedNumber value)
    {
        long raw = value._rawValue;
        if (raw < 0)
        {
            ThrowNegativeRoot(raw);
        }

        ulong n = (ulong)(long)(Math.Sqrt(raw * TwoTo32) + 0.5);
        long d = (long)(((ulong)raw << FractionBits) - n * n);
        while (d > (long)n)
        {
            d -= (long)(2 * n + 1);
            n++;
        }

        while (d <= -(long)n && n != 0)
        {
            d += (long)(2 * n - 1);
            n--;
        }

        return new((long)n);
    }

    /// <summary>
    /// Whether Sqrt(x·x + y·y) &gt; <paramref name="limit"/>, the products and their sum wrapping as usual. A
    /// component more than One beyond the limit answers at once: below 2^46 raw nothing wraps, and
    /// |x| ≥ r + 2^32 + 1 gives (x·x + y·y)·2^32 &gt; x² − 2^32 ≥ r² + 2^33·r + 2^64 − 2^32 &gt; r² + r, the
    /// bound of <see cref="SqrtExceeds"/> (a negative limit is exceeded by any root).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool NormExceeds(FixedNumber x, FixedNumber y, FixedNumber limit)
    {
        const ulong noWrap = 1UL << 46;
        ulong ax = Magnitude(x._rawValue);
        ulong ay = Magnitude(y._rawValue);
        long r = limit._rawValue;
        if ((ax | ay) < noWrap && r < (long)noWrap && (long)Math.Max(ax, ay) > r + OneRaw)
        {
            return true;
        }

        return SqrtExceeds(x * x + y * y, limit);
    }

    /// <summary>
    /// Whether Sqrt(<paramref name="square"/>) &gt; <paramref name="limit"/>, without the root. For r = limit ≥ 0
    /// the rounded root exceeds r exactly when square·2^32 &gt; r² + r, since the root of an integer is never a
    /// half. A negative square goes to <see cref="Sqrt"/> so that it fails the same way.
    /// </summary>
    internal static bool SqrtExceeds(FixedNumber square, FixedNumber limit)
    {
        long raw = square._rawValue;
        long r = limit._rawValue;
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

        ulong scaledHigh = (ulong)raw >> FractionBits;
        ulong scaledLow = (ulong)raw << FractionBits;
        return scaledHigh != boundHigh ? scaledHigh > boundHigh : scaledLow > boundLow;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Magnitude(long raw) => raw < 0 ? (ulong)-raw : (ulong)raw;

    // floor(dividend·2^33 / divisor) for a quotient below 2^64. Kept out of line so that callers whose inlining
    // budget is spent still reach the single hardware division rather than the general UInt128 routines.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong DoubledQuotient(ulong dividend, ulong divisor) => (ulong)(((UInt128)dividend << 33) / divisor);

    // A zero divisor fails; otherwise the quotient's magnitude reaches 2^63 and saturates by the sign.
    private static FixedNumber DivideOutOfRange(long x, long y)
    {
        if (y == 0)
        {
            throw new DivideByZeroException();
        }

        return (x ^ y) < 0 ? MinValue : MaxValue;
    }

    private static void ThrowNegativeRoot(long raw) => ArgumentOutOfRangeException.ThrowIfNegative(raw, "value");

    private static void ThrowIfOutsideUnitRange(FixedNumber x)
    {
        if (x._rawValue < -OneRaw || x._rawValue > OneRaw)
        {
            throw new ArgumentOutOfRangeException(nameof(x));
        }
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
}
