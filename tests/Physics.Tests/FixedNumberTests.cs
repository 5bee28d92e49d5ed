/*
 * Tests FixedNumber, a signed 64-bit fixed-point type with 32 fractional bits, down to the last
 * raw bit where a rule fixes the result and within a tolerance where it only approximates a real
 * function. Exact expectations come from FixedReference, SineTableRule, ReferenceSine or pinned
 * raw values; approximate ones come from Math on doubles. Operands and EdgesAndEveryBitLength feed
 * the comparisons with boundary values followed by pseudo-random ones of many magnitudes. Their
 * seeds are constant, so a failing operand comes back on the next run.
 */
using System.Globalization;
using System.Numerics;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Tests;

public class FixedNumberTests
{
    /// <summary>
    /// The raw form of 1.0. A raw value divided by 2^32 is the number it stands for, so One / 2 is
    /// 0.5 and raw 1 is the smallest positive step, about 2.3e-10.
    /// </summary>
    private const long One = 1L << 32;
    /// <summary>
    /// Takes the bits as they are, unlike the conversion from int, which scales: Raw(1) is one
    /// step, while (FixedNumber)1 is raw 2^32.
    /// </summary>
    private static FixedNumber Raw(long raw) => FixedNumber.FromRaw(raw);

    // Operands spread over every magnitude, plus the values where rounding, wrapping and saturation turn.
    private static long[] Operands(int seed, int count)
    {
        // The same seed gives the same list. The count must be at least 18, the length of the
        // special values, or CopyTo throws.
        var random = new Random(seed);
        long[] special = [0, 1, -1, 2, One, -One, One / 2, long.MaxValue, long.MinValue, long.MaxValue - 1,
            long.MinValue + 1, 1L << 31, -(1L << 31), (1L << 31) - 1, 3, -3, 1L << 62, One * 3];
        var values = new long[count];
        special.CopyTo(values, 0);
        for (int i = special.Length; i < count; i++)
        {
            int bits = random.Next(64);
            // NextInt64 yields 63 random bits, and the shift keeps the top ones, at most as many
            // as drawn: 0 bits gives 0, 63 bits keeps them all. Small and large magnitudes
            // therefore turn up about equally often, which a plain draw would not do. The
            // magnitude is not negative, so negating it cannot overflow.
            long magnitude = random.NextInt64() >> (63 - bits);
            values[i] = random.Next(2) == 0 ? magnitude : -magnitude;
        }

        return values;
    }

