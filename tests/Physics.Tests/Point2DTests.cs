/*
 * Pins the two-component fixed-point vector: angles, reflection, normalizing, operators, clamping
 * and text form. Each test builds its own values, which matters because Normalized() and Clear()
 * change the vector they are called on. Most results are compared exactly, since the inputs are
 * sums of powers of two; Near covers those that need rounding.
 */
using System.Globalization;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class Point2DTests
{
    /// <summary>
    /// Opposite vectors of unequal length still give π, so length does not count. A zero vector on
    /// either side gives 0 instead of a failed division.
    /// </summary>
    public static TheoryData<Point2D, Point2D, long> Radians => new()
    {
        { P(0, 0), P(3, 4), 0 },
        { P(3, 4), P(0, 0), 0 },
        { P(2, 2), P(2, 2), 0 },
        { P(1, 0), P(-1, 0), FixedNumber.Pi.RawValue },
        { P(0, -2), P(0, 5), FixedNumber.Pi.RawValue },
        { P(1, 0), P(0, 1), FixedNumber.PiOver2.RawValue },
    };

    [Theory]
    [MemberData(nameof(Radians))]
    public void RadianIsTheUnsignedAngleAndZeroForAZeroVector(Point2D from, Point2D to, long expected)
    {
        Assert.Equal(expected, Point2D.Radian(from, to).RawValue);
    }

    [Fact]
    public void AngleIsRadianTimesPiNotDegrees()
    {
        FixedNumber angle = Point2D.Angle(P(1, 0), P(0, 1));
        Assert.Equal(FixedNumber.PiOver2 * FixedNumber.Pi, angle);
        // π/2 · π = π²/2 ≈ 4.9348, where degrees would be 90; a caller must not treat the result
        // as degrees.
        Near(4.9348, angle, 1e-4);
    }

    [Theory]
    [InlineData(1, -1, 0, 1, 1, 1)]
    [InlineData(3, 2, -1, 0, -3, 2)]
    [InlineData(0.5, 0.5, 0, -1, 0.5, -0.5)]
    public void ReflectMirrorsTheComponentAlongTheNormal(double dx, double dy, double nx, double ny, double rx, double ry)
    {
        // The result is d − 2·Dot(d, n)·n. For d = (3, 2) and n = (−1, 0) the dot is −3, which
        // gives (−3, 2). Flipping a unit normal changes nothing, because its sign enters twice.
        Assert.Equal(P(rx, ry), Point2D.Reflect(P(dx, dy), P(nx, ny)));
    }

    [Fact]
    public void NormalizingZeroGivesZeroAndOtherwiseUnitLength()
    {
        Point2D zero = P(0, 0);
        // Normalized() works in place while the property Normalize returns a copy. SQuaternion
        // uses the two names the other way round.
        zero.Normalized();
        Assert.Equal(P(0, 0), zero);
        Assert.Equal(P(0, 0), P(0, 0).Normalize);

        Point2D v = P(3, -4);
        Point2D copy = v.Normalize;
        Assert.Equal(P(3, -4), v);
        v.Normalized();
        Assert.Equal(copy, v);
        Near(P(0.6, -0.8), v, 1e-9);
    }

    [Fact]
    public void ArithmeticIsComponentWise()
    {
        Point2D a = P(1.5, -2);
        Point2D b = P(0.5, 4);
        Assert.Equal(P(2, 2), a + b);
        Assert.Equal(P(1, -6), a - b);
        Assert.Equal(P(3, -4), a * 2);
        Assert.Equal(a * 2, 2 * a);
        Assert.Equal(P(0.75, -1), a / 2);
        Assert.Equal(P(3, -0.5), a / b);
        Assert.Equal(F(-7.25), Point2D.Dot(a, b));
        Assert.Equal(6.25, (double)a.SqrMagnitude);
        Assert.Equal(2.5, (double)a.Magnitude());
        Assert.True(a != b);
        Assert.True(a == new Point2D(a));

        a.Clear();
        Assert.Equal(default, a);
    }

    [Theory]
    [InlineData(-2, -1, 1, -1)]
    [InlineData(2, -1, 1, 1)]
    [InlineData(0.5, -1, 1, 0.5)]
    [InlineData(-1, -1, 1, -1)]
    [InlineData(1, -1, 1, 1)]
    public void ClampKeepsTheValueWithinBounds(double value, double min, double max, double expected)
    {
        Assert.Equal(F(expected), Point2D.Clamp(F(value), F(min), F(max)));
    }

    [Fact]
    public void TextFormJoinsTheComponents()
    {
        // ToString follows the current culture. A decimal comma would blur with the separator, so
        // the culture is fixed here and restored in finally for later tests on this thread.
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("{1,-0.5}", P(1, -0.5).ToString());
            Assert.Equal("{1,-0.5,0}", V(1, -0.5, 0).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
