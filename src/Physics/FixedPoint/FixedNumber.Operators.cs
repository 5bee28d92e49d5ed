using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>Arithmetic, comparison, sign and bounds.</summary>
public readonly partial struct FixedNumber
{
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Magnitude(long raw) => raw < 0 ? (ulong)-raw : (ulong)raw;

    // floor(dividend·2^33 / divisor) for a quotient below 2^64: one 128-by-64-bit hardware division where the
    // processor has it (the quotient fits, so it cannot fault), the general UInt128 routine elsewhere. Kept out
    // of line so that callers whose inlining budget is spent still reach it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong DoubledQuotient(ulong dividend, ulong divisor)
    {
#pragma warning disable SYSLIB5004 // DivRem is exact: the same quotient as the portable division, only sooner.
        if (X86Base.X64.IsSupported)
        {
            return X86Base.X64.DivRem(dividend << 33, dividend >> 31, divisor).Quotient;
        }
#pragma warning restore SYSLIB5004

        return (ulong)(((UInt128)dividend << 33) / divisor);
    }

    // A zero divisor fails; otherwise the quotient's magnitude reaches 2^63 and saturates by the sign.
    private static FixedNumber DivideOutOfRange(long x, long y)
    {
        if (y == 0)
        {
            throw new DivideByZeroException();
        }

        return (x ^ y) < 0 ? MinValue : MaxValue;
    }
}
