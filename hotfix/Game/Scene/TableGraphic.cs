using System.Numerics;
using Halden.Game.Table;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The table itself, built once: the backdrop round it, wood rails with diamond sights, cushions, cloth, pockets
/// cut along the jaws. The layers are nested frames rather than stacked rectangles, so the screen is filled
/// about once (a software-rendered display pays for every layer).
/// </summary>
public sealed class TableGraphic : Graphic
{
    public TableLayout Layout { get; set; } = new();

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        float s = Layout.Scale;
        Vector2 P(Vector2 table) => Layout.ToCanvas(table);
        var half = new Vector2(TableGeometry.HalfLength, TableGeometry.HalfWidth);
        Vector2 outer = half + new Vector2(TableGeometry.RailWidth);
        Vector2 cushion = half + new Vector2(TableGeometry.CushionDepth);

        Rect all = GetPixelAdjustedRect();
        Vector2 edge = outer + new Vector2(0.12f);
        Vector2 nap = half - new Vector2(0.12f);
        MeshShapes.Frame(mesh, all.Min, all.Max, P(-edge), P(edge), TablePalette.Backdrop);
        MeshShapes.Frame(mesh, P(-edge), P(edge), P(-outer), P(outer), TablePalette.WoodDark);
        MeshShapes.Frame(mesh, P(-outer), P(outer), P(-cushion), P(cushion), TablePalette.Wood);
        MeshShapes.Frame(mesh, P(-cushion), P(cushion), P(-half), P(half), TablePalette.Cushion);
        MeshShapes.Frame(mesh, P(-half), P(half), P(-nap), P(nap), TablePalette.ClothEdge);
        MeshShapes.Rect(mesh, P(-nap), P(nap), TablePalette.Cloth);

        IReadOnlyList<Vector2> chain = TableGeometry.Cushion;
        for (int p = 0; p < TableGeometry.Pockets.Count; p++)
        {
            Pocket pocket = TableGeometry.Pockets[p];
            MeshShapes.Disc(mesh, P(pocket.Hole), pocket.HoleRadius * s, TablePalette.Pocket, TablePalette.Pocket);

            // This pocket's corners in the cushion chain: nose, jaw end, jaw end, nose.
            int first = mesh.VertexCount;
            int at = p * TableGeometry.CornersPerPocket;
            Vector2 mouth = (chain[at] + chain[at + TableGeometry.CornersPerPocket - 1]) / 2f;
            mesh.AddVertex(new Vector3(P(mouth), 0f), TablePalette.Pocket, Vector2.Zero);
            for (int k = 0; k < TableGeometry.CornersPerPocket; k++)
            {
                mesh.AddVertex(new Vector3(P(chain[at + k]), 0f), TablePalette.Pocket, Vector2.Zero);
                if (k > 0) mesh.AddTriangle(first, first + k, first + k + 1);
            }
        }

        foreach (Vector2 d in TableGeometry.Diamonds)
        {
            Vector2 c = P(d);
            float r = 0.16f * s;
            MeshShapes.Quad(mesh, c + new Vector2(0f, r), c + new Vector2(r * 0.6f, 0f), c - new Vector2(0f, r), c - new Vector2(r * 0.6f, 0f), TablePalette.Diamond);
        }

        MeshShapes.Disc(mesh, P(TableGeometry.FootSpot), 0.06f * s, TablePalette.Diamond, TablePalette.Diamond, 12);
        MeshShapes.Disc(mesh, P(TableGeometry.HeadSpot), 0.06f * s, TablePalette.Diamond, TablePalette.Diamond, 12);
    }
}
