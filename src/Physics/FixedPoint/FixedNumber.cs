using System.Globalization;
using System.Runtime.CompilerServices;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>
/// A signed 64-bit fixed-point number with 32 fractional bits: the raw value r stands for r / 2^32.
/// Addition, subtraction and multiplication wrap in two's complement; division rounds to nearest
/// (halves away from zero) and saturates. Every result is defined on integers, so equal raw inputs give
/// equal raw results on every device (the one floating-point estimate, in <see cref="Sqrt"/>, is corrected
/// exactly).
/// </summary>
public readonly partial struct FixedNumber : IEquatable<FixedNumber>, IComparable<FixedNumber>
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

    public bool Equals(FixedNumber other) => _rawValue == other._rawValue;

    public override bool Equals(object? obj) => obj is FixedNumber other && _rawValue == other._rawValue;

    public override int GetHashCode() => _rawValue.GetHashCode();

    public int CompareTo(FixedNumber other) => _rawValue.CompareTo(other._rawValue);

    /// <summary>The decimal value with at most ten fractional digits, in the current culture.</summary>
    public override string ToString() =>
        ((decimal)this).ToString("0.##########", CultureInfo.CurrentCulture);
}
