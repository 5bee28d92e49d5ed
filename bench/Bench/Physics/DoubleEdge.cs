/*
 * Holds a cushion segment with its normal, ranges and line equation worked out once, at
 * construction, for DoubleEdgeIndex to read.
 */
namespace Halden.Bench.Physics;

/// <summary>A cushion segment in double precision, for the step benchmark only.</summary>
internal sealed class DoubleEdge
{
    public DoubleEdge(DoubleVector left, DoubleVector right, double friction, double restitution, int id)
    {
        Left = left;
        Right = right;
        Friction = friction;
        Restitution = restitution;
        Id = id;
        // The order of the ends picks the side: left (0,0) and right (4,0) give (0,-1), the side
        // where the cross product in DoubleEdgeIndex.Search is negative.
        Normal = new DoubleVector(right.Y - left.Y, -(right.X - left.X)).Normalize;
        // Sorted, so range tests work whichever way the segment runs.
        XRange = right.X < left.X ? (right.X, left.X) : (left.X, right.X);
        YRange = right.Y < left.Y ? (right.Y, left.Y) : (left.Y, right.Y);
        Line = DoubleVector.LineEquation(new DoubleVector(right.X - left.X, right.Y - left.Y), left);
    }

    public DoubleVector Left { get; }

    public DoubleVector Right { get; }

    public DoubleVector Normal { get; }

    public (double Min, double Max) XRange { get; }

    public (double Min, double Max) YRange { get; }

    public (double A, double B, double C) Line { get; }

    public double Friction { get; }

    public double Restitution { get; }

    public int Id { get; }
}
