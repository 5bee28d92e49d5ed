using System.Diagnostics;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// Shrinks the table's cushion polygon by the ball radius and indexes its segments by table area, so that a
/// ball centre is tested only against the segments of its own area, and only outside a central rectangle
/// from which no cushion can be reached.
/// </summary>
public class EdgeColliderUtility
{
    // Area numbers run from -1 (the line y = 4 of the middle band) to 7; slot = area + 1.
    private const int AreaSlots = 9;

    private static readonly FixedNumber s_bandX = 6;
    private static readonly FixedNumber s_bandY = 4;
    private static readonly FixedNumber s_longEdge = 4;
    private static readonly FixedNumber _two = 2;

    private readonly List<EdgeCollider>?[] _areas = new List<EdgeCollider>?[AreaSlots];
    private Point2D _boxX;
    private Point2D _boxY;

    /// <summary>
    /// Sets the central rectangle in which no cushion is searched: the table's x range
    /// (<paramref name="width"/>) and y range (<paramref name="height"/>), each narrowed by the radius.
    /// </summary>
    public void SetNoColliderArea(Point2D width, Point2D height, FixedNumber radius)
    {
        _boxX = new Point2D(width.X + radius, width.Y - radius);
        _boxY = new Point2D(height.X + radius, height.Y - radius);
    }

    /// <summary>
    /// Moves every segment onto the table by <paramref name="radius"/> (in place: from then on the segments
    /// are where ball centres meet the cushions) and files them by area. The segments must form a closed
    /// clockwise polygon of at least three corners, none of them straight; otherwise the offset divides by
    /// zero. An empty list fails with <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public void InitColliderEdge(List<EdgeCollider> edges, FixedNumber radius)
    {
        if (edges.Count == 0) throw new ArgumentOutOfRangeException(nameof(edges), "the wall list is empty");
        int last = edges.Count - 1;
        var polygon = new Point2D[edges.Count];
        for (int i = 0; i < polygon.Length; i++)
        {
            polygon[i] = edges[i].LeftPoint;
        }

        Point2D[] shrunk = MathUtility.Expand(polygon, -radius);
        for (int i = 0; i < last; i++)
        {
            EdgeCollider edge = edges[i];
            edge.LeftPoint = shrunk[i];
            edge.RightPoint = shrunk[i + 1];
            edge.Refresh();
        }

        EdgeCollider closing = edges[last];
        closing.LeftPoint = shrunk[last];
        closing.RightPoint = shrunk[0];
        closing.Refresh();

        ClassifyCollider(edges);
    }

    /// <summary>
    /// Finds the segment that a ball centre at <paramref name="point"/>, moving along
    /// <paramref name="direct"/>, has reached. False at once inside the central rectangle (whose lower y
    /// bound counts as outside). Otherwise the result of the area search; the answer in
    /// <paramref name="edgeColliderInfo"/> is valid only when its HasValue is true.
    /// </summary>
    public bool GetColliderInfo(Point2D point, Point2D direct, ref EdgeColliderInfo edgeColliderInfo)
    {
        if (MathUtility.IsPointInRect(point, _boxX, _boxY))
        {
            return false;
        }

        return GetCollider(point, direct, ref edgeColliderInfo);
    }

    private void ClassifyCollider(List<EdgeCollider> edges)
    {
        for (int i = 0; i < edges.Count; i++)
        {
            EdgeCollider edge = edges[i];
            Point2D l = edge.LeftPoint;
            Point2D r = edge.RightPoint;
            int a1 = GetAreaIndex(l);
            int a2 = GetAreaIndex(r);
            if (a1 == a2)
            {
                AddArea(a1, edge);
                continue;
            }

            Point2D middle = FixedNumber.Abs(l.X - r.X) > FixedNumber.Zero
                ? new Point2D((l.X + r.X) / _two, l.Y)
                : new Point2D(l.X, (l.Y + r.Y) / _two);
            int a3 = GetAreaIndex(middle);
            AddArea(a1, edge);
            AddArea(a2, edge);
            if (a3 != a1 && a3 != a2)
            {
                AddArea(a3, edge);
            }
        }
    }

    private void AddArea(int index, EdgeCollider edge)
    {
        ref List<EdgeCollider>? list = ref _areas[index + 1];
        list ??= [];
        list.Add(edge);
    }

