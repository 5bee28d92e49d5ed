/*
 * Checks the geometry that RichText derives from its markup: the plain mesh, the placeholder
 * spaces that reserve room for icons, the bars of underlines and strikeouts, the click areas and
 * the child images. A test either fills the text and reads imageInfoList and eventList directly,
 * or settles it so that child images and input are processed too. Expected positions come from the
 * glyph quads or from a measuring TextLabel rather than from fixed pixel values, so they follow
 * the font's metrics. Four vertices make one character throughout, which is how vertex indices
 * turn into character indices.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

public sealed class RichTextLayoutTests : RichTextTest
{
    private const string E = "</material>";

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void PlainTextMakesTheSameMeshAsATextLabel(TextAnchor alignment)
    {
        CanvasObject.Get<Canvas>()!.PixelPerfect = true;
        const string markup = "plain <b>text</b> 中文\nsecond line";
        RichText rich = CreateText(markup, new Vector2(301f, 101f), alignment);
        TextLabel label = UIControls.CreateText(markup, "Label", CanvasObject, Font.Builtin, 20);
        label.RectTransform.SizeDelta = new Vector2(301f, 101f);
        label.Alignment = alignment;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.Color = rich.Color;
        // The quarter-pixel offset together with the odd sizes forces a non-zero pixel-perfect
        // rounding, asserted next; without it the mesh comparison would not exercise that
        // correction.
        rich.RectTransform.AnchoredPosition = label.RectTransform.AnchoredPosition = new Vector2(0.25f, 0.25f);
        Assert.NotEqual(Vector2.Zero, label.GetRoundingOffset(label.RectTransform.Rect));

        Assert.Equal(label.GetMesh().Vertices.ToArray(), rich.GetMesh().Vertices.ToArray());
        Assert.Empty(rich.imageInfoList);
    }

    [Fact]
    public void FontDataIsTheLabelsOwnSettingsAlsoOnACopy()
    {
        RichText text = CreateText("a", new Vector2(300f, 100f));
        RichText copy = World.Instantiate(text, CanvasObject);

        // Writing through the copy's fontData must change the copy only, which fails if
        // instantiating shares the settings object with the source.
        copy.fontData.Alignment = TextAnchor.LowerRight;

        Assert.Same(copy.FontSettings, copy.fontData);
        Assert.Equal(TextAnchor.LowerRight, copy.Alignment);
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
    }

    [Theory]
    [InlineData("<icon name=a/>", 10f, 10f)]
    [InlineData("<icon name=a w=2 h=3/>", 20f, 30f)]
    public void IconSizeIsHalfTheFontSizeScaled(string markup, float width, float height)
    {
        RichText text = CreateText(markup, new Vector2(300f, 100f));
        Fill(text);
        // With font size 20 the base edge is 10, so w=2 h=3 gives 20 by 30.
        Assert.Equal(new Vector2(width, height), Assert.Single(text.imageInfoList).size);
    }

    [Fact]
    public void PlaceholderSpacesCoverTheIconAndNoMore()
    {
        RichText text = CreateText("ab<icon name=a w=3/>cd<icon name=b/>", new Vector2(400f, 100f));
        string laidOut = text.CalculateLayoutWithImage(text.Text, out IReadOnlyList<TextVertex> v);
        RichTextImageInfo wide = text.imageInfoList[0], narrow = text.imageInfoList[1];
        // The number of spaces depends on the font's space width, so the test derives it from the
        // vertex count and checks everything after it relative to that.
        int spaces = wide.vertexLength / 4;
        Assert.Equal("ab" + new string(' ', spaces) + "cd", laidOut[..(4 + spaces)]);
        // Two characters precede the first icon, so it starts at vertex 2 * 4 = 8; the second
        // follows "ab", the spaces and "cd".
        Assert.Equal(8, wide.startVertex);
        Assert.Equal(4 * (4 + spaces), narrow.startVertex);
        // The second vertex from the end is on the right edge of the last space, so this is the
        // full width of the placeholder.
        float run = v[wide.startVertex + wide.vertexLength - 2].Position.X - v[wide.startVertex].Position.X;
        float space = v[wide.startVertex + 1].Position.X - v[wide.startVertex].Position.X;
        // The icon must fit inside the run yet be wider than the run less one space; the small
        // margin excludes a run that is exactly one space too long.
        Assert.InRange(wide.size.X, run - space + 0.001f, run);
    }

    [Fact]
    public void AnIconThatWouldRunPastTheRightEdgeMovesToANewLine()
    {
        TextLabel measure = UIControls.CreateText("xxxx", "Measure", CanvasObject, Font.Builtin, 20);
        // Only 5 units stay free after the four letters, too few for an icon 20 wide.
        float width = measure.PreferredWidth + 5f;
        RichText text = CreateText("xxxx<icon name=a w=2/>y<icon name=b/>", new Vector2(width, 100f));
        string laidOut = text.CalculateLayoutWithImage(text.Text, out IReadOnlyList<TextVertex> v);

        RichTextImageInfo moved = text.imageInfoList[0], next = text.imageInfoList[1];
        int spaces = moved.vertexLength / 4;
        Assert.StartsWith("xxxx\r\n" + new string(' ', spaces) + "y", laidOut);
        // The break is inserted as two characters, so the icon starts at character 4 + 2 = 6. The
        // icon behind it has to be shifted by the same two.
        Assert.Equal(4 * 6, moved.startVertex);
        Assert.Equal(4 * (6 + spaces + 1), next.startVertex);
        Rect rect = text.RectTransform.Rect;
        // Positions are centres, so an icon at the start of a line lies half its width in from the
        // left edge.
        Assert.Equal(rect.XMin + moved.size.X * 0.5f, moved.position.X, 0.5f);
        Assert.True(moved.position.Y < v[0].Position.Y - 10f, "the icon sits on the second line");
    }

    [Fact]
    public void IconsCutOffByTheRectangleAreRemovedAndGetNoImage()
    {
        AddSprite("a", Color.Red);
        // A height of 30 cannot hold four lines at font size 20, so the icon on the last line is
        // truncated while the one on the first stays.
        RichText text = CreateText("<icon name=a/>\nb\nc\n<icon name=a/>", new Vector2(300f, 30f));
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        Fill(text);
        Assert.Single(text.imageInfoList);
        Settle();
        var images = new List<Image>();
        text.Owner.FindAllInChildren(images);
        Assert.Single(images);
    }

    /// <summary>
    /// The numbers are pairs of first and last quad for each bar, with tags taking up no quad. In
    /// the first case e is 6, h is 10, the line break is 11 and i and j are 12 and 13, so one tag
    /// gives two bars. The third case shows that spaces at either end of a tag are left out while
    /// those between letters are covered.
    /// </summary>
    [Theory]
    [InlineData("ab cd <material=underline>ef gh\nij" + E + " k", new[] { 6, 10, 12, 13 })]
    [InlineData("a <material=underline>b" + E, new[] { 2, 2 })]
    [InlineData("<b>a</b>  <material=strikeout>  b c  " + E + "d", new[] { 5, 7 })]
    public void BarsSpanTheirCharactersLineByLine(string markup, int[] ends)
    {
        RichText text = CreateText(markup, new Vector2(600f, 200f));
        Fill(text);
        // Bar positions are measured from the centre of the rectangle and glyph quads from its
        // pivot; subtracting this offset brings both into one frame.
        Vector2 centre = text.RectTransform.SizeDelta * (text.RectTransform.Pivot - new Vector2(0.5f));
        Assert.Equal(ends.Length / 2, text.imageInfoList.Count);
        for (int i = 0; i < text.imageInfoList.Count; i++)
        {
            RichTextImageInfo bar = text.imageInfoList[i];
            float left = bar.position.X - bar.size.X * 0.5f - centre.X;
            Assert.Equal(Quad(text, ends[2 * i]).BottomLeft.X, left, 0.01f);
            Assert.Equal(Quad(text, ends[2 * i + 1]).BottomRight.X, left + bar.size.X, 0.01f);
            Assert.Null(bar.name);
            Assert.Equal(Color.White, bar.color);
        }
    }

    [Fact]
    public void ABarOverAWrappedLineEndsAtTheLastGlyphBeforeTheWrap()
    {
        TextLabel measure = UIControls.CreateText("aaaa bb", "Measure", CanvasObject, Font.Builtin, 20);
        // The width fits "aaaa bb" but not "aaaa bbbb", so the second word wraps without any line
        // break in the markup.
        RichText text = CreateText("<material=underline>aaaa bbbb" + E, new Vector2(measure.PreferredWidth, 100f));
        Fill(text);
        Assert.Equal(2, text.imageInfoList.Count);
        RichTextImageInfo first = text.imageInfoList[0], second = text.imageInfoList[1];
        // Quad 4 is the space at the wrap. The first bar stops at quad 3 and the second starts at
        // quad 5, so neither includes it.
        Assert.Equal(Quad(text, 3).BottomRight.X - Quad(text, 0).BottomLeft.X, first.size.X, 0.01f);
        Assert.Equal(Quad(text, 8).BottomRight.X - Quad(text, 5).BottomLeft.X, second.size.X, 0.01f);
        Assert.True(second.position.Y < first.position.Y - 10f);
    }

    [Fact]
    public void AnUnderlineHangsBelowItsGlyphsAndAStrikeoutCrossesThem()
    {
        RichText text = CreateText("<material=underline c=#00FF00 h=2>ab" + E + "<material=strikeout h=2>ab" + E,
            new Vector2(600f, 100f));
        Fill(text);
        RichTextImageInfo under = text.imageInfoList[0], strike = text.imageInfoList[1];
        var a = Quad(text, 0);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), under.color);
        Assert.Equal(2f, under.size.Y);
        // The bar is 2 high and placed by its centre, so adding 1 gives its top edge.
        Assert.True(under.position.Y + 1f <= a.BottomLeft.Y + 0.01f, "underline top at the glyph bottom");
        Assert.InRange(strike.position.Y, a.BottomLeft.Y, a.TopLeft.Y);
    }

    [Fact]
    public void EventsListIconsLastToFirstThenDecorations()
    {
        RichText text = CreateText("<icon name=a n=first/>x<icon name=b n=second/><icon name=c/>"
                                   + "<material=underline n=deco>yz" + E, new Vector2(600f, 100f));
        Fill(text);
        // The third icon has no n attribute and therefore adds no event.
        Assert.Equal(["second", "first", "deco"], text.eventList.Select(e => e.name));
    }

    /// <summary>
    /// Overlapping events are tried from the end of the list. A website opens its address and lets
    /// the click go on to the event beneath, as in the second case, where buy is reported too; any
    /// other event is reported and ends the search, as in the third, where deco hides buy.
    /// </summary>
    [Theory]
    [InlineData("<icon name=i n=buy p=9/><icon name=w n=website p=https://example.test/a/>", 0, "", "https://example.test/a")]
    [InlineData("<material=underline n=website p=https://example.test/b>a<icon name=i n=buy p=9/>b" + E, 0, "buy 9", "https://example.test/b")]
    [InlineData("<material=underline n=deco p=d>a<icon name=i n=buy p=9/>b" + E, 0, "deco d", "")]
    [InlineData("<icon name=i n=buy p=9/>", 0, "buy 9", "")]
    public void ClicksReportTheTopmostEventAndOpenWebsitesOnTheWay(string markup, int clicked, string reported, string opened)
    {
        RichText text = CreateText(markup, new Vector2(600f, 100f));
        var calls = new List<string>();
        // Setting a second listener must drop the first, otherwise "replaced" would show up among
        // the reported calls.
        text.SetListener((_, _) => calls.Add("replaced"));
        text.SetListener((name, parameter) => calls.Add(name + " " + parameter));
        Settle();
        RichTextEvent icon = text.eventList[clicked];
        Rect target = icon.rect;
        // Narrowing the target to the part shared with each overlapping event makes the tap hit
        // all of them, so the result depends on their order and not on where the tap falls.
        foreach (RichTextEvent other in text.eventList)
            if (other != icon && other.rect.Overlaps(target))
                target = Rect.FromMinMax(Vector2.Max(target.Min, other.rect.Min), Vector2.Min(target.Max, other.rect.Max));

        UserInput.Next.Tap(ScreenOf(text, target.Center));
        PlayerLoop.Step(0.016f);

        Assert.Equal(reported, string.Join(",", calls));
        Assert.Equal(opened, string.Join(",", ((HeadlessAppHost)AppInfo.Host).OpenedUrls));
    }

    [Fact]
    public void AClickOnNothingReportsNothing()
    {
        RichText text = CreateText("abc <icon name=i n=buy p=9/>", new Vector2(600f, 100f));
        int calls = 0;
        text.SetListener((_, _) => calls++);
        Settle();
        UserInput.Next.Tap(ScreenOf(text, new Vector2(0f, -40f)));
        PlayerLoop.Step(0.016f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ChildImagesAreLaidOutTheFrameAfterAFillAndReusedFromThePool()
    {
        Sprite star = AddSprite("star", Color.Red);
        RichText text = CreateText("a<icon name=star/>b<icon name=star w=2/><material=underline c=#0000FF h=3>cd" + E,
            new Vector2(600f, 100f));
        Settle();
        List<Image> first = Children(text);
        Assert.Equal(3, first.Count);
        Assert.All(first, image => Assert.True(image.Owner.ActiveSelf));
        // Child images come in the order of imageInfoList, icons first and then the bar, so both
        // can be compared by index.
        for (int i = 0; i < 3; i++)
        {
            RichTextImageInfo info = text.imageInfoList[i];
            Assert.Equal(info.position, first[i].RectTransform.AnchoredPosition);
            Assert.Equal(info.size, first[i].RectTransform.SizeDelta);
            Assert.Equal(info.color, first[i].Color);
        }
        Assert.Same(star, first[0].Sprite);
        Assert.Null(first[2].Sprite);
        Assert.False(first[0].RaycastTarget);

        text.Text = "<icon name=star/>";
        Settle();
        List<Image> second = Children(text);
        // Two of the three images are no longer needed; they are deactivated but remain children
        // of the text, ready for reuse.
        Assert.Equal(3, second.Count);
        Assert.Single(second, image => image.Owner.ActiveSelf);

        // One spare image is destroyed behind the pool's back. Of the four then needed, one is in
        // use, one comes from the spares and two must be new, hence the two survivors counted at
        // the end.
        World.DestroyNow(second.First(image => !image.Owner.ActiveSelf).Owner);
        text.Text = "<icon name=star/><icon name=star/><icon name=star/><icon name=star/>";
        Settle();
        List<Image> third = Children(text);
        Assert.Equal(4, third.Count);
        Assert.All(third, image => Assert.True(image.Owner.ActiveSelf && image.IsAlive()));
        Assert.Equal(2, third.Count(first.Contains));
    }

    [Fact]
    public void AnAnimatedIconPlaysItsNumberedFrames()
    {
        Sprite[] frames = [AddSprite("coin1", Color.Red), AddSprite("coin2", Color.Green), AddSprite("coin3", Color.Blue)];
        RichText text = CreateText("<icon name=coin c=3/>", new Vector2(600f, 100f));
        Settle();
        Image image = Assert.Single(Children(text));
        ImageFrameAnimation animation = image.Owner.Get<ImageFrameAnimation>()!;
        // A count of 3 turns the name into three sprite requests, numbered from 1.
        Assert.Equal(["coin1", "coin2", "coin3"], Requested);
        Assert.Equal((true, true, true, 0.1f), (animation.isPlay, animation.isForward, animation.isLoop, animation.interval));
        Assert.Same(frames[0], image.Sprite);
        // Two steps of 0.06 add up to 0.12, just past the interval of 0.1, so exactly one frame
        // change is due.
        PlayerLoop.Step(0.06f, 2);
        Assert.Same(frames[1], image.Sprite);

        text.Text = "<icon name=coin c=3/> <icon name=star/>";
        Settle();
        List<Image> images = Children(text).Where(i => i.Owner.ActiveSelf).ToList();
        Assert.Same(image, images[0]);
        // The plain icon must get an image without the animation component, even though the same
        // text also uses an animated one.
        Assert.Null(images[1].Owner.Get<ImageFrameAnimation>());
    }

    private static List<Image> Children(RichText text)
    {
        var images = new List<Image>();
        text.Owner.FindAllInChildren(images, includeInactive: true);
        return images;
    }
}