    /// <summary>
    /// Rows pin the rounding rule of each operation. Quotients round to nearest with halves away
    /// from zero: 2 / 3 is 2863311530.67 raw and becomes 2863311531. Products floor, so raw -1
    /// times raw 1 gives -1. Sums and products wrap, while quotients, negation and Abs saturate.
    /// Conversion from double or decimal truncates toward zero, but conversion to long floors, so
    /// -2.5 gives -3. The actual values are computed while the table is built, so one throwing row
    /// takes down the whole theory.
    /// </summary>
    public static TheoryData<string, long, long> Golden => new()
    {
        { "1 / 3", (Raw(One) / Raw(3 * One)).RawValue, 1431655765 },
        { "-1 / 3", (Raw(-One) / Raw(3 * One)).RawValue, -1431655765 },
        { "2 / 3 rounds up", (Raw(2 * One) / Raw(3 * One)).RawValue, 2863311531 },
        { "-2 / 3 rounds away from zero", (Raw(-2 * One) / Raw(3 * One)).RawValue, -2863311531 },
        { "raw 1 / 2 is a half, rounds up", (Raw(1) / Raw(2 * One)).RawValue, 1 },
        { "raw -1 / 2 rounds away from zero", (Raw(-1) / Raw(2 * One)).RawValue, -1 },
        { "Max / 0.5 saturates", (FixedNumber.MaxValue / Raw(One / 2)).RawValue, long.MaxValue },
        { "Min / 0.5 saturates", (FixedNumber.MinValue / Raw(One / 2)).RawValue, long.MinValue },
        { "Min / -1 saturates positive", (FixedNumber.MinValue / Raw(-One)).RawValue, long.MaxValue },
        { "Min / 1 is Min", (FixedNumber.MinValue / FixedNumber.One).RawValue, long.MinValue },
        { "One * One", (FixedNumber.One * FixedNumber.One).RawValue, One },
        { "raw -1 * One", (Raw(-1) * FixedNumber.One).RawValue, -1 },
        { "raw 1 * raw 1 floors", (Raw(1) * Raw(1)).RawValue, 0 },
        { "raw -1 * raw 1 floors down", (Raw(-1) * Raw(1)).RawValue, -1 },
        { "Max + raw 1 wraps", (FixedNumber.MaxValue + Raw(1)).RawValue, long.MinValue },
        { "Min - raw 1 wraps", (FixedNumber.MinValue - Raw(1)).RawValue, long.MaxValue },
        { "Max * 2 wraps", (FixedNumber.MaxValue * 2).RawValue, -2 },
        { "-Min", (-FixedNumber.MinValue).RawValue, long.MaxValue },
        { "Abs(Min)", FixedNumber.Abs(FixedNumber.MinValue).RawValue, long.MaxValue },
        { "Abs(-3)", FixedNumber.Abs(-3).RawValue, 3 * One },
        { "Sqrt(2)", FixedNumber.Sqrt(2).RawValue, 6074001000 },
        { "Sqrt(raw 1)", FixedNumber.Sqrt(Raw(1)).RawValue, 65536 },
        { "Sqrt(Max)", FixedNumber.Sqrt(FixedNumber.MaxValue).RawValue, 199032864766430 },
        { "Sin(0)", FixedNumber.Sin(0).RawValue, 0 },
        { "Sin(PiOver2)", FixedNumber.Sin(FixedNumber.PiOver2).RawValue, One },
        { "Sin(-PiOver2)", FixedNumber.Sin(-FixedNumber.PiOver2).RawValue, -One },
        { "Sin(Pi)", FixedNumber.Sin(FixedNumber.Pi).RawValue, 0 },
        { "Cos(0)", FixedNumber.Cos(0).RawValue, One },
        { "Cos(Pi)", FixedNumber.Cos(FixedNumber.Pi).RawValue, -One },
        { "Atan2(0, 0)", FixedNumber.Atan2(0, 0).RawValue, 0 },
        { "Atan2(1, 0)", FixedNumber.Atan2(1, 0).RawValue, 6746518852 },
        { "Atan2(-1, 0)", FixedNumber.Atan2(-1, 0).RawValue, -6746518852 },
        { "Acos(1)", FixedNumber.Acos(1).RawValue, 0 },
        { "Acos(0)", FixedNumber.Acos(0).RawValue, 6746518852 },
        { "Asin(0)", FixedNumber.Asin(0).RawValue, 0 },
        { "Atan(0)", FixedNumber.Atan(0).RawValue, 0 },
        { "Pow(5, 0)", FixedNumber.Pow(5, 0).RawValue, One },
        { "Pow(0, 0)", FixedNumber.Pow(0, 0).RawValue, One },
        { "Pow(-2, 0)", FixedNumber.Pow(-2, 0).RawValue, One },
        { "Pow(0, 2)", FixedNumber.Pow(0, 2).RawValue, 0 },
        { "Pow(One, -7)", FixedNumber.Pow(1, -7).RawValue, One },
        { "Pow(2, 10)", FixedNumber.Pow(2, 10).RawValue, 1024 * One },
        { "Pow(4, 0.5)", FixedNumber.Pow(4, Raw(One / 2)).RawValue, 2 * One },
        { "Log2(8)", FixedNumber.Log2(8).RawValue, 3 * One },
        { "Log2(raw 1)", FixedNumber.Log2(Raw(1)).RawValue, -32 * One },
        { "Pow2(-3)", FixedNumber.Pow2(-3).RawValue, One / 8 },
        { "Pow2(-32)", FixedNumber.Pow2(-32).RawValue, 1 },
        { "Pow2(-34) underflows", FixedNumber.Pow2(-34).RawValue, 0 },
        { "Pow2(30)", FixedNumber.Pow2(30).RawValue, 1L << 62 },
        { "Pow2(31) saturates", FixedNumber.Pow2(31).RawValue, long.MaxValue },
        { "int 7", ((FixedNumber)7).RawValue, 7 * One },
        { "int -7", ((FixedNumber)(-7)).RawValue, -7 * One },
        { "0.28 truncates", ((FixedNumber)0.28).RawValue, 1202590842 },
        { "0.28m truncates", ((FixedNumber)0.28m).RawValue, 1202590842 },
        { "-0.28 truncates toward zero", ((FixedNumber)(-0.28)).RawValue, -1202590842 },
        { "Deg2Rad", FixedNumber.Deg2Rad.RawValue, 74961309 },
        { "Rad2Deg", FixedNumber.Rad2Deg.RawValue, 246083501298 },
        { "Pi", FixedNumber.Pi.RawValue, 13493037704 },
        { "PiTimes2", FixedNumber.PiTimes2.RawValue, 26986075409 },
        { "integer part of raw -1", (long)Raw(-1), -1 },
        { "integer part of 2.5", (long)Raw(5 * One / 2), 2 },
        { "integer part of -2.5", (long)Raw(-5 * One / 2), -3 },
        { "Sign(-0.5)", FixedNumber.Sign(Raw(-One / 2)).RawValue, -One },
        { "Sign(0)", FixedNumber.Sign(0).RawValue, 0 },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void GoldenRawValues(string operation, long actual, long expected)
    {
        Assert.True(expected == actual, $"{operation}: expected {expected}, got {actual}");
    }

    [Fact]
    public void ArithmeticMatchesExactReferenceOnRandomOperands()
    {
        long[] left = Operands(11, 3000);
        long[] right = Operands(12, 3000);
        foreach (long a in left)
        {
            for (int j = 0; j < 40; j++)
            {
                // Picks a window of 40 consecutive right operands whose start depends on a. The
                // cast to ulong keeps the remainder non-negative for negative a, and the highest
                // index is 2959 + 39 = 2998, inside the 3000 values. For a = 0 the window starts
                // at 0 and covers the special values.
                long b = right[(int)((ulong)a % 2960) + j];
                // Widening to BigInteger first keeps the sum exact; the overflow then happens only
                // in Wrap, where the rule is spelled out.
                Assert.Equal(FixedReference.Wrap((BigInteger)a + b), (Raw(a) + Raw(b)).RawValue);
                Assert.Equal(FixedReference.Wrap((BigInteger)a - b), (Raw(a) - Raw(b)).RawValue);
                Assert.Equal(FixedReference.Multiply(a, b), (Raw(a) * Raw(b)).RawValue);
                if (b != 0)
                {
                    long expected = FixedReference.Divide(a, b);
                    long actual = (Raw(a) / Raw(b)).RawValue;
                    Assert.True(expected == actual, $"{a} / {b}: expected {expected}, got {actual}");
                }
            }
        }
    }

    [Fact]
    public void ProductMatchesTheFlooredWideProductAcrossHalfBoundaries()
    {
        // Every mix of high halves (signed) and low halves (unsigned) where the split product's terms turn.
        long[] highs = [0, 1, -1, 2, -2, int.MaxValue, int.MinValue, 12345, -54321];
        long[] lows = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x12345678];
        var values = new List<long>();
        foreach (long high in highs)
        {
            foreach (long low in lows)
            {
                // The low half is not negative and fits 32 bits, so the OR leaves the high half
                // alone. High -1 with low 0 is -1.0, and high -1 with low 0xFFFFFFFF is raw -1.
                values.Add((high << 32) | low);
            }
        }

        foreach (long a in values)
        {
            foreach (long b in values)
            {
                long high = Math.BigMul(a, b, out long low);
                // Joins bits 32 to 95 of the 128-bit product, which is the product shifted right
                // by 32, floored and cut to 64 bits. For -1 times 1 both halves are all ones, so
                // the result is -1 and not 0.
                long wide = (long)(((ulong)high << 32) | ((ulong)low >> 32));
                Assert.True(wide == (Raw(a) * Raw(b)).RawValue, $"{a} * {b}");
                // Checks the two expectations against each other as well, so an error in the
                // reference cannot hide behind the same error in the operator.
                Assert.Equal(FixedReference.Multiply(a, b), wide);
            }
        }
    }

