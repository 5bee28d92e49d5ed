namespace Halden.UI.TextSpacing;

/// <summary>The triangle-stream range of one line of text: six stream vertices per character.</summary>
public readonly struct Line
{
    private readonly int _startVertexIndex;
    private readonly int _endVertexIndex;
    private readonly int _vertexCount;

    /// <param name="startVertexIndex">first stream vertex of the line</param>
    /// <param name="length">characters of the line, its line feed included</param>
    public Line(int startVertexIndex, int length)
    {
        _startVertexIndex = startVertexIndex;
        _vertexCount = 6 * length;
        _endVertexIndex = _startVertexIndex + _vertexCount - 1;
    }

    public int StartVertexIndex => _startVertexIndex;

    public int EndVertexIndex => _endVertexIndex;
}
