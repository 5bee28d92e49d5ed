/*
 * Keeps the colours in one place as read-only values. TableGraphic takes its backdrop, wood,
 * cushion, cloth, pocket and diamond colours from here, so an edit changes the drawn table and
 * whatever else compares against it.
 */
using PalluxEngine;

namespace Halden.Game.Scene;

/// <summary>The table's colours, shared by the drawing and the screenshot checks.</summary>
public static class TablePalette
{
    public static readonly Color Backdrop = Color.FromBytes(24, 28, 34);
    public static readonly Color Cloth = Color.FromBytes(26, 120, 72);
    /// <summary>
    /// A narrow band just inside the cushions, between them and the main cloth.
    /// </summary>
    public static readonly Color ClothEdge = Color.FromBytes(20, 98, 58);
    public static readonly Color Cushion = Color.FromBytes(18, 92, 54);
    public static readonly Color Wood = Color.FromBytes(112, 62, 30);
    public static readonly Color WoodDark = Color.FromBytes(74, 38, 18);
    public static readonly Color Pocket = Color.FromBytes(6, 6, 6);
    /// <summary>
    /// Also colours the foot and head spots.
    /// </summary>
    public static readonly Color Diamond = Color.FromBytes(236, 226, 196);
    /// <summary>
    /// The fourth value is the alpha: below 1, what lies beneath shows through.
    /// </summary>
    public static readonly Color AimLine = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Ghost = new(1f, 1f, 1f, 0.55f);
    public static readonly Color CueShaft = Color.FromBytes(222, 190, 140);
    public static readonly Color CueButt = Color.FromBytes(60, 30, 20);
    public static readonly Color CueTip = Color.FromBytes(70, 120, 200);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
}
