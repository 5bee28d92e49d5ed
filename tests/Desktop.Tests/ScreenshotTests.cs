/*
 * Compares pixels from a real run of the program with the layout that DemoLayout computes in the
 * test process. The Capture fixture runs the program once and xUnit shares the result among the
 * tests, which only read it. Image rows count from the top, and a rectangle's XMax and YMax are
 * the first pixels outside it. Tests reach the image through Shot, which fails with the program's
 * output when there is none.
 */
using PalluxEngine;

namespace Halden.Desktop.Tests;

/// <summary>
/// Starts the built desktop program for ten frames, saves the last one and checks by pixel probes that
/// the title, the picture and the button are drawn where their rectangles say, with real Chinese glyphs.
/// </summary>
public sealed class ScreenshotTests : IClassFixture<ScreenshotTests.Capture>
{
    /// <summary>
    /// The largest difference allowed in each colour channel, in steps of 255.
    /// </summary>
    private const int Tolerance = 6;
    private readonly Capture _capture;

    public ScreenshotTests(Capture capture)
    {
        _capture = capture;
    }

    public sealed class Capture : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("desktop-shot").FullName;

        public Capture()
        {
            Layout = DemoLayout.Compute();
            string path = Path.Combine(_folder, "tmp.png");
            Outcome = DesktopProcess.Run(display: true, "--frames", "10", "--screenshot", path, "--size", "1280x720");
            // A failed run leaves null instead of throwing, so the tests can report the exit code
            // and the output.
            Image = Outcome.ExitCode == 0 && File.Exists(path) ? Screenshot.Load(path) : null;
        }

        public DemoLayout Layout { get; }
        public DesktopProcess.Outcome Outcome { get; }
        public Screenshot? Image { get; }