    [Fact]
    public void DivisionMatchesExactReferenceForDivisorsWithExtremeLowHalves()
    {
        // Divisors whose low half is all ones or all zeros, over dividends of every size.
        var random = new Random(18);
        for (int i = 0; i < 20000; i++)
        {
            // The high half is at least 1, so the divisor is at least 1.0 and the quotient is no
            // larger than the dividend. Saturation stays out of this test, and what remains is
            // pure rounding.
            long high = random.NextInt64(1, 1L << random.Next(1, 31));
            // The low half cycles with i % 3 and the dividend's sign with i % 2, so any six
            // successive rounds pair each kind of low half with both signs.
            long low = (i % 3) switch { 0 => 0xFFFFFFFFL, 1 => 0, _ => random.NextInt64(1L << 32) };
            long divisor = (high << 32) | low;
            long dividend = random.NextInt64(long.MaxValue) >> random.Next(20);
            if (i % 2 == 0)
            {
                dividend = -dividend;
            }

            Assert.Equal(FixedReference.Divide(dividend, divisor), (Raw(dividend) / Raw(divisor)).RawValue);
        }
    }

    [Fact]
    public void SqrtMatchesExactReferenceOnRandomOperands()
    {
        foreach (long a in Operands(13, 20000))
        {
            // Math.Abs throws on long.MinValue, which has no positive counterpart, so that operand
            // becomes long.MaxValue.
            long value = a == long.MinValue ? long.MaxValue : Math.Abs(a);
            long expected = FixedReference.Sqrt(value);
            long actual = FixedNumber.Sqrt(Raw(value)).RawValue;
            Assert.True(expected == actual, $"Sqrt({value}): expected {expected}, got {actual}");
        }

        // Around exact squares and the midpoints between them, where floor and rounding turn.
        var random = new Random(17);
        for (int i = 0; i < 20000; i++)
        {
            // The bound is the floor of the square root of 2^63, times 2^16. Any root below it has
            // a square under 2^95, so the shift by 32 further down still fits a long.
            ulong root = (ulong)random.NextInt64(1, 3037000499L * 65536);
            // Even rounds take root² itself. Odd rounds add root, which lands a quarter below
            // (root + ½)², the point where rounding switches from root to root + 1.
            UInt128 square = (UInt128)root * root + (i % 2 == 0 ? 0 : root);
            long near = (long)(ulong)(square >> 32);
            // Tries the raw below, at and above the turning point. For small roots near is 0, so
            // the lower bound is clamped: a negative operand would throw instead of giving a root.
            for (long value = Math.Max(0, near - 1); value <= near + 1 && value >= 0; value++)
            {
                Assert.Equal(FixedReference.Sqrt(value), FixedNumber.Sqrt(Raw(value)).RawValue);
            }
        }
    }