    private static int GetAreaIndex(Point2D point) => GetAreaIndex(point.X, point.Y);

    /// <summary>
    /// Bands about the table's centre at x = ±6 and y = ±4: 0 to 2 on the left (top to bottom), 3 and 4 in
    /// the middle, 5 to 7 on the right. The middle band splits at y = 4 only, and that line itself has no
    /// area (−1).
    /// </summary>
    private static int GetAreaIndex(FixedNumber x, FixedNumber y)
    {
        if (x < -s_bandX)
        {
            return y > s_bandY ? 0 : y >= -s_bandY ? 1 : 2;
        }

        if (x <= s_bandX)
        {
            return y > s_bandY ? 3 : y < s_bandY ? 4 : -1;
        }

        return y > s_bandY ? 5 : y >= -s_bandY ? 6 : 7;
    }

    /// <summary>
    /// Scans the segments of the point's area. A segment whose line the point has crossed yields the point
    /// where the line of motion meets it (the point itself when it lies on the line); the candidate nearest
    /// in |dx| + |dy| within the segment's range wins, ties keeping the earlier segment. A zero
    /// <paramref name="direct"/> is replaced by the first crossed segment's normal for the rest of the scan.
    /// A line of motion parallel to a crossed segment (det = 0) has no crossing: that segment is skipped.
    /// Three short segments (extent below 4) with the point on their table side end the search with false;
    /// so does, at the end, a second long one.
    /// </summary>
    private bool GetCollider(Point2D point, Point2D direct, ref EdgeColliderInfo edgeColliderInfo)
    {
        int k = GetAreaIndex(point);
        List<EdgeCollider>? edges = _areas[k + 1];
        if (edges == null)
        {
            Trace.WriteLine("找不到区域");
            return false;
        }

        FixedNumber best = FixedNumber.MaxValue;
        int insideLong = 0;
        int insideShort = 0;
        for (int i = 0; i < edges.Count; i++)
        {
            EdgeCollider edge = edges[i];
            Point2D l = edge.LeftPoint;
            Point2D r = edge.RightPoint;
            var a = new Point2D(r.X - l.X, r.Y - l.Y);
            var b = new Point2D(point.X - l.X, point.Y - l.Y);
            FixedNumber cross = a.X * b.Y - b.X * a.Y;
            if (cross < FixedNumber.Zero)
            {
                Point2D xRange = edge.XRange;
                Point2D yRange = edge.YRange;
                FixedNumber len = FixedNumber.Abs(xRange.X - xRange.Y) + FixedNumber.Abs(yRange.X - yRange.Y);
                if (len >= s_longEdge)
                {
                    insideLong++;
                }
                else
                {
                    insideShort++;
                }

                if (insideShort >= 3)
                {
                    return false;
                }

                continue;
            }

            Point3D line = edge.LineEquation;
            FixedNumber ix;
            FixedNumber iy;
            if (cross > FixedNumber.Zero)
            {
                if (direct.Magnitude() == FixedNumber.Zero)
                {
                    direct = edge.Normal;
                }

                Point3D motion = MathUtility.GetLineEquation(direct, point);
                FixedNumber det = motion.X * line.Y - line.X * motion.Y;
                if (det == FixedNumber.Zero)
                {
                    continue;
                }

                ix = (motion.Y * line.Z - line.Y * motion.Z) / det;
                iy = (motion.Z * line.X - line.Z * motion.X) / det;
            }
            else
            {
                ix = point.X;
                iy = point.Y;
            }

            bool inRange;
            if (FixedNumber.Abs(line.Y) > FixedNumber.Zero)
            {
                Point2D xRange = edge.XRange;
                inRange = xRange.X <= ix && ix <= xRange.Y;
            }
            else
            {
                Point2D yRange = edge.YRange;
                inRange = yRange.X <= iy && iy <= yRange.Y;
            }

            if (!inRange)
            {
                continue;
            }

            FixedNumber d = FixedNumber.Abs(ix - point.X) + FixedNumber.Abs(iy - point.Y);
            if (d < best)
            {
                edgeColliderInfo.ColliderPoint = new Point2D(ix, iy);
                edgeColliderInfo.Edge = edge;
                edgeColliderInfo.HasValue = true;
                best = d;
            }
        }

        return insideLong < 2;
    }
}
