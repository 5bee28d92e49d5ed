using System.Numerics;
using PalluxEngine;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The power bar and the spin selector, a cue ball diagram whose red dot marks where the tip meets the ball
/// (up is follow, down is draw, left and right side spin). Positions in canvas units from the canvas centre.
/// </summary>
public sealed class ControlsGraphic : Graphic
{
    public static readonly Vector2 SpinCentre = new(580f, -300f);
    public const float SpinRadius = 34f;
    public static readonly Vector2 PowerMin = new(576f, -250f);
    public static readonly Vector2 PowerSize = new(18f, 100f);

    private Vector2 _spin;
    private float _power;

    /// <summary>Spin offset in ball radii (length at most 1) and power from 0 to 1.</summary>
    public void Show(Vector2 spin, float power)
    {
        if (spin == _spin && power == _power) return;
        _spin = spin;
        _power = power;
        SetVerticesDirty();
    }

    /// <summary>The spin a canvas point on the diagram stands for, or null off the diagram.</summary>
    public static Vector2? SpinAt(Vector2 canvas)
    {
        Vector2 d = (canvas - SpinCentre) / SpinRadius;
        if (d.Length() > 1.15f) return null;
        return d.Length() > 1f ? Vector2.Normalize(d) : d;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        MeshShapes.Disc(mesh, SpinCentre, SpinRadius + 3f, Color.FromBytes(40, 40, 40), Color.FromBytes(40, 40, 40));
        MeshShapes.Disc(mesh, SpinCentre, SpinRadius, Color.FromBytes(250, 250, 245), Color.FromBytes(200, 200, 195));
        MeshShapes.Line(mesh, SpinCentre - new Vector2(SpinRadius, 0f), SpinCentre + new Vector2(SpinRadius, 0f), 1f, Color.Gray, Color.Gray);
        MeshShapes.Line(mesh, SpinCentre - new Vector2(0f, SpinRadius), SpinCentre + new Vector2(0f, SpinRadius), 1f, Color.Gray, Color.Gray);
        MeshShapes.Disc(mesh, SpinCentre + _spin * SpinRadius * 0.8f, 6f, Color.FromBytes(220, 30, 30), Color.FromBytes(160, 20, 20), 16);

        MeshShapes.Rect(mesh, PowerMin - new Vector2(2f), PowerMin + PowerSize + new Vector2(2f), Color.FromBytes(40, 40, 40));
        var fill = new Vector2(PowerSize.X, PowerSize.Y * _power);
        Color hot = Color.Lerp(Color.FromBytes(60, 200, 80), Color.FromBytes(230, 50, 40), _power);
        MeshShapes.Rect(mesh, PowerMin, PowerMin + fill, hot);
    }
}
