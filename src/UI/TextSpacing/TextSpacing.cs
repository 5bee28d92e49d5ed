using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.TextSpacing;

/// <summary>
/// Mesh effect of a text label: spreads the characters of each line by <see cref="CharacterSpacing"/>, pushes
/// line i down by i × <see cref="RowSpacing"/> and lifts the first character by a bounce that runs with game
/// time. It counts six triangle-stream vertices for every character of the label's string, line feeds included,
/// so rich-text tags (which get no quads) shift the count.
/// </summary>
[ComponentMenu("UI/Text/TextSpacing")]
public sealed class TextSpacing : MeshEffect
{
    public const string MissingTextMessage = "Missing Text component";

    /// <summary>Extra horizontal distance per character, in layout units.</summary>
    public float CharacterSpacing = 1f;

    /// <summary>Extra downward distance per line index.</summary>
    public float RowSpacing = 1f;

    private float jump;
    [NotCopied] private readonly List<UIVertex> _stream = [];
    [NotCopied] private readonly List<Line> _lines = [];

    /// <summary>The current lift of the first character: 0 or negative, used at the next rebuild.</summary>
    internal float Jump => jump;

    public override void OnFrame() => jump = -MathF.Abs(MathF.Sin(GameTime.Time * MathF.PI * 0.5f));

    public override void ModifyMesh(MeshBuilder vh)
    {
        if (!IsActiveAndEnabled || vh.VertexCount == 0) return;
        TextLabel? text = Owner.Get<TextLabel>();
        if (text is null)
        {
            LogStream.Error(MissingTextMessage);
            return;
        }
        HorizontalAligmentType alignment = AlignmentOf(text.Alignment);
        vh.GetTriangleStream(_stream);
        SplitLines(text.Text, _lines);
        int count = _stream.Count;
        for (int i = 0; i < _lines.Count; i++)
        {
            Line line = _lines[i];
            int start = line.StartVertexIndex, end = line.EndVertexIndex;
            // The last line has no line feed of its own; six more vertices stand in for it. A single line is the
            // first line too (counted with a line feed) and gets both: right-aligned it sits one spacing further
            // left, centred half a spacing.
            int n = end - start + (i == _lines.Count - 1 ? 6 : 0);
            for (int j = start; j <= end && j < count; j++)
            {
                UIVertex vertex = _stream[j];
                var position = vertex.Position;
                position.X += HorizontalOffset(alignment, j, start, n);
                if (j < 6) position.Y -= jump;
                position.Y -= i * RowSpacing;
                WriteBack(vh, j, vertex.WithPosition(position));
            }
        }
    }

    private float HorizontalOffset(HorizontalAligmentType alignment, int j, int start, int n) => alignment switch
    {
        HorizontalAligmentType.Left => CharacterSpacing * ((j - start) / 6),
        HorizontalAligmentType.Right => CharacterSpacing * ((j - n - start) / 6 + 1),
        _ => CharacterSpacing * ((n / 6 % 2 == 0 ? 0.5f : 0f) + ((j - start) / 6 - n / 12)),
    };

    /// <summary>Stream entries 0, 1, 2 and 4 of a quad are its corners 0, 1, 2 and 3; entries 3 and 5 repeat corners.</summary>
    private static void WriteBack(MeshBuilder vh, int j, in UIVertex vertex)
    {
        int corner = j % 6;
        if (corner == 3 || corner == 5) return;
        int index = 4 * (j / 6) + (corner == 4 ? 3 : corner);
        if (index < vh.VertexCount) vh.SetVertex(index, vertex);
    }

    private static HorizontalAligmentType AlignmentOf(TextAnchor anchor) => ((int)anchor % 3) switch
    {
        0 => HorizontalAligmentType.Left,
        1 => HorizontalAligmentType.Center,
        _ => HorizontalAligmentType.Right,
    };

    /// <summary>One line per "\n"-separated part; every line but the last counts its line feed as a character.</summary>
    private static void SplitLines(string text, List<Line> lines)
    {
        lines.Clear();
        int lineCount = 1;
        foreach (char c in text)
            if (c == '\n') lineCount++;
        int next = 0, partStart = 0;
        for (int i = 0; i < lineCount; i++)
        {
            int feed = text.IndexOf('\n', partStart);
            int length = (feed < 0 ? text.Length : feed) - partStart;
            var line = new Line(next, i == lineCount - 1 && i > 0 ? length : length + 1);
            lines.Add(line);
            next = line.EndVertexIndex + 1;
            partStart = feed + 1;
        }
    }
}
