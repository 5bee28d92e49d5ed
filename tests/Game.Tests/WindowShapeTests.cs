/*
 * Checks the screen layout at several window sizes in two ways. One test works on rectangles
 * alone: it asks ScreenLayout for the parts and compares their edges. The other runs the program
 * at that size, loads the picture it saved and probes pixels at points ScreenLayout converts from
 * canvas units. Both therefore rest on ScreenLayout computing the same scale and part edges as the
 * running scene, so a change to the scene's scaling or HUD margins has to be repeated there.
 */
using System.Numerics;
using Halden.Game.Hud;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;

namespace Halden.Game.Tests;

/// <summary>
/// The built program's window at sizes from 4:3 to 21:9, each on a virtual screen of its own: the table, both
/// player panels, the spin diagram and the power bar are where the layout says, drawn, and clear of each other.
/// Each run is isolated, so the class runs beside the engine tests.
/// </summary>
[Collection(nameof(WindowShapeTests))]
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public WindowShapeTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Nothing is deleted, so the pictures stay in the output folder after a run.
    /// </summary>
    public void Dispose()
    {
    }

    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1200 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheTablePanelsSpinDiagramAndPowerBarAllShowAndNeverOverlap(int width, int height)
    {
        var screen = new ScreenLayout(width, height);
        (string Name, Vector2 Min, Vector2 Max)[] parts = screen.Parts;
        foreach ((string name, Vector2 min, Vector2 max) in parts)
        {
            // The canvas origin is the middle of the screen, so the limits are plus and minus half
            // its size; a part may touch the edge.
            Assert.True(min.X >= -screen.Canvas.X / 2f && max.X <= screen.Canvas.X / 2f && min.Y >= -screen.Canvas.Y / 2f && max.Y <= screen.Canvas.Y / 2f,
                $"{name} leaves the {width}x{height} screen");
        }

        for (int i = 0; i < parts.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself: six parts make 15
            // pairs.
            for (int j = i + 1; j < parts.Length; j++)
            {
                // Two rectangles are clear of each other when a gap separates them on either axis;
                // the <= lets them share an edge.
                bool apart = parts[i].Max.X <= parts[j].Min.X || parts[j].Max.X <= parts[i].Min.X
                    || parts[i].Max.Y <= parts[j].Min.Y || parts[j].Max.Y <= parts[i].Min.Y;
                Assert.True(apart, $"{parts[i].Name} and {parts[j].Name} overlap at {width}x{height}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task TheProgramDrawsEveryPartWhereTheLayoutPutsIt(int width, int height)
    {
        string path = Path.Combine(_folder, $"window-{width}x{height}.png");
        // A copy of the program on a screen of its own, large enough for the window, with a data folder of its own.
        using DesktopLaunch program = DesktopLaunch.Start(new DesktopStart
        {
            Arguments = ["--size", $"{width}x{height}", "--frames", "60", "--screenshot", path, "--players", "human,human"],
            Isolated = true,
            Screen = (Math.Max(width, 1280), Math.Max(height, 720)),
        });
        (int exit, string errors) = await program.Exited(TimeSpan.FromMinutes(2));
        // Checked before the picture is loaded, so a failed run reports the program's own output
        // rather than a missing file.
        Assert.True(exit == 0, $"exit {exit}\n{program.Output}\n{errors}");

        Screenshot shot = Screenshot.Load(path);
        // The probes below convert with this width and height, so a picture of another size would
        // be read at the wrong points.
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var screen = new ScreenLayout(width, height);
        TableLayout layout = screen.Layout;
        (int R, int G, int B) At(Vector2 canvas)
        {
            Vector2 p = screen.ToScreen(canvas);
            return shot.At((int)p.X, (int)p.Y);
        }

        // Points go through this size's own layout, because TablePixels.Probe converts for the
        // reference screen only.
        TablePixels.AssertNear(TablePalette.Cloth, At(layout.ToCanvas(new Vector2(-3f, 4.5f))), "cloth");
        TablePixels.AssertNear(TablePalette.Wood, At(layout.ToCanvas(new Vector2(-8f, TableGeometry.HalfWidth + 0.9f))), "rail");
        TablePixels.AssertNear(TablePalette.Pocket, At(layout.ToCanvas(TableGeometry.Pockets[4].Hole)), "pocket");
        // The parts are picked by the end of their name, so both player panels in
        // ScreenLayout.Parts must keep names ending in "panel" to be probed.
        foreach ((string name, Vector2 min, Vector2 max) in screen.Parts.Where(p => p.Name.EndsWith("panel", StringComparison.Ordinal)))
        {
            // Low in the panel, right of its text and inside the flow light round its border: the panel's own colour.
            (int r, int g, int b) = At(new Vector2(max.X - 50f, min.Y + 24f));
            Assert.True(Math.Abs(r - 26) <= 14 && Math.Abs(g - 31) <= 14 && Math.Abs(b - 41) <= 14, $"{name}: {(r, g, b)}");
        }

        (int R, int G, int B) spin = At(layout.SpinCentre + new Vector2(TableLayout.SpinRadius * 0.5f, TableLayout.SpinRadius * 0.5f));
        // Half the radius out on both axes is about 0.71 of the radius from the centre: still on
        // the disc, but off the dot.
        Assert.True(spin.R > 180 && spin.G > 180 && spin.B > 180, $"spin diagram: {spin}");
        (int R, int G, int B) dot = At(layout.SpinCentre);
        Assert.True(dot.R > 140 && dot.G < 80, $"spin dot: {dot}");
        (int R, int G, int B) power = At(layout.PowerMin + new Vector2(TableLayout.PowerSize.X / 2f, 6f));
        // PowerMin is the bar's lower corner, as y points up, so this probe is 6 units above the
        // bottom and the next one 6 below the top.
        Assert.True(power.R > 100 && power.G > 100 && power.B < 100, $"power bar fill: {power}");
        (int R, int G, int B) empty = At(layout.PowerMin + new Vector2(TableLayout.PowerSize.X / 2f, TableLayout.PowerSize.Y - 6f));
        Assert.True(empty.R < 60 && empty.G < 60 && empty.B < 60, $"power bar frame: {empty}");
    }
}

/// <summary>The canvas the table scene gets on a screen of a given size, and where each part of it lies (canvas units, y up).</summary>
internal sealed class ScreenLayout
{
    public ScreenLayout(int width, int height)
    {
        Screen = new Vector2(width, height);
        var reference = new Vector2(TableLayout.ReferenceWidth, TableLayout.ReferenceHeight);
        // The geometric mean of the width and height ratios keeps the canvas area equal to the
        // reference area. With a 1280 × 720 reference, 800 × 600 gives sqrt(0.625 × 0.833), about
        // 0.722, and a canvas of about 1109 × 831.
        Scale = MathF.Sqrt(width / reference.X * (height / reference.Y));
        Canvas = Screen / Scale;
        Layout = new TableLayout(Canvas);
    }

    public Vector2 Screen { get; }

    public float Scale { get; }

    public Vector2 Canvas { get; }

    public TableLayout Layout { get; }

    public (string Name, Vector2 Min, Vector2 Max)[] Parts
    {
        get
        {
            Vector2 half = Canvas / 2f;
            float panel = MatchHud.PanelWidth(Canvas.X);
            // Panels hang 8 units below the top edge and are 94 tall: on a canvas 720 high they
            // span y 258 to 352.
            float top = half.Y - 8f;
            (Vector2 tableMin, Vector2 tableMax) = Layout.TableBounds;
            // Half the diagram's box, 3 units wider than the radius on each side.
            var spin = new Vector2(TableLayout.SpinRadius + 3f);
            return
            [
                ("table", tableMin, tableMax),
                ("left panel", new Vector2(-half.X + MatchHud.Margin, top - 94f), new Vector2(-half.X + MatchHud.Margin + panel, top)),
                ("right panel", new Vector2(half.X - MatchHud.Margin - panel, top - 94f), new Vector2(half.X - MatchHud.Margin, top)),
                ("spin diagram", Layout.SpinCentre - spin, Layout.SpinCentre + spin),
                ("power bar", Layout.PowerMin - new Vector2(2f), Layout.PowerMin + TableLayout.PowerSize + new Vector2(2f)),
                ("help line", new Vector2(-half.X + TableLayout.SideColumn, -half.Y + 3f), new Vector2(half.X - TableLayout.SideColumn, -half.Y + TableLayout.BottomBand - 3f)),
            ];
        }
    }

    /// <summary>
    /// Moves the origin from the middle to the top left corner and flips y: canvas (0, 0) lands
    /// mid-screen, and the canvas's upper right corner at (Screen.X, 0).
    /// </summary>
    public Vector2 ToScreen(Vector2 canvas) => new(canvas.X * Scale + Screen.X / 2f, Screen.Y / 2f - canvas.Y * Scale);
}
