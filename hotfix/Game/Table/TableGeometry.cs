using System.Numerics;

namespace Halden.Game.Table;

/// <summary>
/// A nine-foot table in decimetres, the origin at its centre, x along the length, y up: a 2:1 playing surface
/// between the cushion noses, six pockets with angled jaws and the cushion polygon that follows rails and jaws.
/// </summary>
public static class TableGeometry
{
    public const float HalfLength = 12.7f;
    public const float HalfWidth = 6.35f;
    public const float BallRadius = 0.28575f;
    public const float CushionDepth = 0.45f;
    public const float RailWidth = 1.25f;

    public const int CornersPerPocket = 4;

    private const float CornerMouth = 0.8f;  // nose to corner along each rail
    private const float CornerJaw = 0.75f;
    private const float SideMouth = 0.7f;    // half the side pocket opening
    private const float SideJaw = 0.55f;

    /// <summary>The foot spot (apex of the rack) and the head spot (cue ball at the break).</summary>
    public static readonly Vector2 FootSpot = new(HalfLength / 2f, 0f);
    public static readonly Vector2 HeadSpot = new(-HalfLength / 2f, 0f);

    /// <summary>Pockets clockwise from the top-left corner, the order the polygon visits them.</summary>
    public static IReadOnlyList<Pocket> Pockets { get; }

    /// <summary>
    /// The cushion polygon before the ball-radius shrink, clockwise (walls' normals point onto the cloth): per pocket
    /// <see cref="CornersPerPocket"/> corners (nose, jaw end, jaw end, nose), the rails joining them.
    /// </summary>
    public static IReadOnlyList<Vector2> Cushion { get; }

    /// <summary>Diamond sights on the rails, in the middle of the wood.</summary>
    public static IReadOnlyList<Vector2> Diamonds { get; }

    static TableGeometry()
    {
        var pockets = new List<Pocket>();
        var cushion = new List<Vector2>();
        var x = Vector2.UnitX;
        var y = Vector2.UnitY;
        AddCorner(pockets, cushion, "top-left", new Vector2(-HalfLength, HalfWidth), y, x);
        AddSide(pockets, cushion, "top-side", new Vector2(0f, HalfWidth), x, y);
        AddCorner(pockets, cushion, "top-right", new Vector2(HalfLength, HalfWidth), x, -y);
        AddCorner(pockets, cushion, "bottom-right", new Vector2(HalfLength, -HalfWidth), -y, -x);
        AddSide(pockets, cushion, "bottom-side", new Vector2(0f, -HalfWidth), -x, -y);
        AddCorner(pockets, cushion, "bottom-left", new Vector2(-HalfLength, -HalfWidth), -x, y);
        Pockets = pockets;
        Cushion = cushion;

        var diamonds = new List<Vector2>();
        float railY = HalfWidth + CushionDepth + (RailWidth - CushionDepth) / 2f;
        float railX = HalfLength + CushionDepth + (RailWidth - CushionDepth) / 2f;
        for (int i = 1; i < 8; i++)
        {
            if (i == 4) continue;
            float dx = -HalfLength + 2f * HalfLength * i / 8f;
            diamonds.Add(new Vector2(dx, railY));
            diamonds.Add(new Vector2(dx, -railY));
        }

        for (int i = 1; i < 4; i++)
        {
            float dy = -HalfWidth + 2f * HalfWidth * i / 4f;
            diamonds.Add(new Vector2(railX, dy));
            diamonds.Add(new Vector2(-railX, dy));
        }

        Diamonds = diamonds;
    }

    /// <summary>Whether the point lies on the table, rails included.</summary>
    public static bool IsOverTable(Vector2 at) =>
        MathF.Abs(at.X) <= HalfLength + RailWidth && MathF.Abs(at.Y) <= HalfWidth + RailWidth;

    /// <summary>Whether a ball centre here lies on the cloth clear of every cushion.</summary>
    public static bool IsOnCloth(Vector2 centre) =>
        MathF.Abs(centre.X) <= HalfLength - BallRadius && MathF.Abs(centre.Y) <= HalfWidth - BallRadius;

    // inRail runs along the rail that reaches the corner, outRail along the one that leaves it.
    private static void AddCorner(List<Pocket> pockets, List<Vector2> cushion, string name, Vector2 corner, Vector2 inRail, Vector2 outRail)
    {
        Vector2 p1 = corner - inRail * CornerMouth;
        Vector2 p2 = corner + outRail * CornerMouth;
        Vector2 outward = Vector2.Normalize(inRail - outRail);
        AddPocket(pockets, cushion, name, p1, p2, outward, CornerJaw, 0.12f, corner + outward * 0.22f, 0.78f);
    }

    private static void AddSide(List<Pocket> pockets, List<Vector2> cushion, string name, Vector2 centre, Vector2 along, Vector2 outward)
    {
        Vector2 p1 = centre - along * SideMouth;
        Vector2 p2 = centre + along * SideMouth;
        AddPocket(pockets, cushion, name, p1, p2, outward, SideJaw, -0.15f, centre + outward * 0.5f, 0.72f);
    }

    /// <summary>
    /// Appends the jaw from <paramref name="p1"/>, the back of the pocket and the jaw back to <paramref name="p2"/>:
    /// three short segments, so that a ball centre on the table side of all three (in the mouth) is searched
    /// against no cushion and drops, while one beside the mouth still meets the rail and the jaw's nose.
    /// <paramref name="converge"/> tilts the jaws towards the pocket's axis (negative opens them).
    /// </summary>
    private static void AddPocket(
        List<Pocket> pockets, List<Vector2> cushion, string name, Vector2 p1, Vector2 p2, Vector2 outward,
        float jaw, float converge, Vector2 hole, float holeRadius)
    {
        Vector2 mouth = (p1 + p2) / 2f;
        Vector2 j1 = Vector2.Normalize(outward + converge * Vector2.Normalize(mouth - p1));
        Vector2 j2 = Vector2.Normalize(outward + converge * Vector2.Normalize(mouth - p2));
        Vector2 q1 = p1 + j1 * jaw;
        Vector2 q2 = p2 + j2 * jaw;
        cushion.Add(p1);
        cushion.Add(q1);
        cushion.Add(q2);
        cushion.Add(p2);
        // The pot line is the mouth itself: behind it a ball may move parallel to a rail's line, where the
        // cushion search finds no crossing, so no ball may stay there.
        pockets.Add(new Pocket(pockets.Count, name, hole, holeRadius, mouth + outward * 0.1f, p1, p2, outward));
    }
}