    // Where the double estimates and the 64-bit paths of Sqrt and division turn, then every bit length.
    private static readonly long[] s_edges =
    [
        0, 1, 2, 3, -1, -2, 1L << 31, (1L << 31) - 1, (1L << 31) + 1, 1L << 32, -(1L << 32), (1L << 32) + 1,
        1L << 62, long.MaxValue, long.MaxValue - 1, long.MinValue, long.MinValue + 1, 4294967295, 13493037704,
        -13493037704, 1L << 47, (1L << 47) + 12345, 123456789012345, -987654321098765,
    ];

    /// <summary>
    /// Yields the fixed edges first, then 20,000 random values of 1 to 63 bits with either sign.
    /// The generator is created inside the iterator, so each enumeration restarts the same sequence
    /// and tests that share it see the same operands.
    /// </summary>
    private static IEnumerable<long> EdgesAndEveryBitLength()
    {
        var random = new Random(20261222);
        foreach (long edge in s_edges)
        {
            yield return edge;
        }

        for (int i = 0; i < 20_000; i++)
        {
            int bits = random.Next(1, 64);
            long value = random.NextInt64() >> (63 - bits);
            yield return random.Next(2) == 0 ? value : -value;
        }
    }

    [Fact]
    public void SqrtMatchesExactReferenceOnEveryBitLength()
    {
        foreach (long raw in EdgesAndEveryBitLength())
        {
            // Negative operands stay in the list on purpose: they must throw, and they must not
            // reach the reference root.
            if (raw < 0)
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => FixedNumber.Sqrt(Raw(raw)));
                continue;
            }

