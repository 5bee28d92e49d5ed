/*
 * Pins the fixed-point geometry helpers of MathUtility: line equations, a rectangle test, polygon
 * offsetting, distances, circle entry points and clamping. Inputs are built with the TestValues
 * helpers and go straight to static methods, so no state passes between tests. Results are
 * compared exactly, by raw value, or through Near with a tolerance where rounding may differ. Two
 * tests fix which exception an impossible input raises.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class MathUtilityTests
{
    /// <summary>
    /// The expected triple is A, B, C of A·x + B·y + C = 0. With slope k = dy/dx the form is (−k,
    /// 1, C): direction (−2, 1) has k = −0.5 and gives (0.5, 1, −1) through (2, 0). A vertical
    /// direction has no slope, so it gives (1, 0, −x).
    /// </summary>
    public static TheoryData<Point2D, Point2D, Point3D> Lines => new()
    {
        { P(0, 5), P(3, 7), V(1, 0, -3) },
        { P(2, 2), P(1, 0), V(-1, 1, 1) },
        { P(4, 0), P(0, 2.5), V(0, 1, -2.5) },
        { P(-2, 1), P(2, 0), V(0.5, 1, -1) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void LineEquationPassesThroughThePoint(Point2D direct, Point2D pos, Point3D expected)
    {
        Point3D line = MathUtility.GetLineEquation(direct, pos);
        Assert.Equal((expected.X, expected.Y, expected.Z), (line.X, line.Y, line.Z));
        Assert.Equal(FixedNumber.Zero, line.X * pos.X + line.Y * pos.Y + line.Z);
    }

    [Theory]
    [InlineData(0.5, 0.5, true)]
    [InlineData(0, 0.5, true)]
    [InlineData(1, 0.5, true)]
    [InlineData(0.5, 1, true)]
    [InlineData(0.5, 0, false)]
    [InlineData(-0.1, 0.5, false)]
    [InlineData(1.1, 0.5, false)]
    [InlineData(0.5, 1.1, false)]
    public void PointInRectExcludesOnlyTheLowerYBound(double x, double y, bool expected)
    {
        // Each P(0, 1) acts as the range of one axis, lower bound then upper. Read as two corners
        // they would be a single point, and (0.5, 0.5) could not be inside.
        Assert.Equal(expected, MathUtility.IsPointInRect(P(x, y), P(0, 1), P(0, 1)));
    }

    [Fact]
    public void ShrinkingTheUnitSquareMovesEachEdgeInward()
    {
        Point2D[] square = [P(0, 0), P(0, 1), P(1, 1), P(1, 0)];
        Point2D[] shrunk = MathUtility.Expand(square, F(-0.25));
        Assert.NotSame(square, shrunk);
        Point2D[] expected = [P(0.25, 0.25), P(0.25, 0.75), P(0.75, 0.75), P(0.75, 0.25)];
        for (int i = 0; i < expected.Length; i++)
        {
            Near(expected[i], shrunk[i], 1e-8);
        }
    }

    [Fact]
    public void ShrinkingAClockwiseTriangleKeepsEdgesParallelAtTheOffset()
    {
        Point2D[] triangle = [P(0, 0), P(2, 4), P(4, 0)];
        Point2D[] shrunk = MathUtility.Expand(triangle, F(-0.5));
        // The base edge y = 0 moves up by 0.5.
        Near(0.5, shrunk[0].Y, 1e-8);
        Near(0.5, shrunk[2].Y, 1e-8);
        Near(2, shrunk[1].X, 1e-8);
        // This call reads the same triangle again, so a base at −0.5 also shows that shrinking
        // left the input array unchanged.
        Point2D[] grown = MathUtility.Expand(triangle, F(0.5));
        Near(-0.5, grown[0].Y, 1e-8);
    }

    [Fact]
    public void HelpersGiveTheRawsOfAnIndependentImplementation()
    {
        Point2D[] table = [P(0, 0), P(0.1, 2.3), P(4.1, 2.2), P(3.9, -0.05)];
        long[] shrunk = MathUtility.Expand(table, F(-0.028)).SelectMany(p => new[] { p.X.RawValue, p.Y.RawValue }).ToArray();
        Assert.Equal([125531808, 118659584, 544514116, 9755252686, 17478231040, 9331909763, 16640455044, -93070200], shrunk);
        // The exact distance is |0.6·(−1.25) − 0.8·2.5| = 2.75, or 11811160064 raws. The pinned
        // value is 9759 raws higher, so a change in rounding shows up here.
        Assert.Equal(11811169823, MathUtility.GetDistanceBetweenPointAndDirect(P(0.6, 0.8), P(2.5, -1.25)).RawValue);
        Point2D entry = MathUtility.GetCollidePointByCircleAndLine(F(0.02), P(0.1, 0.2), P(1.3, 0.21), F(0.028), P(0.99, 0.141067359796658844));
        Assert.Equal((5488017689, 975110713), (entry.X.RawValue, entry.Y.RawValue));
    }

    /// <summary>
    /// A repeated vertex gives an edge of no length, three vertices in a line give neighbouring
    /// edges without a single crossing point, and a lone vertex gives no edge.
    /// </summary>
    public static TheoryData<Point2D[]> DegeneratePolygons => new()
    {
        { [P(0, 0), P(0, 0), P(1, 1), P(1, 0)] },
        { [P(0, 0), P(0, 1), P(0, 2), P(1, 0)] },
        { [P(1, 1)] },
    };

    [Theory]
    [MemberData(nameof(DegeneratePolygons))]
    public void ExpandOfADegeneratePolygonDividesByZero(Point2D[] polygon)
    {
        Assert.Throws<DivideByZeroException>(() => MathUtility.Expand(polygon, F(-0.1)));
    }

    [Theory]
    [InlineData(1, 0, 3, 4, 4)]
    [InlineData(1, 0, 3, -4, 4)]
    [InlineData(0, 1, 2, 5, 2)]
    [InlineData(1, 1, 2, 2, 0)]
    public void DistanceFromADirectionIsNeverNegative(double dx, double dy, double px, double py, double expected)
    {
        Near(expected, MathUtility.GetDistanceBetweenPointAndDirect(P(dx, dy), P(px, py)), 1e-4);
    }

    /// <summary>
    /// Half the chord is √(1² − 0.6²) = 0.8, so the near crossing lies at 5 − 0.8 = 4.2, and at
    /// −4.2 when the direction is reversed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, 0.6, 4.2)]
    [InlineData(1, 0, 5, -0.6, 4.2)]
    [InlineData(-1, 0, -5, 0.6, -4.2)]
    public void LineEntersTheCircleOnTheNearSide(double dx, double dy, double cx, double cy, double entryX)
    {
        FixedNumber distance = F(Math.Abs(cy));
        Point2D entry = MathUtility.GetCollidePointByCircleAndLine(distance, P(0, 0), P(cx, cy), F(1), P(dx, dy));
        Near(P(entryX, 0), entry, 1e-8);
    }

    [Fact]
    public void CircleTooFarFromTheLineRaisesTheRangeError()
    {
        // 1² − 2² = −3 has no real root, so there is no half chord to step back by.
        Assert.Throws<ArgumentOutOfRangeException>(
            () => MathUtility.GetCollidePointByCircleAndLine(F(2), P(0, 0), P(5, 2), F(1), P(1, 0)));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(-1, 1, true)]
    [InlineData(1.01, 0, false)]
    [InlineData(0, -1.01, false)]
    public void ProjectionDetectionComparesBothAxes(double dx, double dy, bool expected)
    {
        // The test is a square, not a circle: offset (1, 1) passes although it is about 1.41 away.
        Assert.Equal(expected, MathUtility.ProjectionCollisionDetection(P(3, 3), P(3 + dx, 3 + dy), F(1)));
        Assert.Equal(F(1), MathUtility.Clamp(F(5), F(-1), F(1)));
    }
}
