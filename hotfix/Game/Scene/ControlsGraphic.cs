using System.Numerics;
using PalluxEngine;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The power bar and the spin selector, a cue ball diagram whose red dot marks where the tip meets the ball
/// (up is follow, down is draw, left and right side spin), where the layout puts them.
/// </summary>
public sealed class ControlsGraphic : Graphic
{
    private Vector2 _spin;
    private float _power;

    public TableLayout Layout { get; set; } = new();

    /// <summary>Spin offset in ball radii (length at most 1) and power from 0 to 1.</summary>
    public void Show(Vector2 spin, float power)
    {
        if (spin == _spin && power == _power) return;
        _spin = spin;
        _power = power;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        Vector2 centre = Layout.SpinCentre;
        float radius = TableLayout.SpinRadius;
        MeshShapes.Disc(mesh, centre, radius + 3f, Color.FromBytes(40, 40, 40), Color.FromBytes(40, 40, 40));
        MeshShapes.Disc(mesh, centre, radius, Color.FromBytes(250, 250, 245), Color.FromBytes(200, 200, 195));
        MeshShapes.Line(mesh, centre - new Vector2(radius, 0f), centre + new Vector2(radius, 0f), 1f, Color.Gray, Color.Gray);
        MeshShapes.Line(mesh, centre - new Vector2(0f, radius), centre + new Vector2(0f, radius), 1f, Color.Gray, Color.Gray);
        MeshShapes.Disc(mesh, centre + _spin * radius * 0.8f, 6f, Color.FromBytes(220, 30, 30), Color.FromBytes(160, 20, 20), 16);

        Vector2 min = Layout.PowerMin;
        Vector2 size = TableLayout.PowerSize;
        MeshShapes.Rect(mesh, min - new Vector2(2f), min + size + new Vector2(2f), Color.FromBytes(40, 40, 40));
        var fill = new Vector2(size.X, size.Y * _power);
        Color hot = Color.Lerp(Color.FromBytes(60, 200, 80), Color.FromBytes(230, 50, 40), _power);
        MeshShapes.Rect(mesh, min, min + fill, hot);
    }
}
