/*
 * Pins SQuaternion's fixed-point behaviour in two ways: exact comparison of raws or components
 * where a result must be reproducible, and Near with a stated tolerance where table or
 * approximation error enters. Q builds quaternions from doubles, and AngleDifference compares
 * degrees across the wrap. The tests share no mutable state and can run in any order; the one
 * ambient setting changed, the current culture, is put back. Two larger sweeps compare
 * InverseLength and Normalized with the plain root, division and products they must equal raw for
 * raw.
 */
using System.Globalization;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class SQuaternionTests
{
    /// <summary>
    /// Sine and cosine of 45°. A quaternion holds half the turn, so a 90° rotation has this value
    /// both in w and along its axis.
    /// </summary>
    private static readonly double s_half = Math.Sqrt(0.5);

    /// <summary>
    /// The components are taken as given, with no normalization, so tests can build non-unit
    /// quaternions on purpose.
    /// </summary>
    private static SQuaternion Q(double x, double y, double z, double w) => new(F(x), F(y), F(z), F(w));

    /// <summary>
    /// Signed difference in degrees, folded into −180 to 180. The remainder keeps the sign of its
    /// dividend, so one correction by 360 is enough: 190 against −170 gives 360 and then 0, and
    /// 179.9 against −179.9 gives 359.8 and then −0.2.
    /// </summary>
    private static double AngleDifference(double a, double b)
    {
        double d = (a - b) % 360;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }

    /// <summary>
    /// X stays strictly between −90 and 90 in these cases. Beyond that range the same rotation has
    /// another triple with X inside it, so a round trip need not return the angles put in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 60, -120)]
    [InlineData(80, -170, 15)]
    [InlineData(-80, 5, 179)]
    [InlineData(33.3, -99.9, -66.6)]
    [InlineData(1, 1, 1)]
    public void ToEulerInvertsFormEulerToAThirdOfADegree(double x, double y, double z)
    {
        Point3D euler = SQuaternion.FormEuler(F(x), F(y), F(z)).ToEuler;
        // Atan2's 0.28 approximation bounds the round trip, not the sine table.
        Assert.InRange(AngleDifference((double)euler.X, x), -0.3, 0.3);
        Assert.InRange(AngleDifference((double)euler.Y, y), -0.3, 0.3);
        Assert.InRange(AngleDifference((double)euler.Z, z), -0.3, 0.3);
    }

    /// <summary>
    /// Equality is on raws, so a change of one unit in the last place fails here even where the
    /// tolerance tests still pass.
    /// </summary>
    [Fact]
    public void CompoundOperationsGiveTheRawsOfAnIndependentImplementation()
    {
        static long[] Raws(params FixedNumber[] values) => values.Select(v => v.RawValue).ToArray();
        SQuaternion q = SQuaternion.FormEuler(F(10), F(20), F(30));
        SQuaternion q2 = SQuaternion.FormEuler(F(-45), F(60), F(-120));
        Assert.Equal([548372259, 622242252, 1027769759, 4086873599], Raws(q.x, q.y, q.z, q.w));
        Point3D euler = q.ToEuler;
        Assert.Equal([43016258079, 86362754252, 129946638301], Raws(euler.X, euler.Y, euler.Z));
        euler = q2.ToEuler;
        Assert.Equal([-192251085157, 256600420804, -516493698498], Raws(euler.X, euler.Y, euler.Z));
        SQuaternion slerp = SQuaternion.Slerp(q, q2, F(0.3));
        Assert.Equal([-494408680, 410402791, -158832534, 4243662637], Raws(slerp.x, slerp.y, slerp.z, slerp.w));
        // Lerp is pinned apart from Slerp because the two round differently: for these inputs w
        // differs by 3656 raws, under 1e-6.
        SQuaternion lerp = SQuaternion.Lerp(q, q2, F(0.3));
        Assert.Equal([-494409172, 410402235, -158833455, 4243658981], Raws(lerp.x, lerp.y, lerp.z, lerp.w));
        // A vector times a quaternion is the rotated vector. The expected raws are about (1.0171,
        // 1.6772, 3.1863), whose squares still sum to 14, as for (1, 2, 3).
        Point3D rotated = V(1, 2, 3) * q;
        Assert.Equal([4368584642, 7203530934, 13684992748], Raws(rotated.X, rotated.Y, rotated.Z));
    }

    [Fact]
    public void ToEulerAtThePoleFoldsZIntoY()
    {
        // qy(30°)·qx(90°), nudged up by a few raws so that s = (−2)·(y·z − w·x) reaches 1 exactly.
        FixedNumber a = FixedNumber.FromRaw(F(0.683012701892219).RawValue + 16);
        // With a = cos 15°·cos 45° and b = sin 15°·cos 45°, the quaternion (a, b, −b, a) makes s
        // equal 2(a² + b²), which is 1 before rounding. The extra 16 raws in a add about 44 raws
        // to s, enough to outweigh rounding.
        FixedNumber b = F(0.183012701892219);
        Point3D euler = new SQuaternion(a, b, -b, a).ToEuler;
        Near(90, euler.X, 0.3);
        Near(30, euler.Y, 0.3);
        // At the pole yaw and roll turn about the same line, so only their combination is
        // determined. Y carries it and Z must be exactly zero.
        Assert.Equal(FixedNumber.Zero, euler.Z);
    }

    [Fact]
    public void FormEulerIsYawTimesPitchTimesRoll()
    {
        SQuaternion qx = SQuaternion.FromAxisAngle(V(1, 0, 0), F(25));
        SQuaternion qy = SQuaternion.FromAxisAngle(V(0, 1, 0), F(-40));
        SQuaternion qz = SQuaternion.FromAxisAngle(V(0, 0, 1), F(70));
        // The rightmost factor acts first: roll about Z, then pitch about X, then yaw about Y.
        // Reordering the product changes the rotation.
        Near(qy * qx * qz, SQuaternion.FormEuler(V(25, -40, 70)), 1e-5);
    }

    [Fact]
    public void QuarterTurnAboutTheVerticalTurnsXToMinusZ()
    {
        // Fixes the sense of rotation: a positive yaw is right-handed about Y, so x goes to −z and
        // not to +z.
        Point3D turned = V(1, 0, 0) * SQuaternion.FormEuler(F(0), F(90), F(0));
        Near(V(0, 0, -1), turned, 1e-5);
    }

    [Fact]
    public void HamiltonProductOfBasisUnits()
    {
        SQuaternion i = Q(1, 0, 0, 0);
        SQuaternion j = Q(0, 1, 0, 0);
        SQuaternion k = Q(0, 0, 1, 0);
        // Components of 0 and ±1 multiply without rounding, so exact equality holds. Both i·j and
        // j·i are checked because swapping the operands flips the sign.
        Assert.Equal(k, i * j);
        Assert.Equal(-k, j * i);
        Assert.Equal(i, j * k);
        Assert.Equal(-SQuaternion.Identity, i * i);
        Assert.Equal(j, SQuaternion.Identity * j);
    }

    [Fact]
    public void EqualityOperatorComparesTheRotationDotNotTheSign()
    {
        SQuaternion turn = SQuaternion.FromAxisAngle(V(0, 1, 0), F(60));
        SQuaternion identity = SQuaternion.Identity;
        Assert.True(identity == SQuaternion.Identity);
        Assert.False(SQuaternion.Identity == -SQuaternion.Identity);
        // Both describe the same turn, but their dot is near −1, so the operator calls them
        // different.
        Assert.True(turn != -turn);
        // A unit quaternion's dot with itself falls a few raws short of One.
        SQuaternion same = turn;
        Assert.True(turn != same);
        Assert.True(turn.Equals(turn));
        Assert.True(turn.Equals((object)turn));
        Assert.False(turn.Equals(null));
        Assert.False(turn.Equals("turn"));
        Assert.False(turn.Equals(-turn));
    }

    [Fact]
    public void DivisionIsTheSameInBothOperandOrders()
    {
        SQuaternion q = Q(0.3, -0.6, 0.1, 0.7);
        FixedNumber k = F(1.7);
        // k / q does not invert the quaternion; either order divides the four components by k.
        Assert.Equal(q / k, k / q);
        Near(Q(0.3 / 1.7, -0.6 / 1.7, 0.1 / 1.7, 0.7 / 1.7), q / k, 1e-9);
        Assert.Equal(q * k, k * q);
    }

    /// <summary>
    /// In the second case the raws fold, high half xor low half, to 1, 0, 261 and 5. Starting from
    /// 1, multiplying by 397 and xoring the next part gives 397, 157356 and then 62470329.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(1, -1, 1, 0, 62470329)]
    public void HashCodeFoldsTheRawHalves(long xRaw, long yRaw, long zRaw, long wOnes, int expected)
    {
        // zRaw and wOnes act as selectors here: a non-zero zRaw or a wOnes other than 1 picks a
        // raw with bits in both halves.
        long z = zRaw == 0 ? 0 : (1L << 40) | 5;
        long w = wOnes == 1 ? 1L << 32 : -(3L << 32) - 7;
        var q = new SQuaternion(FixedNumber.FromRaw(xRaw), FixedNumber.FromRaw(yRaw), FixedNumber.FromRaw(z), FixedNumber.FromRaw(w));
        Assert.Equal(expected, q.GetHashCode());
    }

    [Fact]
    public void TextFormListsTheComponents()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("<0 0 0 1>", SQuaternion.Identity.ToString());
            Assert.Equal("<0.5 -0.25 0 1.5>", Q(0.5, -0.25, 0, 1.5).ToString());
        }
        finally
        {
            // Runs even when an assertion throws, so code that later uses this thread does not
            // inherit the invariant culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>Every square within four times the closed-form window round One: the same raw as the root and the division.</summary>
    [Fact]
    public void InverseLengthNearOneIsExactlyOneOverTheRoot()
    {
        long one = FixedNumber.One.RawValue;
        for (long delta = -(1L << 18); delta <= 1L << 18; delta++)
        {
            FixedNumber dot = FixedNumber.FromRaw(one + delta);
            // Two roundings must be matched. With the root and quotient rounded to nearest, delta
            // 1 has root One and gives One, while delta 2 has root One + 1 raw and gives One − 1
            // raw.
            FixedNumber expected = FixedNumber.One / FixedNumber.Sqrt(dot);
            if (SQuaternion.InverseLength(dot) != expected)
            {
                Assert.Fail($"dot One{delta:+#;-#;+0}: {SQuaternion.InverseLength(dot).RawValue}, the root and division give {expected.RawValue}");
            }
        }
    }

    /// <summary>
    /// Normalized is the four products with InverseLength of the square, also where the square lies near One
    /// only because a huge component's square wrapped.
    /// </summary>
    [Fact]
    public void NormalizedIsTheFourProductsWithOneOverTheLength()
    {
        long one = FixedNumber.One.RawValue;
        // A raw of 2^48 squares to 2^64 and one of 2^50 to 2^68, and both wrap to 0. The dot is
        // then w's square alone: One, One + 14 and One + 65534 raws.
        var cases = new List<SQuaternion>
        {
            SQuaternion.Identity,
            new(FixedNumber.FromRaw(1L << 48), FixedNumber.Zero, FixedNumber.Zero, FixedNumber.One),
            new(FixedNumber.FromRaw(-(1L << 48)), FixedNumber.FromRaw(1L << 48), FixedNumber.Zero, FixedNumber.FromRaw(one + 7)),
            new(FixedNumber.FromRaw(1L << 50), FixedNumber.Zero, FixedNumber.Zero, FixedNumber.FromRaw(one + (1 << 15) - 1)),
        };
        var random = new Random(77);
        for (int i = 0; i < 20000; i++)
        {
            double a = random.NextDouble() * 2 - 1, b = random.NextDouble() * 2 - 1, c = random.NextDouble() * 2 - 1, d = random.NextDouble() * 2 - 1;
            double length = Math.Sqrt(a * a + b * b + c * c + d * d);
            // Raw of the unit-length component, moved by up to 2^15 raws. Over four components
            // this can shift the dot by about 2^17 raws either way.
            long Near(double v) => (long)(v / length * one) + random.Next(-(1 << 15), 1 << 15);
            cases.Add(new SQuaternion(FixedNumber.FromRaw(Near(a)), FixedNumber.FromRaw(Near(b)), FixedNumber.FromRaw(Near(c)), FixedNumber.FromRaw(Near(d))));
            // Random shifts give components of every magnitude, so many squares wrap and the dot
            // may land anywhere, even below zero.
            cases.Add(new SQuaternion(
                FixedNumber.FromRaw(random.NextInt64() >> random.Next(64)), FixedNumber.FromRaw(random.NextInt64() >> random.Next(64)),
                FixedNumber.FromRaw(random.NextInt64() >> random.Next(64)), FixedNumber.FromRaw(one + random.Next(-(1 << 17), 1 << 17))));
        }

        foreach (SQuaternion q in cases)
        {
            FixedNumber dot = SQuaternion.Dot(q, q);
            // A wrapped dot can be zero or negative, which leaves no length to divide by.
            if (dot <= FixedNumber.Zero)
            {
                continue;
            }

            SQuaternion expected = q * SQuaternion.InverseLength(dot);
            // Equals is needed here: the == operator judges the dot and can reject a quaternion
            // compared with itself.
            if (!q.Normalized.Equals(expected))
            {
                Assert.Fail($"{q.x.RawValue} {q.y.RawValue} {q.z.RawValue} {q.w.RawValue}: {q.Normalized}, the products give {expected}");
            }
        }
    }

    [Fact]
    public void NormalizedAndInverse()
    {
        Assert.Equal(SQuaternion.Identity, Q(0, 0, 0, 2).Normalized);
        SQuaternion q = Q(1, 2, -2, 4);
        Near(Q(0.2, 0.4, -0.4, 0.8), q.Normalized, 1e-9);
        // Changes q in place. The checks below on Length, Conjugate and Inverse rely on q now
        // being a unit quaternion.
        q.Normalize();
        Near(Q(0.2, 0.4, -0.4, 0.8), q, 1e-9);
        Near(1, q.Length, 1e-9);
        Assert.Equal(Q(-0.2, -0.4, 0.4, 0.8).x, q.Conjugate.x);
        Near(SQuaternion.Identity, q * q.Inverse, 1e-8);
        // The conjugate over the length, not over its square: the true inverse only for unit quaternions.
        Near(Q(-1, -2, 2, 4), Q(1, 2, -2, 4).Inverse * F(5), 1e-8);
        // A zero quaternion has no direction, so both properties throw instead of falling back to
        // Identity.
        Assert.Throws<DivideByZeroException>(() => default(SQuaternion).Normalized);
        Assert.Throws<DivideByZeroException>(() => default(SQuaternion).Inverse);
        Assert.Equal(q, q.ToQuaternion);
    }

    [Fact]
    public void AxisAngleAndAngleBetween()
    {
        SQuaternion quarter = SQuaternion.FromAxisAngle(V(0, 1, 0), F(90));
        Near(Q(0, s_half, 0, s_half), quarter, 1e-5);
        Near(Q(0, s_half, 0, s_half), SQuaternion.FromAxisRad(V(0, 1, 0), FixedNumber.PiOver2), 1e-5);
        Near(90, SQuaternion.Angle(SQuaternion.Identity, quarter), 0.05);
        // The sign of the dot must be dropped: −quarter is the same rotation, but twice the arc
        // cosine of −0.707 would give 270.
        Near(90, SQuaternion.Angle(SQuaternion.Identity, -quarter), 0.05);
        Assert.Equal(FixedNumber.Zero, SQuaternion.Angle(SQuaternion.Identity, SQuaternion.Identity));
    }

    [Fact]
    public void FormToRotationTurnsAboutTheCrossProduct()
    {
        Near(Q(0, 0, s_half, s_half), SQuaternion.FormToRotation(V(1, 0, 0), V(0, 1, 0)), 1e-5);
        // Equal directions have a zero cross product and so no axis; the result must be exactly
        // Identity.
        Assert.Equal(SQuaternion.Identity, SQuaternion.FormToRotation(V(0, 0, 1), V(0, 0, 1)));
    }

    [Fact]
    public void SlerpOfEqualRotationsReturnsTheRotationWithinAFewRaws()
    {
        Assert.Equal(SQuaternion.Identity, SQuaternion.Slerp(SQuaternion.Identity, SQuaternion.Identity, F(0.3)));
        SQuaternion q = SQuaternion.FormEuler(F(20), F(-50), F(110));
        Near(q, SQuaternion.Slerp(q, q, F(0.3)), 1e-6);
    }

    [Fact]
    public void SlerpEndsAndMiddleAndShortWay()
    {
        SQuaternion from = SQuaternion.FromAxisAngle(V(0, 1, 0), F(10));
        SQuaternion to = SQuaternion.FromAxisAngle(V(0, 1, 0), F(100));
        Assert.True(from.Equals(SQuaternion.Slerp(from, to, 0)));
        Near(to, SQuaternion.Slerp(from, to, 1), 1e-5);
        Near(SQuaternion.FromAxisAngle(V(0, 1, 0), F(55)), SQuaternion.Slerp(from, to, F(0.5)), 1e-4);
        // Negating an end flips the dot's sign. Slerp has to flip it back and take the short arc,
        // giving identical raws for both forms.
        Assert.True(SQuaternion.Slerp(from, to, F(0.25)).Equals(SQuaternion.Slerp(from, -to, F(0.25))));
    }

    [Fact]
    public void SlerpJustBelowADotOfOneStillDividesByANonZeroSine()
    {
        // The closest a dot can come to One without reaching it: Acos still gives an angle whose table sine
        // is not zero.
        var nearlyIdentity = new SQuaternion(0, 0, 0, FixedNumber.FromRaw((1L << 32) - 1));
        // Multiplying by One loses nothing, so the dot is exactly 2^32 − 1 raws.
        SQuaternion halfway = SQuaternion.Slerp(SQuaternion.Identity, nearlyIdentity, F(0.5));
        Near(SQuaternion.Identity, halfway, 1e-9);
    }

    [Fact]
    public void ExpWithoutARotationAngleReturnsItsInputUnchanged()
    {
        // Sin(Acos(w)) is zero for w = 1 and w = −1: there is no axis to scale.
        SQuaternion unscaled = Q(0.001, 0, 0, 1);
        // The vector part stays at 0.001; scaling it by the exponent would have given about
        // 0.0004.
        Assert.True(unscaled.Equals(SQuaternion.Exp(unscaled, F(0.4))));
        SQuaternion halfTurnBack = Q(0, 0, 0, -1);
        Assert.True(halfTurnBack.Equals(SQuaternion.Exp(halfTurnBack, F(0.4))));
        Assert.True(SQuaternion.Identity.Equals(SQuaternion.Lerp(SQuaternion.Identity, SQuaternion.Identity, F(0.5))));
        // A w pushed past 1 by rounding is outside Acos's range.
        Assert.Throws<ArgumentOutOfRangeException>(() => SQuaternion.Exp(new SQuaternion(0, 0, 0, FixedNumber.FromRaw((1L << 32) + 1)), F(0.5)));
    }

    [Fact]
    public void ExpScalesTheAngleAndLerpInterpolates()
    {
        SQuaternion turn = SQuaternion.FromAxisAngle(V(0, 0, 1), F(80));
        Near(turn, SQuaternion.Exp(turn, 1), 1e-5);
        // Exp acts as a power of the rotation: the axis stays and the angle is multiplied, here
        // 80° · 0.25 = 20°.
        Near(SQuaternion.FromAxisAngle(V(0, 0, 1), F(20)), SQuaternion.Exp(turn, F(0.25)), 1e-4);

        SQuaternion from = SQuaternion.FromAxisAngle(V(1, 0, 0), F(30));
        SQuaternion to = SQuaternion.FromAxisAngle(V(1, 0, 0), F(90));
        Near(SQuaternion.FromAxisAngle(V(1, 0, 0), F(60)), SQuaternion.Lerp(from, to, F(0.5)), 1e-4);
        Near(from, SQuaternion.Lerp(from, from, F(0.5)), 1e-5);
    }

    [Fact]
    public void SumsAndNegationAreComponentWise()
    {
        SQuaternion a = Q(1, 2, 3, 4);
        SQuaternion b = Q(0.5, -1, 0, 2);
        Assert.Equal(Q(1.5, 1, 3, 6), a + b);
        Assert.Equal(Q(0.5, 3, 3, 2), a - b);
        Assert.Equal(Q(-1, -2, -3, -4), -a);
        // 1·0.5 − 2·1 + 3·0 + 4·2 = 6.5, exact because the inputs are whole numbers and halves.
        Assert.Equal(F(6.5), SQuaternion.Dot(a, b));
    }
}