            Assert.Equal(FixedReference.Sqrt(raw), FixedNumber.Sqrt(Raw(raw)).RawValue);
        }
    }

    [Fact]
    public void RootComparisonMatchesTheRootOnEveryOperand()
    {
        var random = new Random(11);
        foreach (long raw in EdgesAndEveryBitLength())
        {
            FixedNumber square = Raw(raw);
            if (raw < 0)
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => FixedNumber.SqrtExceeds(square, FixedNumber.One));
                continue;
            }

            long root = FixedReference.Sqrt(raw);
            // The comparison is strict and is made against the rounded root: for raw 2^32 the root
            // is One, so limit One gives false and One - 1 gives true. A negative limit is
            // exceeded by any root above 0, and long.MaxValue by none.
            foreach (long limit in new[] { root, root - 1, root + 1, root - random.Next(2, 1000), -root, 0, long.MaxValue })
            {
                Assert.Equal(root > limit, FixedNumber.SqrtExceeds(square, Raw(limit)));
            }
        }
    }

    [Fact]
    public void NormComparisonMatchesTheRootOfTheWrappedSum()
    {
        // Components near the limit plus One, where the early answer turns, and large enough to wrap.
        var random = new Random(5);
        long[] operands = [.. EdgesAndEveryBitLength()];
        for (int i = 0; i < operands.Length; i++)
        {
            long x = operands[i];
            // The random right shift makes y anything from as large as an operand down to 0 or -1,
            // so both balanced and lopsided pairs occur.
            long y = operands[random.Next(operands.Length)] >> random.Next(64);
            // The clamp for long.MinValue again avoids the overflow in Math.Abs.
            long ax = x == long.MinValue ? long.MaxValue : Math.Abs(x);
            foreach (long limit in new[] { ax - One - 1, ax - One, ax - One + 1, ax - 1, ax, -ax, random.NextInt64(1L << 34), long.MaxValue })
            {
                // Each square is reduced to a raw value before the two are added, and the sum then
                // wraps. That order decides the result: with x and y both raw 2^47 each square is
                // raw 2^62, and their sum 2^63 wraps to long.MinValue, which must raise just like
                // the root of a negative number.
                long square = FixedReference.Wrap((BigInteger)FixedReference.Multiply(x, x) + FixedReference.Multiply(y, y));
                if (square < 0)
                {
                    Assert.Throws<ArgumentOutOfRangeException>(() => FixedNumber.NormExceeds(Raw(x), Raw(y), Raw(limit)));
                    continue;
                }

                Assert.Equal(FixedReference.Sqrt(square) > limit, FixedNumber.NormExceeds(Raw(x), Raw(y), Raw(limit)));
            }
        }
    }

    [Fact]
    public void DivisionMatchesExactReferenceOnEveryBitLength()
    {
        long[] operands = [.. EdgesAndEveryBitLength()];
        var random = new Random(7);
        for (int i = 0; i < operands.Length; i++)
        {
            FixedNumber a = Raw(operands[i]);
            // Each dividend meets one random divisor and one edge, with the edges taken in turn.
            // The first edge is 0, so the division by zero below is reached regularly and not by
            // chance.
            foreach (long other in new[] { operands[random.Next(operands.Length)], s_edges[i % s_edges.Length] })
            {
                if (other == 0)
                {
                    Assert.Throws<DivideByZeroException>(() => a / Raw(other));
                    continue;
                }

                Assert.Equal(FixedReference.Divide(operands[i], other), (a / Raw(other)).RawValue);
            }
        }
    }

    [Fact]
    public void ShippedSineTableEqualsItsRule()
    {
        long[] table = SineTableRule.Generate();
        // Angle raw i << 15 lies in the first quadrant and reads entry i unmirrored.
        for (int i = 0; i < table.Length; i++)
        {
            // Each entry covers 2^15 raws of angle, and this reads the first of them. A difference
            // in a single entry fails the test, so the shipped table and the rule have to change
            // together.
            long actual = FixedNumber.Sin(Raw((long)i << 15)).RawValue;
            if (actual != table[i])
            {
                Assert.Fail($"entry {i}: shipped {actual}, rule {table[i]}");
            }
        }
    }

    [Fact]
    public void SineOfAnyAngleFollowsTheReductionRule()
    {
        long[] table = SineTableRule.Generate();
        foreach (long x in Operands(14, 20000))
        {
            Assert.Equal(ReferenceSine(table, x), FixedNumber.Sin(Raw(x)).RawValue);
        }

        // Sweeps three full turns on either side of zero in about 1.5 million steps. The step is
        // odd and a little over three entries wide, so samples fall at varying offsets inside the
        // entries and in all four quadrants.
        for (long x = -3 * 26986075409; x < 3 * 26986075409; x += 104729)
        {
            Assert.Equal(ReferenceSine(table, x), FixedNumber.Sin(Raw(x)).RawValue);
        }
    }

    // The reduction written out step by step on BigInteger: remainders by pi·2^k, k from 29 down to 1.
    private static long ReferenceSine(long[] table, long angle)
    {
        // This is pi scaled by 2^61. Shifted right by 28 it becomes 26986075409, the raw value of
        // PiTimes2, which is the last modulus used below.
        BigInteger pi61 = BigInteger.Parse("7244019458077122842", CultureInfo.InvariantCulture);
        BigInteger x = angle;
        for (int i = 0; i <= 28; i++)
        {
            // The shifts truncate, so the moduli are not exact multiples of each other. Taking one
            // remainder by the last modulus alone could give another raw for large angles, which
            // is why the sequence must be kept.
            x = BigInteger.Remainder(x, pi61 >> i);
        }

        // BigInteger.Remainder keeps the dividend's sign, so a negative angle needs one turn
        // added. The test looks at the angle, not at x: a negative angle with remainder 0 becomes
        // a full turn, 26986075409.
        if (angle < 0)
        {
            x += 26986075409;
        }

        bool negative = x >= 13493037704;
        // Two subtractions can be needed, because twice the raw pi is 26986075408. The full turn
        // from the step above goes down to 1, and a single subtraction would leave it outside the
        // half turn.
        while (x >= 13493037704)
        {
            x -= 13493037704;
        }

        // In the second quarter the sine falls again, so the angle is taken from the quarter's
        // start and the table is read backwards. A quarter turn, raw 6746518852, gives x = 0 and
        // reads the last entry, 205886, where the sine is 1.
        bool mirror = x >= 6746518852;
        if (mirror)
        {
            x -= 6746518852;
        }

        // The largest x, 6746518851, shifts to 205887, one past the last index, so the index is
        // clamped.
        int index = (int)BigInteger.Min(x >> 15, 205886);
        long entry = table[mirror ? 205886 - index : index];
        return negative ? -entry : entry;
    }

    /// <summary>Every entry's edges across the first quadrant and a little beyond: the cosine is the shifted sine's reduction.</summary>
    [Fact]
    public void CosineOfTheFirstQuadrantIsTheShiftedSineAtEveryEntryEdge()
    {
        for (long k = 0; k <= 205887; k++)
        {
            // Tests the last raw of the previous entry and the first two of this one, since an
            // error in the shift would show there first. At k = 0 the values -1, 0 and 1 also
            // cover both branches of the shift.
            for (long x = (k << 15) - 1; x <= (k << 15) + 1; x++)
            {
                // Adds a quarter turn to angles up to 0 and takes three quarters from positive
                // ones, so neither end of the range overflows. The two shifts add up to
                // 26986075408, one raw short of PiTimes2, so they are not interchangeable: at an
                // entry edge the other one could read the neighbouring entry.
                FixedNumber shifted = Raw(x <= 0 ? x + 6746518852 : x - 20239556556);
                if (FixedNumber.Cos(Raw(x)) != FixedNumber.Sin(shifted))
                {
                    Assert.Fail($"Cos raw {x}: {FixedNumber.Cos(Raw(x)).RawValue}, the shifted sine {FixedNumber.Sin(shifted).RawValue}");
                }
            }
        }

        foreach (long x in new[] { 6746518849L, 6746518850, 6746518851, 6746518852, 6746518853 })
        {
            Assert.Equal(FixedNumber.Sin(Raw(x - 20239556556)), FixedNumber.Cos(Raw(x)));
        }
    }

    [Theory]
    [InlineData(-40.0)]
    [InlineData(-3.0)]
    [InlineData(-0.1)]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(4.0)]
    [InlineData(100.0)]
    public void CosineIsShiftedSine(double angle)
    {
        FixedNumber x = (FixedNumber)angle;
        FixedNumber shifted = angle <= 0 ? x + FixedNumber.PiOver2 : x - Raw(20239556556);
        Assert.Equal(FixedNumber.Sin(shifted), FixedNumber.Cos(x));
        // One table entry spans 2^-17 radians, about 7.6e-6, so agreement with the real cosine is
        // only asked for to four decimals.
        Assert.Equal(Math.Cos(angle), (double)FixedNumber.Cos(x), 4);
    }

    /// <summary>
    /// These are the series' own results and not the nearest raws: the arctangent of 1 is about
    /// 3373259426.1, while the pinned value is 3373259424. A more accurate implementation would
    /// fail here too.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12345, 12345)]
    [InlineData(1L << 31, 1991351316)]
    [InlineData(3037000500, 2643465219)]
    [InlineData(1L << 32, 3373259424)]
    [InlineData((1L << 32) + 1, 3373259429)]
    [InlineData(5L << 32, 5898711379)]
    [InlineData(1L << 40, 6729741722)]
    [InlineData(-987654321, -970777627)]
    public void AtanSeriesGivesPinnedRaws(long z, long expected)
    {
        // Each term floors its product and rounds its quotient; these raws, from an independent implementation
        // of the series, pin that sequence of roundings.
        Assert.Equal(expected, FixedNumber.Atan(Raw(z)).RawValue);
    }

    /// <summary>
    /// Acos and Asin differ in accuracy and do not add up to a quarter turn: for 0.5 the two raws
    /// sum to 6765698009, not 6746518852. Deriving one from the other would change results.
    /// </summary>
    [Theory]
    [InlineData(1, 6746518850, 1)]
    [InlineData(1L << 31, 4497679236, 2268018773)]
    [InlineData(3037000500, 3373259424, 3391075651)]
    [InlineData((1L << 32) - 1, 92682, 6746426170)]
    [InlineData(-(1L << 30), 7831772283, -1088634608)]
    public void AcosAndAsinGivePinnedRaws(long x, long acos, long asin)
    {
        Assert.Equal(acos, FixedNumber.Acos(Raw(x)).RawValue);
        Assert.Equal(asin, FixedNumber.Asin(Raw(x)).RawValue);
    }

    /// <summary>
    /// The first row shows the approximation's own error being pinned: 3391075651 is 0.7895
    /// radians, where a quarter of pi is 0.7854.
    /// </summary>
    [Theory]
    [InlineData(4294967296, 4294967296, 3391075651)]
    [InlineData(4294967296, -4294967296, 10101962053)]
    [InlineData(-12884901888, -4294967296, -8134978107)]
    [InlineData(5, -7, 10808683144)]
    [InlineData(9223372036854775807, 1, -9223372030108256956)]
    [InlineData(-9223372036854775808, 3, 9223372030108256956)]
    [InlineData(123456789012, -98765432, 6749954825)]
    [InlineData(-1099511627776, 1048576, 16084277648716936)]
    [InlineData(1048576, 1099511627776, 4096)]
    [InlineData(-17, -35184372088832, -13493037704)]
    public void Atan2GivesTheRuleRawsEvenWhereTheSquareWraps(long y, long x, long expected)
    {
        // The fifth and sixth cases saturate z and wrap z·z: the rule's answer there is not an angle.
        Assert.Equal(expected, FixedNumber.Atan2(Raw(y), Raw(x)).RawValue);
    }

    [Fact]
    public void InverseFunctionsApproximateTheirDoubleCounterparts()
    {
        var random = new Random(15);
        for (int i = 0; i < 2000; i++)
        {
            // Scales a value between -0.5 and 0.5 by 10^-3 to 10^4, so arguments well below and
            // well above 1 are both sampled.
            double z = (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-3, 5));
            Assert.InRange((double)FixedNumber.Atan((FixedNumber)z) - Math.Atan(z), -1e-8, 1e-8);

            double u = random.NextDouble() * 2 - 1;
            Assert.Equal(Math.Acos(u), (double)FixedNumber.Acos((FixedNumber)u), 4);
            // Asin goes through Atan2's 0.28 approximation, good to about 0.005 radians.
            Assert.InRange((double)FixedNumber.Asin((FixedNumber)u) - Math.Asin(u), -0.0051, 0.0051);

            double y = (random.NextDouble() - 0.5) * 100;
            double x = (random.NextDouble() - 0.5) * 100;
            double atan2 = (double)FixedNumber.Atan2((FixedNumber)y, (FixedNumber)x);
            Assert.InRange(atan2 - Math.Atan2(y, x), -0.0051, 0.0051);
        }
    }

    /// <summary>
    /// Signs of y and x pick the quadrant, which the ratio alone cannot: 1 / 1 and -1 / -1 are
    /// equal, yet the angles lie half a turn apart. A zero y with negative x has to give pi and not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.7853)]
    [InlineData(1, -1, 2.3562)]
    [InlineData(-1, -1, -2.3562)]
    [InlineData(-1, 1, -0.7853)]
    [InlineData(3, 1, 1.2490)]
    [InlineData(-3, -1, -1.8925)]
    [InlineData(0, -2, 3.1416)]
    [InlineData(0, 2, 0)]
    public void Atan2CoversEveryQuadrant(double y, double x, double expected)
    {
        Assert.InRange((double)FixedNumber.Atan2((FixedNumber)y, (FixedNumber)x) - expected, -0.0051, 0.0051);
    }

    /// <summary>
    /// The tolerance is about fifty times tighter than for ordinary ratios.
    /// </summary>
    [Theory]
    [InlineData(40000, 1)]
    [InlineData(-40000, 1)]
    [InlineData(40000, -1)]
    [InlineData(1, 0.0001)]
    public void Atan2OfSteepRatioIsNearQuarterTurn(double y, double x)
    {
        // Up to |z| of about 46340 the square z·z does not wrap and the quarter-turn branch is accurate.
        Assert.InRange((double)FixedNumber.Atan2((FixedNumber)y, (FixedNumber)x) - Math.Atan2(y, x), -1e-4, 1e-4);
    }

    [Fact]
    public void PowerAndLogarithmApproximateDoubleOnes()
    {
        var random = new Random(16);
        for (int i = 0; i < 2000; i++)
        {
            double b = random.NextDouble() * 50 + 0.0001;
            double e = (random.NextDouble() - 0.5) * 6;
            double expected = Math.Pow(b, e);
            // Results outside this range are skipped: tiny ones have too few significant bits for
            // a relative bound to mean much.
            if (expected > 1e6 || expected < 1e-6)
            {
                continue;
            }

            double actual = (double)FixedNumber.Pow((FixedNumber)b, (FixedNumber)e);
            // Combines a relative bound with an absolute one of about two raws, which takes over
            // when the result is small.
            Assert.InRange(actual, expected * (1 - 1e-7) - 5e-10, expected * (1 + 1e-7) + 5e-10);
            // The logarithm is compared with that of the converted value and not of b, so the
            // truncation of b to the raw grid is not counted as an error of Log2. The lower bound
            // is just over one raw.
            FixedNumber fixedB = (FixedNumber)b;
            // Floored to the raw grid.
            Assert.InRange((double)FixedNumber.Log2(fixedB) - Math.Log2((double)fixedB), -2.4e-10, 1e-12);
        }
    }

    [Fact]
    public void Pow2AtSixtyFourthsIsTheRoundedExactRoot()
    {
        for (int j = 0; j < 64; j++)
        {
            // floor(2^62·2^(j/64)) by an integer 64th root, then rounded to the raw grid.
            BigInteger target = BigInteger.One << (62 * 64 + j);
            // Newton's iteration has to start above the root, and 2^63 exceeds 2^62·2^(63/64). It
            // then falls step by step until it stops falling, which leaves the floor. A start
            // below the root would end the loop at once with a wrong value.
            BigInteger root = BigInteger.One << 63;
            while (true)
            {
                BigInteger next = (63 * root + target / BigInteger.Pow(root, 63)) / 64;
                if (next >= root)
                {
                    break;
                }

                root = next;
            }

            // The root carries 62 fractional bits; adding half a unit and dropping 30 bits rounds
            // it to 32. For j = 0 this gives One, and for j = 32 it gives 6074001000, the raw
            // square root of 2.
            long expected = (long)((root + (BigInteger.One << 29)) >> 30);
            // One sixty-fourth is raw 2^26, so j shifted by 26 is j / 64.
            FixedNumber power = FixedNumber.Pow2(Raw((long)j << 26));
            Assert.Equal(expected, power.RawValue);
            Assert.InRange(FixedNumber.Log2(power).RawValue - ((long)j << 26), -2, 2);
        }
    }

    [Fact]
    public void Pow2ApproximatesDoublePower()
    {
        var random = new Random(19);
        for (int i = 0; i < 5000; i++)
        {
            // Stays below 31, where the result saturates, and goes down to -40, where it
            // underflows to 0. The absolute tolerance of 1.2e-10 is about half a raw, so the
            // result must be correctly rounded or very nearly so.
            FixedNumber x = Raw(random.NextInt64(-40L << 32, 31L << 32));
            double expected = Math.Pow(2, (double)x);
            Assert.InRange((double)FixedNumber.Pow2(x), expected * (1 - 1e-14) - 1.2e-10, expected * (1 + 1e-14) + 1.2e-10);
        }
    }

    [Fact]
    public void AirResistanceFactorIsOneWithoutAirAndZeroWithFullAir()
    {
        FixedNumber delta = Raw(One / 64);
        Assert.Equal(FixedNumber.One, FixedNumber.Pow(1 - FixedNumber.Zero, delta));
        Assert.Equal(FixedNumber.Zero, FixedNumber.Pow(1 - FixedNumber.One, delta));
        Assert.Equal(0.99984, (double)FixedNumber.Pow(1 - (FixedNumber)0.01, delta), 5);
    }

    /// <summary>
    /// The calls are wrapped in actions so that they throw inside the test and not while this table
    /// is built. The divisions need the discard, since a bare quotient is not a valid statement.
    /// </summary>
    public static TheoryData<string, Action> Failures => new()
    {
        { "x / 0", () => _ = FixedNumber.One / FixedNumber.Zero },
        { "0 / 0", () => _ = FixedNumber.Zero / FixedNumber.Zero },
        { "Pow(0, -1)", () => FixedNumber.Pow(0, -1) },
        { "Sqrt(raw -1)", () => FixedNumber.Sqrt(Raw(-1)) },
        { "Acos(2)", () => FixedNumber.Acos(2) },
        { "Acos(-1 - raw 1)", () => FixedNumber.Acos(Raw(-One - 1)) },
        { "Asin(1 + raw 1)", () => FixedNumber.Asin(Raw(One + 1)) },
        { "Pow(-0.5, 2)", () => FixedNumber.Pow(Raw(-One / 2), 2) },
        { "Log2(0)", () => FixedNumber.Log2(0) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void InvalidArgumentsRaise(string operation, Action action)
    {
        Exception error = Record.Exception(action)!;
        Assert.NotNull(error);
        // The expected exception type is read from the row's name, so the names are part of the
        // test: a slash or a leading "Pow(0" means division by zero, anything else an argument out
        // of range. "Pow(-0.5, 2)" falls in the second group because of its minus sign.
        Type expected = operation.Contains('/') || operation.StartsWith("Pow(0")
            ? typeof(DivideByZeroException)
            : typeof(ArgumentOutOfRangeException);
        Assert.IsType(expected, error);
    }

    /// <summary>
    /// One raw is about 2.33e-10, so ten digits show it as 0.0000000002. Trailing zeros are
    /// dropped, and long.MaxValue must not round up to 2147483648.
    /// </summary>
    [Theory]
    [InlineData(1L << 32, "1")]
    [InlineData(1L << 31, "0.5")]
    [InlineData(-(1L << 31), "-0.5")]
    [InlineData(0, "0")]
    [InlineData(1, "0.0000000002")]
    [InlineData(1431655765, "0.3333333333")]
    [InlineData(-(3L << 32) - 1, "-3.0000000002")]
    [InlineData(long.MaxValue, "2147483647.9999999998")]
    [InlineData(long.MinValue, "-2147483648")]
    public void TextFormHasAtMostTenFractionalDigits(long raw, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, Raw(raw).ToString());
            // The text follows the current culture, so under German settings only the decimal
            // separator may change.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected.Replace('.', ','), Raw(raw).ToString());
        }
        finally
        {
            // Restored even when an assertion fails, or later tests could format numbers with a
            // comma.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ComparisonsAndEqualityUseRawValues()
    {
        // Must stay strictly ascending and free of duplicates, because the positions i and j serve
        // as the expected order. Here -1 converts to -1.0, which lies far below Raw(-1), the
        // largest negative value.
        FixedNumber[] ordered = [FixedNumber.MinValue, -1, Raw(-1), 0, Raw(1), FixedNumber.One, FixedNumber.MaxValue];
        for (int i = 0; i < ordered.Length; i++)
        {
            for (int j = 0; j < ordered.Length; j++)
            {
                Assert.Equal(i < j, ordered[i] < ordered[j]);
                Assert.Equal(i <= j, ordered[i] <= ordered[j]);
                Assert.Equal(i > j, ordered[i] > ordered[j]);
                Assert.Equal(i >= j, ordered[i] >= ordered[j]);
                Assert.Equal(i == j, ordered[i] == ordered[j]);
                Assert.Equal(i != j, ordered[i] != ordered[j]);
                // CompareTo promises only a sign and no particular magnitude, so both sides are
                // reduced to -1, 0 or 1.
                Assert.Equal(Math.Sign(i.CompareTo(j)), Math.Sign(ordered[i].CompareTo(ordered[j])));
            }
        }
    }
}
