using System.Numerics;
using Halden.Game.Table;

namespace Halden.Game.Scene;

/// <summary>
/// Where everything sits on a canvas of any shape (canvas units, origin at the canvas centre, y up): the top
/// band is the HUD's, the bottom band the help line's, a column on each side keeps the controls (spin diagram
/// and power bar, on the right) clear of the table, and the table is fitted into the rest and centred.
/// <see cref="Fit"/> follows the canvas as the window changes size; <see cref="Version"/> counts the changes.
/// </summary>
public sealed class TableLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float HudHeight = 110f;
    public const float BottomBand = 40f;
    public const float SideColumn = 110f;
    public const float SpinRadius = 34f;
    public static readonly Vector2 PowerSize = new(18f, 100f);

    public TableLayout()
        : this(new Vector2(ReferenceWidth, ReferenceHeight))
    {
    }

    public TableLayout(Vector2 canvasSize) => Fit(canvasSize);

    /// <summary>The canvas size the layout was fitted to.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Canvas units per table decimetre.</summary>
    public float Scale { get; private set; }

    /// <summary>The table's centre on the canvas.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>The spin diagram's centre: the right column, just over the bottom band.</summary>
    public Vector2 SpinCentre { get; private set; }

    /// <summary>The power bar's lower left corner, over the spin diagram.</summary>
    public Vector2 PowerMin { get; private set; }

    /// <summary>Goes up with every change of <see cref="Fit"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The table's outer edge (rails included) on the canvas: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) TableBounds
    {
        get
        {
            var half = new Vector2(TableGeometry.HalfLength + TableGeometry.RailWidth, TableGeometry.HalfWidth + TableGeometry.RailWidth) * Scale;
            return (Centre - half, Centre + half);
        }
    }

    /// <summary>Lays the canvas of <paramref name="canvasSize"/> out; false when it already was.</summary>
    public bool Fit(Vector2 canvasSize)
    {
        if (canvasSize == CanvasSize) return false;
        CanvasSize = canvasSize;
        float outerX = 2f * (TableGeometry.HalfLength + TableGeometry.RailWidth);
        float outerY = 2f * (TableGeometry.HalfWidth + TableGeometry.RailWidth);
        float width = MathF.Max(1f, canvasSize.X - 2f * SideColumn);
        float height = MathF.Max(1f, canvasSize.Y - HudHeight - BottomBand - 10f);
        Scale = MathF.Min(width / outerX, height / outerY);
        Centre = new Vector2(0f, (BottomBand - HudHeight) / 2f);
        Vector2 half = canvasSize / 2f;
        SpinCentre = new Vector2(half.X - SideColumn / 2f, -half.Y + BottomBand + SpinRadius + 8f);
        PowerMin = new Vector2(SpinCentre.X - PowerSize.X / 2f, SpinCentre.Y + SpinRadius + 16f);
        Version++;
        return true;
    }

    public Vector2 ToCanvas(Vector2 table) => Centre + table * Scale;

    public Vector2 ToTable(Vector2 canvas) => (canvas - Centre) / Scale;

    /// <summary>The spin a canvas point on the diagram stands for, or null off it (with <paramref name="clamp"/>, the nearest spin on its rim).</summary>
    public Vector2? SpinAt(Vector2 canvas, bool clamp = false)
    {
        Vector2 d = (canvas - SpinCentre) / SpinRadius;
        if (d.Length() > 1.15f && !clamp) return null;
        return d.Length() > 1f ? Vector2.Normalize(d) : d;
    }

    /// <summary>A canvas point in screen pixels (origin top-left, y down) for a screen of the canvas's size at scale 1.</summary>
    public Vector2 ToReferenceScreen(Vector2 table) => CanvasToScreen(ToCanvas(table));

    /// <summary>A canvas point in screen pixels for a screen of the canvas's size at scale 1.</summary>
    public Vector2 CanvasToScreen(Vector2 c) => new(c.X + CanvasSize.X / 2f, CanvasSize.Y / 2f - c.Y);
}
