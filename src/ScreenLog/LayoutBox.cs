using System.Numerics;

namespace Halden.ScreenLog;

/// <summary>
/// Where one part of the console sits in its parent: anchor corners as fractions of the parent (0,0 bottom-left),
/// plus a fixed size on an axis whose anchors coincide.
/// </summary>
public readonly record struct LayoutBox(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Size = default);
