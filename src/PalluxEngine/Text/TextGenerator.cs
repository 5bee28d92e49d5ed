/*
 * Turns a string and its settings into positioned glyph quads, or only measures it. Each run goes
 * through the same stages: markup becomes an array of styled characters, the font supplies glyphs
 * and advances, characters are split into lines, and lines are stacked from the top; Populate then
 * writes vertices, lines and character records. The character and line arrays are scratch space
 * that measuring calls overwrite too, so calls on one instance must not overlap. The published
 * results change only in Populate, so measuring another text leaves them intact.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace PalluxEngine.Text;

/// <summary>
/// Lays out a text under <see cref="TextGenerationSettings"/> and produces its quads.
/// Every character of the tag-free text gets exactly one quad of four vertices (top-left, top-right,
/// bottom-right, bottom-left), so character i owns vertices 4i to 4i + 3: white space gets a zero-height
/// quad on the baseline spanning its advance, line feeds and other controls a zero-size quad at the pen.
/// Understood rich-text tags (colour, size, bold, italic, material) get none. Lines cut off by vertical
/// truncation get no quads at all. Coordinates are generator units relative to the rectangle's pivot, y up.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Sideways shift per pixel of height above the baseline: a corner 20 pixels up moves 4 pixels
    /// right, and one 5 pixels below moves 1 pixel left.
    /// </summary>
    private const float ItalicSlant = 0.2f;
    private const int MaxPixelSize = 512;
    /// <summary>
    /// Slack for float rounding, so that a line whose bottom should land exactly on the height
    /// limit is not dropped: with a limit of 40, a line ending at 40.005 still fits.
    /// </summary>
    private const float FitTolerance = 0.01f;

    private readonly List<TextVertex> _vertices = [];
    private readonly List<TextLineInfo> _lines = [];
    private readonly List<TextCharInfo> _characters = [];
    private readonly List<Color> _colorStack = [];
    private readonly List<int> _sizeStack = [];
    /// <summary>
    /// Only grows and is reused between calls; entries from _charCount on are leftovers of earlier
    /// texts.
    /// </summary>
    private LayoutChar[] _chars = new LayoutChar[64];
    private int _charCount;
    private LineSpan[] _spans = new LineSpan[8];
    private int _spanCount;
    /// <summary>
    /// A depth rather than a flag, so that in nested bold tags the inner closing tag does not end
    /// the outer one.
    /// </summary>
    private int _boldDepth;
    private int _italicDepth;

    /// <summary>Vertices of the latest <see cref="Populate"/>, four per character quad.</summary>
    public IReadOnlyList<TextVertex> Vertices => _vertices;

    /// <summary>
    /// A view straight into the list's storage, without a copy. Take it again after each Populate,
    /// which refills the list and may move it to a larger array.
    /// </summary>
    public ReadOnlySpan<TextVertex> VertexSpan => CollectionsMarshal.AsSpan(_vertices);

    public int VertexCount => _vertices.Count;

    /// <summary>Lines of the latest <see cref="Populate"/> that were kept.</summary>
    public IReadOnlyList<TextLineInfo> Lines => _lines;

    /// <summary>Characters of the tag-free text that were kept.</summary>
    public IReadOnlyList<TextCharInfo> Characters => _characters;

    /// <summary>Number of characters that got quads.</summary>
    public int CharacterCountVisible => _vertices.Count / 4;

    /// <summary>Ink bounds of the latest <see cref="Populate"/>, relative to the pivot.</summary>
    public Rect RectExtents { get; private set; }

    /// <summary>Lays the text out and fills the vertices; false (and nothing) without a font.</summary>
    public bool Populate(string? text, in TextGenerationSettings settings)
    {
        // Results are emptied before the font check, so a call without a font leaves nothing of
        // the previous text behind.
        _vertices.Clear();
        _lines.Clear();
        _characters.Clear();
        RectExtents = default;
        Font? font = settings.Font;
        if (font is null) return false;
        Prepare(text ?? "", settings, font);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        // An infinite limit turns wrapping off, because no pen position can exceed it; only line
        // feeds then end lines.
        BreakLines(wrap ? settings.GenerationExtents.X : float.PositiveInfinity, trimSoftBreaks: true);
        float textHeight = PlaceLinesVertically(font, settings.LineSpacing,
            settings.VerticalOverflow == VerticalWrapMode.Truncate ? settings.GenerationExtents.Y : float.PositiveInfinity,
            out int keptLines);
        Emit(settings, keptLines, textHeight);
        return true;
    }

    /// <summary>Width of the widest line when nothing wraps, in generator units.</summary>
    public float GetPreferredWidth(string? text, in TextGenerationSettings settings)
    {
        Font? font = settings.Font;
        if (font is null) return 0f;
        Prepare(text ?? "", settings, font);
        // With no limit there are no soft breaks to trim at, so spaces at the end of a line count
        // towards the width.
        BreakLines(float.PositiveInfinity, trimSoftBreaks: false);
        float width = 0f;
        for (int i = 0; i < _spanCount; i++) width = Math.Max(width, _spans[i].Width);
        return width;
    }

    /// <summary>Height of all lines wrapped at the settings' width and never truncated, in generator units.</summary>
    public float GetPreferredHeight(string? text, in TextGenerationSettings settings)
    {
        Font? font = settings.Font;
        if (font is null) return 0f;
        Prepare(text ?? "", settings, font);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        BreakLines(wrap ? settings.GenerationExtents.X : float.PositiveInfinity, trimSoftBreaks: true);
        return PlaceLinesVertically(font, settings.LineSpacing, float.PositiveInfinity, out _);
    }

    /// <summary>
    /// Parsing must come first: it settles the code point, size and boldness by which the glyphs
    /// are then requested.
    /// </summary>
    private void Prepare(string text, in TextGenerationSettings settings, Font font)
    {
        int basePx = PixelSize(settings.FontSize, settings.ScaleFactor);
        Parse(text, settings, basePx);
        ResolveGlyphs(font);
    }

    /// <summary>
    /// A scale that is not positive counts as 1. The product is rounded to whole pixels, as glyphs
    /// are cached per integer size, and kept within 1 to MaxPixelSize: 14 at scale 1.5 gives 21,
    /// and 0.2 at scale 1 gives 1.
    /// </summary>
    private static int PixelSize(float size, float scale) =>
        Math.Clamp((int)MathF.Round(size * (scale > 0f ? scale : 1f)), 1, MaxPixelSize);

    // ---- markup -------------------------------------------------------------------------------

    private void Parse(string text, in TextGenerationSettings settings, int basePx)
    {
        // All markup state starts afresh, so tags left open in one text do not affect the next.
        _charCount = 0;
        _colorStack.Clear();
        _sizeStack.Clear();
        _boldDepth = 0;
        _italicDepth = 0;
        bool baseBold = settings.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = settings.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        Color baseColor = settings.Color;
        // Each UTF-16 unit yields at most one entry, so the text's length is always enough room
        // and the loop needs no bounds check. Old entries are not copied, since they are rewritten
        // anyway.
        if (_chars.Length < text.Length) _chars = new LayoutChar[Math.Max(text.Length, _chars.Length * 2)];

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && settings.RichText && TryTag(text, i, settings.ScaleFactor, baseColor.A, out int close))
            {
                // Moves to the closing bracket; the loop's own increment then steps past it.
                i = close;
                continue;
            }
            ref LayoutChar lc = ref _chars[_charCount++];
            lc = default;
            lc.Codepoint = c;
            // A surrogate pair still fills two entries: the first carries the whole code point,
            // and the low half comes round next as a Control entry of no width. Entries thus stay
            // one per UTF-16 unit outside tags. A tab is a control character by definition but is
            // kept as white space.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                lc.Codepoint = char.ConvertToUtf32(c, text[i + 1]);
                lc.Kind = CharKind.Glyph;
            }
            else if (c == '\n') lc.Kind = CharKind.LineBreak;
            else if (char.IsLowSurrogate(c) || char.IsControl(c) && c != '\t') lc.Kind = CharKind.Control;
            else lc.Kind = char.IsWhiteSpace(c) ? CharKind.Space : CharKind.Glyph;
            // Tags only add to the base style: in a text that is bold throughout, a closing bold
            // tag changes nothing.
            lc.Bold = baseBold || _boldDepth > 0;
            lc.Italic = baseItalic || _italicDepth > 0;
            lc.PixelSize = _sizeStack.Count > 0 ? _sizeStack[^1] : basePx;
            lc.Color = _colorStack.Count > 0 ? _colorStack[^1] : baseColor;
        }
    }

    /// <summary>Consumes one understood tag starting at <paramref name="open"/>; false leaves it as text.</summary>
    private bool TryTag(string text, int open, float scale, float alpha, out int close)
    {
        close = text.IndexOf('>', open + 1);
        if (close < 0) return false;
        ReadOnlySpan<char> body = text.AsSpan(open + 1, close - open - 1);
        // A second opening bracket means this one is plain text: in "a < b <i>" the first stays
        // visible and the second is tried as a tag in its own turn.
        if (body.Contains('<')) return false;
        // Names match exactly, including case. A closing tag with nothing to close is still
        // swallowed.
        switch (body)
        {
            case "b": _boldDepth++; return true;
            case "/b": if (_boldDepth > 0) _boldDepth--; return true;
            case "i": _italicDepth++; return true;
            case "/i": if (_italicDepth > 0) _italicDepth--; return true;
            case "/color": if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1); return true;
            case "/size": if (_sizeStack.Count > 0) _sizeStack.RemoveAt(_sizeStack.Count - 1); return true;
            case "/material": return true;
        }
        if (body.StartsWith("color="))
        {
            // An unreadable colour leaves the whole tag visible as text.
            if (!HtmlColor.TryParse(Unquote(body[6..]), out Color color)) return false;
            // The tag's alpha is multiplied by the text's own, so fading the text fades coloured
            // parts with it: 0.5 in both gives 0.25.
            _colorStack.Add(new Color(color.R, color.G, color.B, color.A * alpha));
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0f)
                return false;
            // Tag sizes go through the same scaling as the base size, so size=20 at scale factor 2
            // is 40 pixels.
            _sizeStack.Add(PixelSize(size, scale));
            return true;
        }
        // Decoration markers of rich text ride along in the markup and draw nothing themselves.
        return body.StartsWith("material=") && body.Length > 9;
    }

    /// <summary>
    /// Strips quotes only as a matching pair; a lone or mismatched quote stays and makes the value
    /// fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    // ---- glyphs -------------------------------------------------------------------------------

    private void ResolveGlyphs(Font font)
    {
        // A rebuild while requesting glyphs makes the texture coordinates fetched before it stale;
        // the second pass reads them again (all glyphs are in the atlas by then, or it started over).
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Noted before the pass and compared after it: if unchanged, every coordinate read in
            // the pass belongs to the current atlas. The cap on passes stops a text whose glyphs
            // cannot share the atlas from looping forever.
            int generation = font.AtlasGeneration;
            for (int i = 0; i < _charCount; i++)
            {
                ref LayoutChar c = ref _chars[i];
                switch (c.Kind)
                {
                    case CharKind.Glyph:
                        c.Glyph = font.GetGlyph(c.Codepoint, c.PixelSize, c.Bold);
                        c.Advance = c.Glyph.Advance;
                        break;
                    case CharKind.Space:
                        // A tab is measured as four spaces from wherever the pen stands; it does
                        // not align to tab stops.
                        c.Glyph = font.GetGlyph(c.Codepoint == '\t' ? ' ' : c.Codepoint, c.PixelSize, c.Bold);
                        c.Advance = c.Codepoint == '\t' ? c.Glyph.Advance * 4f : c.Glyph.Advance;
                        break;
                    default:
                        c.Glyph = default;
                        c.Advance = 0f;
                        break;
                }
            }
            if (font.AtlasGeneration == generation) return;
        }
    }

    // ---- lines --------------------------------------------------------------------------------

    private void BreakLines(float limit, bool trimSoftBreaks)
    {
        _spanCount = 0;
        int lineStart = 0;
        int lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < _charCount; i++)
        {
            ref LayoutChar c = ref _chars[i];
            if (c.Kind == CharKind.LineBreak)
            {
                // The line feed belongs to the line it ends, so it gets its character record and
                // quad there.
                c.X = x;
                AddLine(lineStart, i + 1, soft: false, trimSoftBreaks);
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            // A value of i means that a new line may start at character i.
            if (i > lineStart && LineBreakRules.CanBreakBetween(_chars[i - 1], c)) lastBreak = i;
            // Only glyphs trigger a wrap, so white space may run past the limit. Requiring i to be
            // beyond the line start gives each line at least one character, even when a glyph is
            // wider than the limit. It loops because the part carried over plus this glyph may
            // still be too wide.
            while (c.Kind == CharKind.Glyph && i > lineStart && x + c.Advance > limit)
            {
                // Without a usable break the word is split right before this glyph. Example with
                // 10-pixel characters and a limit of 50: in "ab cdef" the e would end at 60, so
                // the line breaks before c; c and d move from 30 and 40 to 0 and 10, and e lands
                // at 20.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, breakAt, soft: true, trimSoftBreaks);
                // The current character has no X yet, so when the break falls right before it the
                // pen position is the shift.
                float shift = breakAt < i ? _chars[breakAt].X : x;
                for (int k = breakAt; k < i; k++) _chars[k].X -= shift;
                x -= shift;
                lineStart = breakAt;
                lastBreak = -1;
                for (int k = i; k > lineStart; k--)
                    if (LineBreakRules.CanBreakBetween(_chars[k - 1], _chars[k]))
                    {
                        lastBreak = k;
                        break;
                    }
            }
            c.X = x;
            x += c.Advance;
        }
        // The last line is added even when empty, so an empty text has one line and a final line
        // feed opens another.
        AddLine(lineStart, _charCount, soft: false, trimSoftBreaks);
    }

    private void AddLine(int start, int end, bool soft, bool trimSoftBreaks)
    {
        if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        ref LineSpan line = ref _spans[_spanCount++];
        line = default;
        line.Start = start;
        line.End = end;
        // Trimming affects the width alone; End is unchanged, so hanging spaces still get their
        // quads.
        int last = end - 1;
        // White space where a line wrapped hangs past its end and does not count towards its width.
        while (last >= start && (_chars[last].Kind is CharKind.LineBreak or CharKind.Control
                                 || soft && trimSoftBreaks && _chars[last].Kind == CharKind.Space))
            last--;
        line.Width = last >= start ? _chars[last].X + _chars[last].Advance : 0f;
        // A line without ink keeps these infinities, which makes Emit fall back to its advance
        // width.
        line.InkLeft = float.PositiveInfinity;
        line.InkRight = float.NegativeInfinity;
        int px = 0;
        for (int i = start; i < end; i++)
        {
            ref LayoutChar c = ref _chars[i];
            px = Math.Max(px, c.PixelSize);
            if (!c.Glyph.HasInk) continue;
            line.InkLeft = Math.Min(line.InkLeft, c.X + c.Glyph.Left);
            line.InkRight = Math.Max(line.InkRight, c.X + c.Glyph.Right);
        }
        // An empty line after a line feed has no characters of its own and takes the line feed's
        // size.
        if (px == 0) px = start > 0 ? _chars[start - 1].PixelSize : _charCount > 0 ? _chars[0].PixelSize : 1;
        line.PixelSize = px;
    }

    /// <summary>Stacks the lines from the top; returns the height of those that fit under <paramref name="maxHeight"/>.</summary>
    private float PlaceLinesVertically(Font font, float lineSpacing, float maxHeight, out int kept)
    {
        float top = 0f;
        float height = 0f;
        kept = 0;
        for (int i = 0; i < _spanCount; i++)
        {
            ref LineSpan line = ref _spans[i];
            float lineHeight = font.GetLineHeight(line.PixelSize);
            line.Top = top;
            line.Ascent = font.GetAscent(line.PixelSize);
            line.Height = lineHeight;
            // Spacing applies between lines, not below the last: three lines of 20 at spacing 1.5
            // start at 0, 30 and 60 and are 80 high. The first line that does not fit ends the
            // text, and if that is the very first, both results are 0.
            if (top + lineHeight > maxHeight + FitTolerance) break;
            kept++;
            height = top + lineHeight;
            top += lineHeight * lineSpacing;
        }
        return height;
    }

    // ---- vertices -----------------------------------------------------------------------------

    private void Emit(in TextGenerationSettings settings, int keptLines, float textHeight)
    {
        Vector2 extents = settings.GenerationExtents;
        int anchor = (int)settings.TextAnchor;
        // The anchor's number encodes a grid of three columns, row by row, so the enum's values
        // must keep that order. 5 gives column 2 and row 1: flush right and centred vertically.
        // The row relies on integer division before the multiplication.
        float alignX = anchor % 3 * 0.5f;
        float alignY = anchor / 3 * 0.5f;
        // Moves the origin to the pivot: a 200 by 100 rectangle with pivot (0.5, 0.5) has its left
        // edge at -100 and its top at 50.
        float rectLeft = -settings.Pivot.X * extents.X;
        float rectTop = (1f - settings.Pivot.Y) * extents.Y;
        float offsetY = MathF.Round((extents.Y - textHeight) * alignY);
        float inkMinX = float.PositiveInfinity, inkMinY = float.PositiveInfinity;
        float inkMaxX = float.NegativeInfinity, inkMaxY = float.NegativeInfinity;

        for (int l = 0; l < keptLines; l++)
        {
            ref LineSpan line = ref _spans[l];
            bool geometry = settings.AlignByGeometry && line.InkRight > line.InkLeft;
            float width = geometry ? line.InkRight - line.InkLeft : line.Width;
            // Rounded to whole pixels to keep the line on the atlas's pixel grid. Subtracting
            // InkLeft puts the ink itself in place: ink from 3 to 43, centred in 100, gives an
            // offset of 27 and ink from 30 to 70.
            float offsetX = MathF.Round((extents.X - width) * alignX - (geometry ? line.InkLeft : 0f));
            float lineTop = rectTop - offsetY - line.Top;
            float baseline = lineTop - MathF.Round(line.Ascent);
            _lines.Add(new TextLineInfo(line.Start, line.Height, lineTop, line.Ascent));

            for (int i = line.Start; i < line.End; i++)
            {
                ref LayoutChar c = ref _chars[i];
                float pen = rectLeft + offsetX + c.X;
                _characters.Add(new TextCharInfo(new Vector2(pen, baseline), c.Advance, l));
                if (c.Kind == CharKind.Glyph && c.Glyph.HasInk)
                {
                    GlyphInfo g = c.Glyph;
                    float left = pen + g.Left, right = pen + g.Right;
                    float top = baseline + g.Top, bottom = baseline + g.Bottom;
                    // Top and bottom edges shift by their own heights, so the slant pivots on the
                    // baseline and the pen positions stay as they are.
                    float slantTop = c.Italic ? ItalicSlant * g.Top : 0f;
                    float slantBottom = c.Italic ? ItalicSlant * g.Bottom : 0f;
                    _vertices.Add(new TextVertex(new Vector3(left + slantTop, top, 0f), c.Color, new Vector2(g.U0, g.V1)));
                    _vertices.Add(new TextVertex(new Vector3(right + slantTop, top, 0f), c.Color, new Vector2(g.U1, g.V1)));
                    _vertices.Add(new TextVertex(new Vector3(right + slantBottom, bottom, 0f), c.Color, new Vector2(g.U1, g.V0)));
                    _vertices.Add(new TextVertex(new Vector3(left + slantBottom, bottom, 0f), c.Color, new Vector2(g.U0, g.V0)));
                    // Bounds follow the slant: a descender leans out to the left at its bottom,
                    // and a tall glyph to the right at its top.
                    inkMinX = Math.Min(inkMinX, left + Math.Min(slantBottom, 0f));
                    inkMaxX = Math.Max(inkMaxX, right + Math.Max(slantTop, 0f));
                    inkMinY = Math.Min(inkMinY, bottom);
                    inkMaxY = Math.Max(inkMaxY, top);
                }
                else
                {
                    // Glyphs without ink also come here; the flat quad keeps the
                    // four-vertices-per-character indexing intact.
                    float end = pen + (c.Kind is CharKind.LineBreak or CharKind.Control ? 0f : c.Advance);
                    var start = new Vector3(pen, baseline, 0f);
                    var stop = new Vector3(end, baseline, 0f);
                    _vertices.Add(new TextVertex(start, c.Color, Vector2.Zero));
                    _vertices.Add(new TextVertex(stop, c.Color, Vector2.Zero));
                    _vertices.Add(new TextVertex(stop, c.Color, Vector2.Zero));
                    _vertices.Add(new TextVertex(start, c.Color, Vector2.Zero));
                }
            }
        }
        // When nothing had ink the minimum is still above the maximum, and the empty rectangle set
        // by Populate stands.
        if (inkMaxX >= inkMinX) RectExtents = new Rect(inkMinX, inkMinY, inkMaxX - inkMinX, inkMaxY - inkMinY);
    }
}
