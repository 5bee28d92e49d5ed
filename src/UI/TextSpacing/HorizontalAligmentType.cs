namespace Halden.UI.TextSpacing;

/// <summary>The horizontal part of a text's alignment.</summary>
public enum HorizontalAligmentType
{
    Left = 0,
    Center = 1,
    Right = 2,
}
