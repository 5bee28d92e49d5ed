using System.Numerics;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.UI;

namespace Halden.Desktop.Tests;

/// <summary>
/// Where the demo scene puts things on a 1280 × 720 screen, found by building the same scene headless:
/// rectangles in image coordinates (origin top-left, y down).
/// </summary>
public sealed class DemoLayout
{
    public const int Width = 1280;
    public const int Height = 720;

    private DemoLayout(Rect title, Rect picture, Rect button, Rect scroll, IReadOnlyList<Rect> titleGlyphs)
    {
        Title = title;
        Picture = picture;
        Button = button;
        Scroll = scroll;
        TitleGlyphs = titleGlyphs;
    }

    public Rect Title { get; }
    public Rect Picture { get; }
    public Rect Button { get; }
    public Rect Scroll { get; }

    /// <summary>One rectangle per character of <see cref="DemoScene.TitleText"/>.</summary>
    public IReadOnlyList<Rect> TitleGlyphs { get; }

    public static DemoLayout Compute()
    {
        Engine.Reset();
        try
        {
            AppInfo.ScreenWidth = Width;
            AppInfo.ScreenHeight = Height;
            DemoScene scene = DemoScene.Build();
            var commands = new List<UIDrawCommand>();
            scene.Canvas.BuildDrawList(commands);
            UIDrawCommand title = commands.Single(c => ReferenceEquals(c.Graphic, scene.Title));
            ReadOnlySpan<UIVertex> v = title.Vertices.Span;
            var glyphs = new List<Rect>();
            for (int i = 0; i + 3 < v.Length; i += 4)
            {
                Vector3 a = v[i].Position, c = v[i + 2].Position;
                glyphs.Add(ToImage(Rect.FromMinMax(new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y)),
                    new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y)))));
            }
            return new DemoLayout(
                ToImage(scene.Title.RectTransform.WorldBounds()),
                ToImage(scene.Picture.RectTransform.WorldBounds()),
                ToImage(scene.ButtonImage.RectTransform.WorldBounds()),
                ToImage(RectTransformOf(scene.Scroll).WorldBounds()),
                glyphs);
        }
        finally
        {
            Engine.Reset();
        }
    }

    private static RectTransform RectTransformOf(ScrollView scroll) => RectTransform.Of(scroll.Owner);

    // Overlay canvases are in screen pixels with y up from the bottom; images count rows from the top.
    private static Rect ToImage(Rect world) => new(world.X, Height - world.YMax, world.Width, world.Height);
}
