using System.Numerics;
using Halden.Game.Hud;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// Keeps the table scene fitted to the window: when the canvas changes size (a resize, a new screen) the layout
/// is fitted again, the HUD arranged and every table graphic rebuilt for it. Checked before and after the frame's
/// work, so the pointer and the drawing both use the current layout.
/// </summary>
public sealed class TableFitter : SceneComponent
{
    public TableLayout Layout { get; set; } = new();

    public CanvasScaler? Scaler { get; set; }

    public MatchHud? Hud { get; set; }

    public List<Graphic> Graphics { get; } = [];

    /// <summary>The canvas size for the current screen, in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            IRenderBackend backend = RenderSystem.Current.Backend;
            var screen = new Vector2(backend.ScreenWidth, backend.ScreenHeight);
            float scale = Scaler?.ComputeScaleFactor(screen) ?? 1f;
            return screen / scale;
        }
    }

    public override void OnFrame() => Refit();

    public override void OnLateFrame() => Refit();

    /// <summary>Fits everything to the current canvas size; false when it already was.</summary>
    public bool Refit()
    {
        Vector2 size = CanvasSize;
        if (size.X <= 0f || size.Y <= 0f || !Layout.Fit(size)) return false;
        Hud?.Arrange(size);
        foreach (Graphic graphic in Graphics) graphic.SetVerticesDirty();
        return true;
    }
}
