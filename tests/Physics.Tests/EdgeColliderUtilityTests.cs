using System.Diagnostics;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class EdgeColliderUtilityTests
{
    // Clockwise round the table, so every normal points inwards. Radius 0 keeps the corners where they are.
    private static readonly (double X, double Y)[] s_rectangle = [(-10, 6), (10, 6), (10, -6), (-10, -6)];

    // The top cushion with a pocket of three short segments in its middle.
    private static readonly (double X, double Y)[] s_pocket =
        [(-10, 6), (-1, 6), (-0.5, 7), (0.5, 7), (1, 6), (10, 6), (10, -6), (-10, -6)];

    // The top cushion with a deep notch: two long walls (extent 4) and a short back (extent 3).
    private static readonly (double X, double Y)[] s_notch =
        [(-10, 6), (-1.5, 6), (-1.5, 10), (1.5, 10), (1.5, 6), (10, 6), (10, -6), (-10, -6)];

    private static (EdgeColliderUtility Index, List<EdgeCollider> Edges) Table((double X, double Y)[] corners)
    {
        var edges = new List<EdgeCollider>();
        for (int i = 0; i < corners.Length; i++)
        {
            (double X, double Y) l = corners[i];
            (double X, double Y) r = corners[(i + 1) % corners.Length];
            edges.Add(new EdgeCollider(P(l.X, l.Y), P(r.X, r.Y)));
        }

        var index = new EdgeColliderUtility();
        index.SetNoColliderArea(P(-10, 10), P(-6, 6), FixedNumber.Zero);
        index.InitColliderEdge(edges, FixedNumber.Zero);
        return (index, edges);
    }

    private static (bool Found, EdgeColliderInfo Info) Search(EdgeColliderUtility index, Point2D point, Point2D direct)
    {
        var info = new EdgeColliderInfo();
        bool found = index.GetColliderInfo(point, direct, ref info);
        return (found, info);
    }

    [Fact]
    public void NewSegmentDerivesItsNormalRangesMidpointAndLine()
    {
        var edge = new EdgeCollider(P(4, 2), P(1, 2));

        Assert.Equal(P(0, 1), edge.Normal);
        Assert.Equal(P(1, 4), edge.XRange);
        Assert.Equal(P(2, 2), edge.YRange);
        Assert.Equal(P(2.5, 2), edge.Position);
        Assert.Equal(V(0, 1, -2), edge.LineEquation);
        Assert.Equal(858993459, edge.Friction.RawValue);
        Assert.Equal(FixedNumber.One, edge.Restitution);
    }

    [Fact]
    public void ShrinkingMovesEveryCushionOntoTheTableByTheRadius()
    {
        var edges = new List<EdgeCollider>();
        for (int i = 0; i < s_rectangle.Length; i++)
        {
            (double X, double Y) l = s_rectangle[i];
            (double X, double Y) r = s_rectangle[(i + 1) % s_rectangle.Length];
            edges.Add(new EdgeCollider(P(l.X, l.Y), P(r.X, r.Y)));
        }

        new EdgeColliderUtility().InitColliderEdge(edges, F(0.5));

        Near(P(-9.5, 5.5), edges[0].LeftPoint, 1e-8);
        Near(P(9.5, 5.5), edges[0].RightPoint, 1e-8);
        Near(P(-9.5, -5.5), edges[3].LeftPoint, 1e-8);
        Near(P(-9.5, 5.5), edges[3].RightPoint, 1e-8);
        Assert.Equal(P(0, -1), edges[0].Normal);
        Assert.Equal(P(-1, 0), edges[1].Normal);
    }

    [Fact]
    public void EmptyWallListFailsTheSetUp()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new EdgeColliderUtility().InitColliderEdge([], F(0.5)));
    }

    [Theory]
    [InlineData(-8, 6.5)] // area 0, the segment's left end
    [InlineData(0, 6.5)] // area 3, only its middle point lies there
    [InlineData(8, 6.5)] // area 5, its right end
    public void TopCushionIsFiledUnderTheAreasOfItsEndsAndMiddle(double x, double y)
    {
        (EdgeColliderUtility index, List<EdgeCollider> edges) = Table(s_rectangle);

        (bool found, EdgeColliderInfo info) = Search(index, P(x, y), P(0, 1));

        Assert.True(found);
        Assert.True(info.HasValue);
        Assert.Same(edges[0], info.Edge);
        Assert.Equal(P(x, 6), info.ColliderPoint);
    }

    [Theory]
    [InlineData(0, 5.9, false)] // inside the rectangle: never searched
    [InlineData(0, 6, false)] // the upper y bound and both x bounds count as inside
    [InlineData(10, 0, false)]
    [InlineData(0, -6, true)] // the lower y bound counts as outside, and the point on the line is its own contact
    public void CentralRectangleIsNotSearched(double x, double y, bool hasValue)
    {
        (EdgeColliderUtility index, List<EdgeCollider> edges) = Table(s_rectangle);

        (bool found, EdgeColliderInfo info) = Search(index, P(x, y), P(0, -1));

        Assert.Equal(hasValue, found);
        Assert.Equal(hasValue, info.HasValue);
        if (hasValue)
        {
            Assert.Same(edges[2], info.Edge);
            Assert.Equal(P(x, y), info.ColliderPoint);
        }
    }

    [Fact]
    public void PointOnTheLineYEqualsFourOfTheMiddleBandHasNoAreaAndIsLogged()
    {
        (EdgeColliderUtility index, _) = Table(s_rectangle);
        index.SetNoColliderArea(P(-1, 1), P(-1, 1), FixedNumber.Zero);
        using var log = new StringWriter();
        var listener = new TextWriterTraceListener(log);
        Trace.Listeners.Add(listener);
        try
        {
            (bool found, EdgeColliderInfo info) = Search(index, P(0, 4), P(0, 1));

            Assert.False(found);
            Assert.False(info.HasValue);
        }
        finally
        {
            Trace.Listeners.Remove(listener);
        }

        listener.Flush();
        Assert.Contains("找不到区域", log.ToString());
    }

    [Fact]
    public void MotionParallelToACrossedSegmentSkipsThatSegment()
    {
        (EdgeColliderUtility index, _) = Table(s_rectangle);

        (bool found, EdgeColliderInfo info) = Search(index, P(0, 6.5), P(3, 0));

        Assert.True(found);
        Assert.False(info.HasValue);
    }

    [Fact]
    public void StillBallUsesTheCrossedSegmentsNormalAsItsDirection()
    {
        (EdgeColliderUtility index, List<EdgeCollider> edges) = Table(s_rectangle);

        (bool found, EdgeColliderInfo info) = Search(index, P(2, 6.25), default);

        Assert.True(found);
        Assert.Same(edges[0], info.Edge);
        Assert.Equal(P(2, 6), info.ColliderPoint);
    }

    [Fact]
    public void EqualDistancesKeepTheEarlierSegment()
    {
        (EdgeColliderUtility index, List<EdgeCollider> edges) = Table(s_rectangle);

        // Beyond the top and the right cushion; the diagonal reaches both at the corner, 1 away in |dx| + |dy|.
        (bool found, EdgeColliderInfo info) = Search(index, P(10.5, 6.5), P(1, 1));

        Assert.True(found);
        Assert.Same(edges[0], info.Edge);
        Assert.Equal(P(10, 6), info.ColliderPoint);
    }

    [Fact]
    public void BallCentreOnASegmentsLineIsItsOwnContactPointEvenWhenMovingAlongIt()
    {
        (EdgeColliderUtility index, List<EdgeCollider> edges) = Table(s_rectangle);

        // On the bottom cushion (the rectangle's lower bound counts as outside), moving parallel to it.
        (bool found, EdgeColliderInfo info) = Search(index, P(2, -6), P(5, 0));

        Assert.True(found);
        Assert.Same(edges[2], info.Edge);
        Assert.Equal(P(2, -6), info.ColliderPoint);
    }

    [Fact]
    public void TwoLongSegmentsOnTheTableSideFailTheSearchThoughAContactWasRecorded()
    {
        (EdgeColliderUtility index, List<EdgeCollider> edges) = Table(s_notch);

        // Inside the notch: the path down to the left crosses the top cushion at (-2, 6), but the point is on
        // the table side of both long notch walls.
        (bool found, EdgeColliderInfo info) = Search(index, P(0, 8), P(1, 1));

        Assert.False(found);
        Assert.True(info.HasValue);
        Assert.Same(edges[0], info.Edge);
        Assert.Equal(P(-2, 6), info.ColliderPoint);
    }

    [Fact]
    public void ThreeShortSegmentsOnTheTableSideEndTheSearch()
    {
        (EdgeColliderUtility index, _) = Table(s_pocket);

        // Inside the pocket: beyond the long top cushion's line but on the table side of all three jaws.
        (bool found, _) = Search(index, P(0, 6.5), P(0, 1));

        Assert.False(found);
    }
}