        public void Dispose() => Directory.Delete(_folder, true);
    }

    private Screenshot Shot =>
        _capture.Image ?? throw new Xunit.Sdk.XunitException(
            $"no screenshot: exit {_capture.Outcome.ExitCode}\n{_capture.Outcome.Output}\n{_capture.Outcome.Error}");

    [Fact]
    public void Screenshot_has_the_window_size()
    {
        Assert.Equal(DemoLayout.Width, Shot.Width);
        Assert.Equal(DemoLayout.Height, Shot.Height);
    }

    [Fact]
    public void Picture_fills_its_rectangle_with_its_framed_texture()
    {
        Rect r = _capture.Layout.Picture;
        AssertColour(DemoScene.ImageFill, (int)r.Center.X, (int)r.Center.Y);
        // The texture's 8-texel frame is 32 pixels wide at 256 pixels for 64 texels.
        AssertColour(DemoScene.ImageBorder, (int)r.XMin + 4, (int)r.YMin + 4);
        // The last column inside is XMax - 1, so XMax - 5 lies as deep in the frame as XMin + 4
        // does on the other side.
        AssertColour(DemoScene.ImageBorder, (int)r.XMax - 5, (int)r.YMax - 5);
        // Forty pixels in is eight past the 32-pixel frame, so the fill must show.
        AssertColour(DemoScene.ImageFill, (int)r.XMin + 40, (int)r.YMax - 40);
        // XMin - 3 and XMax + 2 are both the third pixel outside.
        AssertColour(DemoScene.Background, (int)r.XMin - 3, (int)r.Center.Y);
        AssertColour(DemoScene.Background, (int)r.XMax + 2, (int)r.Center.Y);
        AssertColour(DemoScene.Background, (int)r.Center.X, (int)r.YMax + 2);
    }

    [Fact]
    public void Button_fills_its_rectangle_with_its_colour_and_shows_its_caption()
    {
        Rect r = _capture.Layout.Button;
        AssertColour(DemoScene.ButtonColor, (int)r.XMin + 3, (int)r.YMin + 3);
        AssertColour(DemoScene.ButtonColor, (int)r.XMax - 4, (int)r.YMax - 4);
        AssertColour(DemoScene.Background, (int)r.XMin - 3, (int)r.YMin + 3);
        AssertColour(DemoScene.Background, (int)r.XMax + 2, (int)r.YMax - 4);
        // Only pixels brighter than 0.9 count as caption ink.
        int bright = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
                if (Shot.Luminance(x, y) > 0.9f) bright++;
        Assert.True(bright > 300, $"the button's caption shows {bright} bright pixels");
    }

    [Fact]
    public void Scroll_view_rows_are_clipped_to_its_viewport()
    {
        Rect r = _capture.Layout.Scroll;
        // The first row sits at the top; the 100 rows run far below the viewport but must not show there.
        AssertColour(DemoScene.RowColor, (int)r.XMax - 10, (int)r.YMin + 5);
        // Still inside the viewport, but below the first row, where the panel shows through.
        AssertColour(DemoScene.PanelColor, (int)r.XMax - 10, (int)r.YMin + 45);
        AssertColour(DemoScene.Background, (int)r.XMax - 10, (int)r.YMax + 2);
        // Near the window's bottom edge, to catch rows that run on far past the viewport.
        AssertColour(DemoScene.Background, (int)r.XMax - 10, DemoLayout.Height - 5);
    }

    [Fact]
    public void Title_ink_stays_inside_the_title_rectangle()
    {
        Rect r = _capture.Layout.Title;
        int inside = 0, outside = 0;
        // The scan goes 20 rows below the title and 1000 columns across, so ink that spills over
        // is counted too. Nothing else bright may stand in that area.
        for (int y = 0; y < (int)r.YMax + 20; y++)
            for (int x = 0; x < 1000; x++)
            {
                if (Shot.Luminance(x, y) < 0.5f) continue;
                // A pixel belongs to the rectangle when its centre does: column 10 is tested at
                // 10.5.
                if (r.Contains(new System.Numerics.Vector2(x + 0.5f, y + 0.5f))) inside++;
                else outside++;
            }
        Assert.True(inside > 2000, $"the title shows {inside} inked pixels");
        Assert.Equal(0, outside);
    }

    [Theory]
    [InlineData(0, 1)] // 你 好
    [InlineData(3, 4)] // 世 界
    [InlineData(6, 7)] // 中 文
    public void Chinese_glyphs_are_drawn_as_distinct_shapes_not_boxes(int first, int second)
    {
        bool[,] a = InkOf(_capture.Layout.TitleGlyphs[first], out int inkA);
        bool[,] b = InkOf(_capture.Layout.TitleGlyphs[second], out int inkB);
        // The lower bound rejects a blank cell and the upper one a solid block. A cell of 48 × 48
        // may have at most 1612 of its 2304 pixels inked.
        Assert.InRange(inkA, 80, a.Length * 7 / 10);
        Assert.InRange(inkB, 80, b.Length * 7 / 10);
        AssertNotHollowBox(a);
        AssertNotHollowBox(b);

        // Cells can differ in size, so only the area they share is compared.
        int w = Math.Min(a.GetLength(0), b.GetLength(0)), h = Math.Min(a.GetLength(1), b.GetLength(1));
        int differ = 0, union = 0;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (a[x, y] || b[x, y]) union++;
                if (a[x, y] != b[x, y]) differ++;
            }
        // Equal shapes differ in no pixel and shapes without overlap in the whole union. With 600
        // pixels in the union, more than 200 must differ.
        Assert.True(differ > union / 3, $"glyphs {first} and {second} look alike: {differ} of {union} inked pixels differ");
    }

    /// <summary>
    /// Rounds the cell outwards so that partly covered edge pixels count: 10.4 to 57.6 becomes
    /// columns 10 to 57. The mask is indexed by column, then row, from the cell's top left corner.
    /// </summary>
    private bool[,] InkOf(Rect glyph, out int ink)
    {
        int x0 = (int)MathF.Floor(glyph.XMin), y0 = (int)MathF.Floor(glyph.YMin);
        int w = (int)MathF.Ceiling(glyph.XMax) - x0, h = (int)MathF.Ceiling(glyph.YMax) - y0;
        var mask = new bool[w, h];
        ink = 0;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (mask[x, y] = Shot.Luminance(x0 + x, y0 + y) > 0.5f) ink++;
        return mask;
    }

    // A missing-glyph box is inked along its outline and empty inside; a real CJK glyph inks its middle too.
    private static void AssertNotHollowBox(bool[,] mask)
    {
        int w = mask.GetLength(0), h = mask.GetLength(1), middle = 0;
        // Looks at the middle half in each direction, columns 12 to 35 of a cell 48 wide, which a
        // box's outline does not reach.
        for (int x = w / 4; x < w * 3 / 4; x++)
            for (int y = h / 4; y < h * 3 / 4; y++)
                if (mask[x, y]) middle++;
        Assert.True(middle > 10, $"the glyph's middle holds only {middle} inked pixels");
    }

    private void AssertColour(Color expected, int x, int y)
    {
        // The expected colour is turned into bytes, the scale of the image's pixels, and its alpha
        // is ignored.
        var (er, eg, eb, _) = expected.ToBytes();
        (int r, int g, int b) = Shot.At(x, y);
        Assert.True(Math.Abs(r - er) <= Tolerance && Math.Abs(g - eg) <= Tolerance && Math.Abs(b - eb) <= Tolerance,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({er}, {eg}, {eb})");
    }
}
