/*
 * Checks TextGenerator's layout through its public results: four vertices per character, line
 * records, cursor positions and preferred widths. Settings builds a complete configuration from a
 * few overridden values, Populate runs a new generator and insists on success, and Quad picks one
 * character's corners out of the flat vertex span. The tests lay out short strings in the shared
 * TestFonts face and mostly compare positions with each other or with a measured width, so few
 * depend on exact font metrics. Layout y grows upwards, so a lower line has a smaller y.
 */
using System.Numerics;
using PalluxEngine.Text;

namespace PalluxEngine.UI.Tests;

public class TextGeneratorTests
{
    private const int Size = 20;

    /// <summary>
    /// With the default pivot of (0.5, 0.5) and extents of 400 × 200 the origin is the rectangle's
    /// centre: x runs from -200 to 200 and y from -100 to 100. A test that needs the left edge at x
    /// = 0 passes Vector2.Zero.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 400, float height = 200, TextAnchor anchor = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow,
        bool rich = true, Vector2? pivot = null) => new()
    {
        Font = TestFonts.Default,
        FontSize = Size,
        GenerationExtents = new Vector2(width, height),
        TextAnchor = anchor,
        HorizontalOverflow = wrap,
        VerticalOverflow = vertical,
        RichText = rich,
        Pivot = pivot ?? new Vector2(0.5f, 0.5f),
    };

    /// <summary>
    /// Each call uses a new generator, so no test sees lines or vertices left by another, and a
    /// Populate that reports failure stops the test here.
    /// </summary>
    private static TextGenerator Populate(string text, TextGenerationSettings settings)
    {
        var generator = new TextGenerator();
        Assert.True(generator.Populate(text, settings));
        return generator;
    }

    /// <summary>
    /// The index counts characters left after tags are stripped, not positions in the source
    /// string. Character 2 owns vertices 8 to 11.
    /// </summary>
    private static (Vector3 TL, Vector3 TR, Vector3 BR, Vector3 BL) Quad(TextGenerator g, int character)
    {
        ReadOnlySpan<TextVertex> v = g.VertexSpan;
        return (v[4 * character].Position, v[4 * character + 1].Position, v[4 * character + 2].Position, v[4 * character + 3].Position);
    }

    /// <summary>
    /// Recognised tags yield no characters even when unpaired, while an unknown tag or a bad colour
    /// name stays as literal text: nine characters of tag plus one letter make 10. Spaces and line
    /// feeds count too, so the second row gives 5.
    /// </summary>
    [Theory]
    [InlineData("abc", true, 3)]
    [InlineData("a b\nc", true, 5)]
    [InlineData("中文 text", true, 7)]
    [InlineData("<color=#FF0000>ab</color>c", true, 3)]
    [InlineData("<color=#FF000080>a</color><color=red>b</color><color=\"blue\">c</color>", true, 3)]
    [InlineData("<b>x</b><i>y</i><size=30>z</size>", true, 3)]
    [InlineData("<material=underline c=#FF0000 h=2>ab</material>", true, 2)]
    [InlineData("</b>a<b>", true, 1)]
    [InlineData("<unknown>a", true, 10)]
    [InlineData("<color=nocolour>a", true, 17)]
    [InlineData("<b>a</b>", false, 8)]
    [InlineData("", true, 0)]
    public void EveryTagFreeCharacterGetsOneQuad(string text, bool rich, int characters)
    {
        TextGenerator g = Populate(text, Settings(rich: rich));
        Assert.Equal(characters * 4, g.VertexCount);
        Assert.Equal(characters, g.Characters.Count);
    }

    [Fact]
    public void GlyphQuadsRunTopLeftTopRightBottomRightBottomLeftWhiteSpaceIsFlat()
    {
        // Index 0 is A, 1 the space, 2 the line feed and 3 is B, so the second line has to start
        // at 3.
        TextGenerator g = Populate("A \nB", Settings());
        var a = Quad(g, 0);
        Assert.Equal(a.TL.Y, a.TR.Y);
        Assert.Equal(a.BR.Y, a.BL.Y);
        Assert.True(a.TL.Y > a.BL.Y);
        Assert.Equal(a.TL.X, a.BL.X);
        Assert.Equal(a.TR.X, a.BR.X);
        Assert.True(a.TR.X > a.TL.X);

        var space = Quad(g, 1);
        Assert.Equal(space.TL.Y, space.BL.Y);
        Assert.True(space.TR.X > space.TL.X, "a space spans its advance");
        Assert.Equal(g.Characters[1].CursorPosition.Y, space.TL.Y);

        var feed = Quad(g, 2);
        Assert.Equal(feed.TL, feed.BR);
        Assert.True(Quad(g, 3).TL.Y < a.BL.Y, "the character after a line feed starts a lower line");
        Assert.Equal(2, g.Lines.Count);
        Assert.Equal(3, g.Lines[1].StartCharIndex);
    }

    [Fact]
    public void TagsSetColourSizeBoldAndItalic()
    {
        TextGenerator g = Populate("<color=#FF000080>a</color>a<size=40>a</size><b>a</b><i>a</i>", Settings());
        ReadOnlySpan<TextVertex> v = g.VertexSpan;
        // Hex alpha 80 is 128, hence 128 / 255. Vertex 4 is the first of character 1, which
        // follows the closing tag and must be white again.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v[0].Color);
        Assert.Equal(Color.White, v[4].Color);
        var plain = Quad(g, 1);
        var big = Quad(g, 2);
        // Size 40 is twice the default 20; 1.8 leaves some room below the exact ratio of 2.
        Assert.True(big.TL.Y - big.BL.Y > 1.8f * (plain.TL.Y - plain.BL.Y));
        var bold = Quad(g, 3);
        Assert.True(bold.TR.X - bold.TL.X > plain.TR.X - plain.TL.X);
        var italic = Quad(g, 4);
        Assert.True(italic.TL.X > italic.BL.X, "italic slants the top to the right");
        Assert.True(g.Characters[3].Advance > g.Characters[1].Advance, "bold advances further");
    }

    [Fact]
    public void WordsWrapAtSpacesAndTheSpaceHangs()
    {
        var probe = new TextGenerator();
        float word = probe.GetPreferredWidth("aaa", Settings());
        float withSpace = probe.GetPreferredWidth("aaa ", Settings());
        // The width holds the first word and its space with one unit to spare, so the second word
        // must wrap and starts at index 4, after the space. The zero pivot makes the line's left
        // edge exactly 0.
        TextGenerator g = Populate("aaa bbb", Settings(width: withSpace + 1, anchor: TextAnchor.UpperLeft, pivot: Vector2.Zero));
        Assert.Equal(2, g.Lines.Count);
        Assert.Equal(4, g.Lines[1].StartCharIndex);
        Assert.Equal(0f, g.Characters[4].CursorPosition.X);
        Assert.True(g.Characters[4].CursorPosition.Y < g.Characters[0].CursorPosition.Y);
        Assert.True(word < withSpace);
    }

    /// <summary>
    /// In the second row the full-width comma may not begin a line, so the character before it
    /// moves down with it: one character, then two, then two, giving starts 0, 1 and 3. The last
    /// row has no break opportunity, so the word is cut after the four letters that fit.
    /// </summary>
    [Theory]
    [InlineData("中文中文中文", 3, new[] { 0, 3 })]
    [InlineData("中文，中文", 2, new[] { 0, 1, 3 })]
    [InlineData("ab中文", 3, new[] { 0, 3 })]
    [InlineData("abcdef", 4, new[] { 0, 4 })]
    public void LinesBreakBetweenCjkCharactersAndInsideOverlongWords(string text, int fitCharacters, int[] lineStarts)
    {
        // Half a unit of slack keeps rounding from pushing out the last character that should fit.
        float width = new TextGenerator().GetPreferredWidth(text[..fitCharacters], Settings()) + 0.5f;
        TextGenerator g = Populate(text, Settings(width: width));
        Assert.Equal(lineStarts, g.Lines.Select(l => l.StartCharIndex));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void AlignmentPlacesTheTextInItsAnchorPosition(TextAnchor anchor)
    {
        const float w = 300, h = 120;
        TextGenerator g = Populate("Hi", Settings(width: w, height: h, anchor: anchor));
        float lineWidth = g.GetPreferredWidth("Hi", Settings());
        TextLineInfo line = g.Lines[0];
        float left = g.Characters[0].CursorPosition.X;
        // Relies on the enum numbering anchors row by row, three to a row: MiddleRight must be 5,
        // giving column 2 and row 1. Column / 2 is then the share of the free width left of the
        // text, and row / 2 the share of the free height above it.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float expectedLeft = -w / 2 + (w - lineWidth) * column / 2f;
        float expectedTop = h / 2 - (h - line.Height) * row / 2f;
        Assert.InRange(left, expectedLeft - 1, expectedLeft + 1);
        Assert.InRange(line.TopY, expectedTop - 1, expectedTop + 1);
    }

    [Fact]
    public void CoordinatesAreRelativeToThePivot()
    {
        TextGenerator centre = Populate("x", Settings(width: 200, height: 100));
        TextGenerator corner = Populate("x", Settings(width: 200, height: 100, pivot: Vector2.Zero));
        // Moving the pivot from the centre to the lower-left corner adds half the extents, (100,
        // 50), to each position.
        Assert.Equal(Quad(centre, 0).TL + new Vector3(100, 50, 0), Quad(corner, 0).TL);
    }

    [Fact]
    public void TruncatedLinesGetNoQuadsAndOverflowKeepsThem()
    {
        float lineHeight = TestFonts.Default.GetLineHeight(Size);
        const string text = "one\ntwo\nthree";
        // At one and a half line heights only the first line fits. Its three letters and its line
        // feed keep their quads, which makes 4 * 4 vertices.
        TextGenerator cut = Populate(text, Settings(height: lineHeight * 1.5f, vertical: VerticalWrapMode.Truncate));
        Assert.Equal(4 * 4, cut.VertexCount);
        Assert.Single(cut.Lines);
        TextGenerator all = Populate(text, Settings(height: lineHeight * 1.5f, vertical: VerticalWrapMode.Overflow));
        Assert.Equal(text.Length * 4, all.VertexCount);
    }

    [Fact]
    public void OverflowDoesNotWrap()
    {
        TextGenerator g = Populate("a long line that does not fit", Settings(width: 30, wrap: HorizontalWrapMode.Overflow));
        Assert.Single(g.Lines);
    }

    [Fact]
    public void PreferredWidthIgnoresTagsAndCountsSpaces()
    {
        var g = new TextGenerator();
        float plain = g.GetPreferredWidth("ab cd", Settings());
        Assert.Equal(plain, g.GetPreferredWidth("<color=red>ab</color> <b></b>cd", Settings()), 3);
        Assert.True(g.GetPreferredWidth(" ", Settings()) > 0);
        // The preferred width is that of the widest line, so a shorter second line changes
        // nothing.
        Assert.Equal(plain, g.GetPreferredWidth("ab cd\nab", Settings()), 3);
        Assert.Equal(Size, g.GetPreferredWidth("中", Settings()), 1);
        Assert.Equal(2 * plain, g.GetPreferredWidth("ab cd", Settings() with { ScaleFactor = 2 }), 0);
    }

    [Fact]
    public void ChineseGlyphsHaveInkInTheAtlas()
    {
        TextGenerator g = Populate("确定取消", Settings());
        var texture = TestFonts.Default.AtlasTexture;
        for (int c = 0; c < 4; c++)
        {
            var q = Quad(g, c);
            Assert.True(q.TR.X - q.TL.X > Size * 0.6f && q.TL.Y - q.BL.Y > Size * 0.6f, $"glyph {c} has a CJK-sized quad");
            TextVertex tl = g.VertexSpan[4 * c], br = g.VertexSpan[4 * c + 2];
            int covered = 0;
            // V is larger at the glyph's top than at its bottom, so rows run from the bottom-right
            // vertex up to the top-left one. With the bounds swapped the loop would count nothing.
            for (int y = (int)(br.Uv.Y * texture.Height); y < (int)(tl.Uv.Y * texture.Height); y++)
                for (int x = (int)(tl.Uv.X * texture.Width); x < (int)(br.Uv.X * texture.Width); x++)
                    if (texture.GetPixel(x, y).A > 0.5f) covered++;
            Assert.True(covered > 20, $"glyph {c} covers {covered} atlas pixels");
        }
    }
}
