/*
 * Pins the three-component fixed-point vector: cross product, projection, normalizing and
 * operators. Tests compare the components as tuples or through Near, where a tolerance of 0
 * demands an exact match. Normalized() and Clear() alter the vector itself, so copies are taken
 * before them.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class Point3DTests
{
    /// <summary>
    /// Worked for (2, 3, 4) × (5, 6, 7): 3·7 − 4·6 = −3, 4·5 − 2·7 = 6, 2·6 − 3·5 = −3. Swapping
    /// the operands flips the sign, and parallel vectors give zero.
    /// </summary>
    public static TheoryData<Point3D, Point3D, Point3D> Crosses => new()
    {
        { V(1, 0, 0), V(0, 1, 0), V(0, 0, 1) },
        { V(0, 1, 0), V(1, 0, 0), V(0, 0, -1) },
        { V(2, 3, 4), V(5, 6, 7), V(-3, 6, -3) },
        { V(1, 2, 3), V(2, 4, 6), V(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Crosses))]
    public void CrossIsRightHanded(Point3D a, Point3D b, Point3D expected)
    {
        Point3D cross = Point3D.Cross(a, b);
        Assert.Equal((expected.X, expected.Y, expected.Z), (cross.X, cross.Y, cross.Z));
    }

    public static TheoryData<Point3D, Point3D, Point3D> Projections => new()
    {
        // Unit normal: the exact projection.
        { V(1, 2, 3), V(0, 1, 0), V(1, 0, 3) },
        // Zero normal: unchanged.
        { V(1, 2, 3), V(0, 0, 0), V(1, 2, 3) },
        // No division by Dot(n, n): a normal of length 2 over-subtracts.
        { V(1, 2, 3), V(0, 2, 0), V(1, -6, 3) },
    };

    /// <summary>
    /// The result is v − n·Dot(v, n). For n = (0, 2, 0) the dot is 4, so y becomes 2 − 2·4 = −6.
    /// Callers who want a point in the plane must pass a unit normal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Projections))]
    public void ProjectionSubtractsTheNormalScaledByTheDot(Point3D v, Point3D n, Point3D expected)
    {
        Point3D projected = Point3D.ProjectVectorOnPlane(v, n);
        Assert.Equal((expected.X, expected.Y, expected.Z), (projected.X, projected.Y, projected.Z));
    }

    [Fact]
    public void NormalizingWorksInPlaceOrOnACopy()
    {
        Point3D v = V(2, -3, 6);
        Point3D copy = v.Normalize;
        // X still being 2 proves that the property left v alone; the call below then changes v
        // itself. The length is √(4 + 9 + 36) = 7.
        Assert.Equal(F(2), v.X);
        v.Normalized();
        Assert.Equal((copy.X, copy.Y, copy.Z), (v.X, v.Y, v.Z));
        Near(V(2 / 7.0, -3 / 7.0, 6 / 7.0), v, 1e-9);

        Point3D zero = default;
        zero.Normalized();
        // One sum covers the in-place and the copying path: a zero vector stays zero and no
        // division by its length fails.
        Assert.Equal(FixedNumber.Zero, zero.Normalize.X + zero.Normalize.Y + zero.Normalize.Z + zero.X);
    }

    [Fact]
    public void ArithmeticIsComponentWise()
    {
        Point3D a = V(1, -2, 4);
        Point3D b = V(0.5, 4, -2);
        Near(V(1.5, 2, 2), a + b, 0);
        Near(V(0.5, -6, 6), a - b, 0);
        Near(V(2, -4, 8), a * 2, 0);
        Near(V(2, -4, 8), 2 * a, 0);
        Near(V(0.5, -1, 2), a / 2, 0);
        Near(V(2, -0.5, -2), a / b, 0);
        // 0.5 − 8 − 8 = −15.5, and the squared length below is 1 + 4 + 16 = 21. Both are exact,
        // whereas √21 needs a tolerance.
        Assert.Equal(F(-15.5), Point3D.Dot(a, b));
        Assert.Equal(F(21), a.SqrMagnitude);
        Near(Math.Sqrt(21), a.Magnitude(), 1e-9);
        Near(V(1, -2, 4), new Point3D(a), 0);
        a.Clear();
        Near(V(0, 0, 0), a, 0);
    }
}
