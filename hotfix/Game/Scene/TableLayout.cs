using System.Numerics;
using Halden.Game.Table;

namespace Halden.Game.Scene;

/// <summary>
/// Where the table sits on the 1280 × 720 reference canvas: table decimetres to canvas units (origin at the
/// canvas centre, y up) and back. The top band is left to the HUD.
/// </summary>
public sealed class TableLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float HudHeight = 110f;
    public const float BottomBand = 40f;

    public TableLayout()
    {
        float outerX = 2f * (TableGeometry.HalfLength + TableGeometry.RailWidth);
        float outerY = 2f * (TableGeometry.HalfWidth + TableGeometry.RailWidth);
        Scale = MathF.Min((ReferenceWidth - 60f) / outerX, (ReferenceHeight - HudHeight - BottomBand - 10f) / outerY);
        Centre = new Vector2(0f, (BottomBand - HudHeight) / 2f);
    }

    /// <summary>Canvas units per table decimetre.</summary>
    public float Scale { get; }

    /// <summary>The table's centre on the canvas.</summary>
    public Vector2 Centre { get; }

    public Vector2 ToCanvas(Vector2 table) => Centre + table * Scale;

    public Vector2 ToTable(Vector2 canvas) => (canvas - Centre) / Scale;

    /// <summary>A canvas point in screen pixels (origin top-left, y down) for a screen of the reference size.</summary>
    public Vector2 ToReferenceScreen(Vector2 table)
    {
        Vector2 c = ToCanvas(table);
        return new Vector2(c.X + ReferenceWidth / 2f, ReferenceHeight / 2f - c.Y);
    }
}
