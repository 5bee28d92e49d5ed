/*
 * Builds the fixed-point scalars, points and quaternions of the physics tests from plain doubles,
 * and compares results within a tolerance. The overloads of Near for composite values turn each
 * expected component back into a double and pass it to the scalar overload, so the tolerance
 * bounds each component by itself, not the length of the difference.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Tests;

internal static class TestValues
{
    public static FixedNumber F(double value) => (FixedNumber)value;

    public static Point2D P(double x, double y) => new(F(x), F(y));

    public static Point3D V(double x, double y, double z) => new(F(x), F(y), F(z));

    /// <summary>
    /// Both ends are inclusive: Near(1, x, 0.5) accepts 0.5 through 1.5.
    /// </summary>
    public static void Near(double expected, FixedNumber actual, double tolerance) =>
        Assert.InRange((double)actual, expected - tolerance, expected + tolerance);

    public static void Near(Point2D expected, Point2D actual, double tolerance)
    {
        Near((double)expected.X, actual.X, tolerance);
        Near((double)expected.Y, actual.Y, tolerance);
    }

    public static void Near(Point3D expected, Point3D actual, double tolerance)
    {
        Near((double)expected.X, actual.X, tolerance);
        Near((double)expected.Y, actual.Y, tolerance);
        Near((double)expected.Z, actual.Z, tolerance);
    }

    /// <summary>
    /// Compares components, so q and -q, which describe the same rotation, do not match under a
    /// small tolerance.
    /// </summary>
    public static void Near(SQuaternion expected, SQuaternion actual, double tolerance)
    {
        Near((double)expected.x, actual.x, tolerance);
        Near((double)expected.y, actual.y, tolerance);
        Near((double)expected.z, actual.z, tolerance);
        Near((double)expected.w, actual.w, tolerance);
    }
}
