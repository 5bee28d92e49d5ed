/*
 * Checks that FixedMath agrees with FixedNumber, Point2D, Point3D and SQuaternion, which supply
 * the expected side of the comparisons. The scalar tests draw raw values from Operands, which
 * yields the edge values first and then 20,000 seeded random ones, so each enumeration repeats the
 * same sequence. Negative radicands and zero divisors must throw, and the loop then moves on
 * because there is no result to compare.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Tests;

public class FixedMathTests
{
    private static readonly long[] Edges =
    [
        0, 1, 2, 3, -1, -2, 1L << 31, (1L << 31) - 1, (1L << 31) + 1, 1L << 32, -(1L << 32), (1L << 32) + 1,
        1L << 62, long.MaxValue, long.MaxValue - 1, long.MinValue, long.MinValue + 1, 4294967295, 13493037704,
        -13493037704, 1L << 47, (1L << 47) + 12345, 123456789012345, -987654321098765,
    ];

    private static IEnumerable<long> Operands()
    {
        var random = new Random(20261222);
        foreach (long edge in Edges)
        {
            yield return edge;
        }

        for (int i = 0; i < 20_000; i++)
        {
            // Magnitudes spread over every bit length, both signs.
            int bits = random.Next(1, 64);
            // NextInt64 is non-negative with 63 usable bits, so this shift leaves at most the
            // chosen number: bits = 1 shifts by 62 and gives 0 or 1, while bits = 63 keeps the
            // whole value.
            long value = random.NextInt64() >> (63 - bits);
            yield return random.Next(2) == 0 ? value : -value;
        }
    }

    [Fact]
    public void SquareRootMatchesFixedNumberOnEveryOperand()
    {
        foreach (long raw in Operands())
        {
            FixedNumber value = FixedNumber.FromRaw(raw);
            if (raw < 0)
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => FixedMath.Sqrt(value));
                continue;
            }

            Assert.Equal(FixedNumber.Sqrt(value).RawValue, FixedMath.Sqrt(value).RawValue);
        }
    }

    [Fact]
    public void RootComparisonMatchesTheRootOnEveryOperand()
    {
        var random = new Random(11);
        foreach (long raw in Operands())
        {
            FixedNumber square = FixedNumber.FromRaw(raw);
            if (raw < 0)
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => FixedMath.SqrtExceeds(square, FixedNumber.One));
                continue;
            }

            long root = FixedNumber.Sqrt(square).RawValue;
            // The limits sit on the root and one raw step either side, where the strict comparison
            // flips: root itself must give false and root - 1 true.
            foreach (long limit in new[] { root, root - 1, root + 1, root - random.Next(2, 1000), -root, 0, long.MaxValue })
            {
                Assert.Equal(root > limit, FixedMath.SqrtExceeds(square, FixedNumber.FromRaw(limit)));
            }
        }
    }

    [Fact]
    public void QuotientMatchesFixedNumberOnEveryPairOfOperands()
    {
        long[] operands = [.. Operands()];
        var random = new Random(7);
        for (int i = 0; i < operands.Length; i++)
        {
            FixedNumber a = FixedNumber.FromRaw(operands[i]);
            // Pairs each operand with a random one and with an edge picked in rotation, so zero
            // divisors and extreme values keep recurring.
            foreach (long other in new[] { operands[random.Next(operands.Length)], Edges[i % Edges.Length] })
            {
                FixedNumber b = FixedNumber.FromRaw(other);
                if (other == 0)
                {
                    Assert.Throws<DivideByZeroException>(() => FixedMath.Div(a, b));
                    continue;
                }

                Assert.Equal((a / b).RawValue, FixedMath.Div(a, b).RawValue);
            }
        }
    }

    [Fact]
    public void VectorHelpersMatchTheValueTypes()
    {
        var random = new Random(3);
        for (int i = 0; i < 2_000; i++)
        {
            // Components stay within 100 in magnitude, so even three squares sum to at most
            // 30,000, inside the signed 32-bit integer part. The random shift adds much smaller
            // values.
            FixedNumber Next() => FixedNumber.FromRaw(random.NextInt64(-(100L << 32), 100L << 32) >> random.Next(0, 40));
            var v = new Point2D(Next(), Next());
            var w = new Point3D(Next(), Next(), Next());
            var q = new SQuaternion(Next(), Next(), Next(), Next());

            Assert.Equal(v.Magnitude(), FixedMath.Magnitude(v));
            Assert.Equal(v.Normalize, FixedMath.Normalize(v));
            Assert.Equal(w.Magnitude(), FixedMath.Magnitude(w));
            var r = new SQuaternion(Next(), Next(), Next(), Next());
            if ((q * r).Length != FixedNumber.Zero)
            {
                Assert.True((q * r).Normalized.Equals(FixedMath.MultiplyNormalized(q, r)));
            }
        }
    }
}
