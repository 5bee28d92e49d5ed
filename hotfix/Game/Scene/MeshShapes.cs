/*
 * Appends simple shapes to a MeshBuilder as coloured triangles, with every texture coordinate
 * zero. Each shape that adds vertices itself first reads VertexCount and numbers its triangles
 * from there, so shapes can follow one another in one mesh. Ring, Rect and Frame are all built
 * from Quad.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>Flat shapes for the table's meshes, in the graphic's local coordinates.</summary>
internal static class MeshShapes
{
    /// <summary>
    /// A fan round a centre vertex, shaded from inner to outer. The rim's first point is added
    /// again at the end to close the circle, so 32 segments make 34 vertices and 32 triangles.
    /// </summary>
    public static void Disc(MeshBuilder mesh, Vector2 centre, float radius, Color inner, Color outer, int segments = 32)
    {
        int first = mesh.VertexCount;
        mesh.AddVertex(new Vector3(centre, 0f), inner, Vector2.Zero);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            mesh.AddVertex(new Vector3(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0f), outer, Vector2.Zero);
            // Joins the centre to the previous rim point and the one just added; the first rim
            // point has no predecessor and is skipped.
            if (i > 0) mesh.AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>
    /// The width runs inwards from the radius: radius 10 and width 2 cover 8 to 10. Segments share
    /// no vertices, so each costs four.
    /// </summary>
    public static void Ring(MeshBuilder mesh, Vector2 centre, float radius, float width, Color colour, int segments = 32)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(mesh, centre + d0 * (radius - width), centre + d0 * radius, centre + d1 * radius, centre + d1 * (radius - width), colour);
        }
    }

    /// <summary>
    /// Corners must be given in order round the outline, because the shape is split along a–c.
    /// </summary>
    public static void Quad(MeshBuilder mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour) =>
        Quad(mesh, a, b, c, d, colour, colour);

    /// <summary>A quad shaded from <paramref name="ab"/> along its a–b edge to <paramref name="cd"/> along c–d.</summary>
    public static void Quad(MeshBuilder mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ab, Color cd)
    {
        int first = mesh.VertexCount;
        mesh.AddVertex(new Vector3(a, 0f), ab, Vector2.Zero);
        mesh.AddVertex(new Vector3(b, 0f), ab, Vector2.Zero);
        mesh.AddVertex(new Vector3(c, 0f), cd, Vector2.Zero);
        mesh.AddVertex(new Vector3(d, 0f), cd, Vector2.Zero);
        mesh.AddTriangle(first, first + 1, first + 2);
        mesh.AddTriangle(first + 2, first + 3, first);
    }

    public static void Rect(MeshBuilder mesh, Vector2 min, Vector2 max, Color colour) =>
        Quad(mesh, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), colour);

    /// <summary>The ring between two nested rectangles, as four quads: nothing is drawn twice.</summary>
    public static void Frame(MeshBuilder mesh, Vector2 outerMin, Vector2 outerMax, Vector2 innerMin, Vector2 innerMax, Color colour)
    {
        // The first two strips take the full outer width and the side strips only the inner
        // height, so corners are covered once. With outer 0 to 10 and inner 2 to 8 the areas are
        // 20 + 20 + 12 + 12 = 64, which is 100 less the 36 inside. The inner rectangle must lie
        // within the outer.
        Rect(mesh, outerMin, new Vector2(outerMax.X, innerMin.Y), colour);
        Rect(mesh, new Vector2(outerMin.X, innerMax.Y), outerMax, colour);
        Rect(mesh, new Vector2(outerMin.X, innerMin.Y), new Vector2(innerMin.X, innerMax.Y), colour);
        Rect(mesh, new Vector2(innerMax.X, innerMin.Y), new Vector2(outerMax.X, innerMax.Y), colour);
    }

    /// <summary>A straight band of <paramref name="width"/> from a to b, coloured from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Line(MeshBuilder mesh, Vector2 a, Vector2 b, float width, Color from, Color to)
    {
        Vector2 d = b - a;
        // Points less than 0.001 apart draw nothing, as a zero vector has no direction to
        // normalise.
        if (d.LengthSquared() < 1e-6f) return;
        // Perpendicular to the line and half its width long, so the band is centred on a–b.
        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
        int first = mesh.VertexCount;
        mesh.AddVertex(new Vector3(a + n, 0f), from, Vector2.Zero);
        mesh.AddVertex(new Vector3(b + n, 0f), to, Vector2.Zero);
        mesh.AddVertex(new Vector3(b - n, 0f), to, Vector2.Zero);
        mesh.AddVertex(new Vector3(a - n, 0f), from, Vector2.Zero);
        mesh.AddTriangle(first, first + 1, first + 2);
        mesh.AddTriangle(first + 2, first + 3, first);
    }
}
