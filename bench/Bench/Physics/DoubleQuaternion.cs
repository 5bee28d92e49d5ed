/*
 * Keeps a ball's orientation, which DoubleBall.Update turns by multiplying in each step's rotation
 * and normalizing.
 */
namespace Halden.Bench.Physics;

/// <summary>The double-precision counterpart of the orientation quaternion, for the step benchmark only.</summary>
internal readonly record struct DoubleQuaternion(double X, double Y, double Z, double W)
{
    public static DoubleQuaternion Identity => new(0, 0, 0, 1);

    public DoubleQuaternion Normalized
    {
        get
        {
            // Needs a nonzero length, as all zeros would give NaN.
            double k = 1 / Math.Sqrt(X * X + Y * Y + Z * Z + W * W);
            return new DoubleQuaternion(X * k, Y * k, Z * k, W * k);
        }
    }

    /// <summary>
    /// The right operand's rotation applies first, so swapping operands changes the result.
    /// </summary>
    public static DoubleQuaternion operator *(DoubleQuaternion a, DoubleQuaternion b) => new(
        a.W * b.X + b.W * a.X + a.Y * b.Z - b.Y * a.Z,
        a.W * b.Y + b.W * a.Y + a.Z * b.X - b.Z * a.X,
        a.W * b.Z + b.W * a.Z + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);
}
