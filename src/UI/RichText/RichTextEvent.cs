using PalluxEngine;

namespace Halden.UI.RichText;

/// <summary>A clickable rectangle of a rich text, in the text rectangle's local coordinates (origin at its pivot).</summary>
public class RichTextEvent
{
    public Rect rect;
    public string? name;
    public string? parameter;
}
