using System.Numerics;
using Billiard.SimplePhysics.Base;
using Halden.Game.Balls;
using Halden.Game.Table;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The sixteen balls and their soft shadows as one mesh over one atlas texture (a cell per ball and one for the
/// shadow), so the balls cost one draw call. Every frame follows the table: the mesh always, a ball's cell only
/// when its orientation changed.
/// </summary>
public sealed class BallLayer : Graphic
{
    private const int Columns = 5;
    private const int Rows = 4;
    /// <summary>
    /// The balls use the cells below this one. The 5 × 4 grid has 20 cells, enough for sixteen
    /// balls and the shadow; Columns × Rows must stay above BallSet.Count.
    /// </summary>
    private const int ShadowCell = BallSet.Count;

    private readonly SQuaternion[] _painted = new SQuaternion[BallSet.Count];
    private Texture2D? _atlas;

    public TableWorld? Table { get; set; }

    public TableLayout Layout { get; set; } = new();

    public override Texture? MainTexture => _atlas;

    public override void OnCreate()
    {
        base.OnCreate();
        RaycastTarget = false;
        _atlas = new Texture2D(Columns * BallPainter.Size, Rows * BallPainter.Size) { WrapMode = TextureWrapMode.Clamp };
        PaintShadow(_atlas);
        // All zeros is no valid rotation, so it differs from any real orientation and forces a
        // first paint.
        for (int n = 0; n < BallSet.Count; n++) _painted[n] = new SQuaternion(0, 0, 0, 0);
    }

    public override void OnLateFrame() => Follow();

    /// <summary>Repaints the balls that turned and asks for the mesh to follow the balls.</summary>
    public void Follow()
    {
        if (Table is null || _atlas is null) return;
        bool repainted = false;
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball ball = Table.Balls[n];
            SQuaternion r = ball.Rotation;
            // A ball off the table keeps its old cell and remembered orientation; if it returns
            // turned, the comparison repaints it then.
            if (!ball.OnTable || SameRaw(r, _painted[n])) continue;
            (int x, int y) = Cell(n);
            BallPainter.Paint(_atlas.RawPixels, _atlas.Width, x, y, n, r);
            _painted[n] = r;
            repainted = true;
        }

        // One Apply after the loop covers all cells changed in this frame.
        if (repainted) _atlas.Apply();
        // Needed even without a repaint, since positions are baked into the vertices and a potted
        // ball must drop out of the mesh.
        SetVerticesDirty();
    }

    public override void OnDestroy() => _atlas?.Destroy();

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (Table is null) return;
        float size = 2f * TableGeometry.BallRadius * Layout.Scale;
        Vector2 shadowOffset = new Vector2(0.09f, -0.11f) * Layout.Scale;
        // Indexed: a foreach over the list interface would allocate an enumerator every frame.
        IReadOnlyList<Ball> balls = Table.Balls;
        for (int n = 0; n < balls.Count; n++)
        {
            if (balls[n].OnTable) Sprite(mesh, Layout.ToCanvas(TableWorld.ToVector(balls[n].Position)) + shadowOffset, size * 1.5f, ShadowCell);
        }

        for (int n = 0; n < balls.Count; n++)
        {
            if (balls[n].OnTable) Sprite(mesh, Layout.ToCanvas(TableWorld.ToVector(balls[n].Position)), size, balls[n].Number);
        }
    }

    private void Sprite(MeshBuilder mesh, Vector2 centre, float size, int cell)
    {
        (int x, int y) = Cell(cell);
        // UVs are cell pixels divided by the atlas size: the shadow cell at (32, 96) in the 160 ×
        // 128 atlas spans u 0.2 to 0.4 and v 0.75 to 1.
        float w = _atlas!.Width;
        float h = _atlas.Height;
        var uv = new Vector4(x / w, y / h, (x + BallPainter.Size) / w, (y + BallPainter.Size) / h);
        var half = new Vector2(size / 2f);
        AddRectQuad(mesh, new Rect(centre - half, half * 2f), Color.White, uv);
    }

    /// <summary>
    /// Cells run row by row: index 16 is column 1, row 3, hence pixel (32, 96).
    /// </summary>
    private static (int X, int Y) Cell(int index) => (index % Columns * BallPainter.Size, index / Columns * BallPainter.Size);

    /// <summary>
    /// Compares exact raw values, so even the smallest turn counts as a change.
    /// </summary>
    private static bool SameRaw(SQuaternion a, SQuaternion b) =>
        a.x.RawValue == b.x.RawValue && a.y.RawValue == b.y.RawValue && a.z.RawValue == b.z.RawValue && a.w.RawValue == b.w.RawValue;

    /// <summary>A dark disc fading out to its rim, in the shadow cell.</summary>
    private static void PaintShadow(Texture2D atlas)
    {
        (int x0, int y0) = Cell(ShadowCell);
        float half = BallPainter.Size / 2f;
        for (int y = 0; y < BallPainter.Size; y++)
        {
            for (int x = 0; x < BallPainter.Size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                // Full strength out to half the radius, then fading: at d = 0.75 a is 0.5, and
                // squaring it leaves a quarter of the shadow's alpha.
                float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                atlas.SetPixel(x0 + x, y0 + y, TablePalette.Shadow.WithAlpha(TablePalette.Shadow.A * a * a));
            }
        }

        atlas.Apply();
    }
}
