namespace PalluxEngine.Text;

/// <summary>A laid-out line: characters [Start, End), its width and its tallest size.</summary>
internal struct LineSpan
{
    public int Start;
    public int End;
    public float Width;
    public float InkLeft;
    public float InkRight;
    public int PixelSize;
    /// <summary>Depth of the line's top edge below the first line's top.</summary>
    public float Top;
    public float Ascent;
    public float Height;
}
