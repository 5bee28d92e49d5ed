using System.Numerics;
using System.Runtime.CompilerServices;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>Square root, binary logarithm, powers of two and general powers, all exact on integers.</summary>
public readonly partial struct FixedNumber
{
    // Log2 and Pow2 work at scale 2^62; ln 2 and log2(e) there, rounded to nearest.
    private const int HighPrecisionBits = 62;
    private const ulong HighOne = 1UL << HighPrecisionBits;
    private const ulong Ln2Scaled62 = 3196577161300663915;
    private const ulong Log2EScaled62 = 6653256548922161246;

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
    internal static bool NormExceeds(FixedNumber x, FixedNumber y, FixedNumber limit) =>
        NormFarExceeds(x, y, limit) || SqrtExceeds(x * x + y * y, limit);

    /// <summary>The quick half of <see cref="NormExceeds"/>: true when a component alone is more than One beyond the limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool NormFarExceeds(FixedNumber x, FixedNumber y, FixedNumber limit)
    {
        const ulong noWrap = 1UL << 46;
        ulong ax = Magnitude(x._rawValue);
        ulong ay = Magnitude(y._rawValue);
        long r = limit._rawValue;
        return (ax | ay) < noWrap && r < (long)noWrap && (long)Math.Max(ax, ay) > r + OneRaw;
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

    private static void ThrowNegativeRoot(long raw) => ArgumentOutOfRangeException.ThrowIfNegative(raw, "value");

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
