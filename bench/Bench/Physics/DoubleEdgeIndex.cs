/*
 * Finds where a ball centre has crossed a cushion segment, testing only the segments filed near
 * it. The constructor files each segment under the table areas of its ends and middle, and Search
 * looks up the point's own area. Area defines that division for both, so a change to its limits
 * moves filing and lookup together.
 */
namespace Halden.Bench.Physics;

/// <summary>The cushion area index and segment search in double precision, for the step benchmark only.</summary>
internal sealed class DoubleEdgeIndex
{
    /// <summary>
    /// Area yields -1 to 7, and callers add 1 to get a slot from 0 to 8.
    /// </summary>
    private readonly List<DoubleEdge>?[] _areas = new List<DoubleEdge>?[9];
    private readonly (double Min, double Max) _boxX;
    private readonly (double Min, double Max) _boxY;

    /// <summary>Files already shrunk segments for a table of the given ranges.</summary>
    public DoubleEdgeIndex(IReadOnlyList<DoubleEdge> edges, (double Min, double Max) width, (double Min, double Max) height, double radius)
    {
        _boxX = (width.Min + radius, width.Max - radius);
        _boxY = (height.Min + radius, height.Max - radius);
        foreach (DoubleEdge edge in edges)
        {
            int a1 = Area(edge.Left.X, edge.Left.Y);
            int a2 = Area(edge.Right.X, edge.Right.Y);
            if (a1 == a2)
            {
                Add(a1, edge);
                continue;
            }

            // A segment can span three areas: from (-8,5) to (8,5) the ends fall in 0 and 5, and
            // the midpoint (0,5) in 3.
            int a3 = Math.Abs(edge.Left.X - edge.Right.X) > 0
                ? Area((edge.Left.X + edge.Right.X) / 2, edge.Left.Y)
                : Area(edge.Left.X, (edge.Left.Y + edge.Right.Y) / 2);
            Add(a1, edge);
            Add(a2, edge);
            if (a3 != a1 && a3 != a2)
            {
                Add(a3, edge);
            }
        }
    }

    /// <summary>
    /// The result and found are separate answers: true can come with found null when no segment is
    /// hit, and false can come with found already set, so callers need both.
    /// </summary>
    public bool Search(DoubleVector point, DoubleVector direct, out DoubleEdge? found, out DoubleVector at)
    {
        found = null;
        at = default;
        // A centre at least a radius away from the table limits needs no segment test.
        if (_boxX.Min <= point.X && point.X <= _boxX.Max && _boxY.Min < point.Y && point.Y <= _boxY.Max)
        {
            return false;
        }

        List<DoubleEdge>? edges = _areas[Area(point.X, point.Y) + 1];
        if (edges == null)
        {
            return false;
        }

        double best = double.MaxValue;
        int insideLong = 0;
        int insideShort = 0;
        for (int i = 0; i < edges.Count; i++)
        {
            DoubleEdge edge = edges[i];
            double ax = edge.Right.X - edge.Left.X;
            double ay = edge.Right.Y - edge.Left.Y;
            double bx = point.X - edge.Left.X;
            double by = point.Y - edge.Left.Y;
            double cross = ax * by - bx * ay;
            // Negative means the point is still on the normal's side of this segment. Such
            // segments only count towards rejection: three short ones, or two with a length of 4
            // or more measured as |dx| + |dy|.
            if (cross < 0)
            {
                double len = Math.Abs(edge.XRange.Min - edge.XRange.Max) + Math.Abs(edge.YRange.Min - edge.YRange.Max);
                if (len >= 4)
                {
                    insideLong++;
                }
                else if (++insideShort >= 3)
                {
                    return false;
                }

                continue;
            }

            (double a, double b, double c) = edge.Line;
            double ix;
            double iy;
            if (cross > 0)
            {
                if (direct.Magnitude() == 0)
                {
                    // LineEquation would treat a zero direction as vertical, so the normal stands
                    // in.
                    direct = edge.Normal;
                }

                (double a2, double b2, double c2) = DoubleVector.LineEquation(direct, point);
                // Cramer's rule on the two lines. For a segment from (0,0) to (4,0), the point
                // (1,0.5) and direction (0,1), det is 1 and the crossing is (1,0). A zero det
                // means parallel lines.
                double det = a2 * b - a * b2;
                if (det == 0)
                {
                    continue;
                }

                ix = (b2 * c - b * c2) / det;
                iy = (c2 * a - c * a2) / det;
            }
            else
            {
                ix = point.X;
                iy = point.Y;
            }

            // b is 0 only for a vertical line, whose x range has no width, so y is tested instead.
            bool inRange = Math.Abs(b) > 0
                ? edge.XRange.Min <= ix && ix <= edge.XRange.Max
                : edge.YRange.Min <= iy && iy <= edge.YRange.Max;
            if (!inRange)
            {
                continue;
            }

            double d = Math.Abs(ix - point.X) + Math.Abs(iy - point.Y);
            // Strict, so of two equally near segments the one filed first wins.
            if (d < best)
            {
                best = d;
                found = edge;
                at = new DoubleVector(ix, iy);
            }
        }

        return insideLong < 2;
    }

    private void Add(int area, DoubleEdge edge) => (_areas[area + 1] ??= []).Add(edge);

    private static int Area(double x, double y)
    {
        if (x < -6)
        {
            return y > 4 ? 0 : y >= -4 ? 1 : 2;
        }

        if (x <= 6)
        {
            return y > 4 ? 3 : y < 4 ? 4 : -1;
        }

        return y > 4 ? 5 : y >= -4 ? 6 : 7;
    }
}
