/*
 * Opens the log console in a real window by moving and clicking the X pointer, then checks both
 * the row objects and the pixels of a screenshot. The constructor clears the static console state
 * and the pending gestures, since earlier tests in the process may have left some. Tap and Frames
 * drive input and time, and Capture renders the picture that the test measures.
 */
using System.Numerics;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;
using PalluxEngine.UI;
using Raylib_cs;
using Color = PalluxEngine.Color;
using Image = PalluxEngine.UI.Image;

namespace Halden.ScreenLog.Tests;

/// <summary>The console drawn in the window after four real taps through the X server.</summary>
[Collection(GpuCollection.Name)]
public sealed class ConsoleScreenshotTests : IDisposable
{
    private readonly GpuWindow _gpu;
    private readonly XTestInput _x = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("console-shot").FullName;

    public ConsoleScreenshotTests(GpuWindow gpu)
    {
        _gpu = gpu;
        Raylib.SetWindowSize(800, 480);
        gpu.FreshWorld();
        ScreenLogPanel.RemoveScreenLog();
        ScreenLogPanel._logContentList.Clear();
        MouseClickHandle.Instance.Clear();
        Frames(2);
    }

    public void Dispose()
    {
        _x.Dispose();
        ScreenLogPanel.RemoveScreenLog();
        Engine.Reset();
        Directory.Delete(_folder, true);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _gpu.Window.BeginFrame();
            PlayerLoop.Step(1f / 60f);
            _gpu.Window.EndFrame();
        }
    }

    /// <summary>
    /// Takes a point inside the window, measured from its top left, and adds the window's position
    /// because the X pointer moves in screen coordinates. The frames after each step let the window
    /// receive the event before the next one is sent.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        Vector2 window = Raylib.GetWindowPosition();
        _x.MoveTo((int)(window.X + screen.X), (int)(window.Y + screen.Y));
        Frames(2);
        _x.LeftButton(down: true);
        Frames(2);
        _x.LeftButton(down: false);
        Frames(2);
    }

    private Screenshot Capture()
    {
        string path = Path.Combine(_folder, "console.png");
        Raylib.BeginDrawing();
        RenderSystem.Current.RenderScreen(Color.Black);
        // The picture is taken before EndDrawing, which swaps the buffers and ends the frame just
        // rendered.
        RaylibWindow.SaveScreenshot(path);
        Raylib.EndDrawing();
        // When set, this must name an existing folder, because File.Copy does not create one.
        string? keep = Environment.GetEnvironmentVariable("HALDEN_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, "console.png"), overwrite: true);
        return Screenshot.Load(path);
    }

    [Fact]
    public void FourTapsShowTheNewestEntriesInRows()
    {
        ScreenLogPanel panel = ScreenLogBuilder.Create();
        ScreenLogPanel.InitScreenLog(null);
        for (int i = 1; i <= 60; i++) LogStream.Log("entry " + i + (i % 3 == 0 ? " 中文日志" : ""));
        Frames(2);

        for (int i = 0; i < 4; i++) Tap(new Vector2(6f, AppInfo.ScreenHeight - 6f));
        Frames(4);
        Assert.True(panel.ShowGUI);

        Screenshot shot = Capture();
        Assert.Equal(AppInfo.ScreenWidth, shot.Width);
        var rows = panel._itemGrid!.Owner.Children;
        Assert.Equal(ScreenLogPanel.MaxItemCount, rows.Count);
        Assert.Equal("UDebug:entry 60 中文日志\n", rows[^1].FindChild("Text")!.Get<TextLabel>()!.Text);

        // The newest row sits at the bottom of the list: its background, and bright glyph pixels on it.
        Rect last = rows[^1].Get<Image>()!.RectTransform.WorldBounds();
        int top = AppInfo.ScreenHeight - (int)last.YMax, bottom = AppInfo.ScreenHeight - (int)last.YMin;
        Assert.InRange(bottom, 0, AppInfo.ScreenHeight);
        (int r, int g, int b) = shot.At((int)last.XMax - 4, (top + bottom) / 2);
        // Colour parts run from 0 to 1 and pixels from 0 to 255. The tolerance of 12 allows for
        // small rendering differences.
        Color row = ScreenLogLayout.Default.RowColor;
        Assert.InRange(r, (int)(row.R * 255) - 12, (int)(row.R * 255) + 12);
        Assert.InRange(b, (int)(row.B * 255) - 12, (int)(row.B * 255) + 12);
        // Counts light pixels in the leftmost 160 columns of the row, which shows that text was
        // drawn and not just the background.
        int bright = 0;
        for (int y = top; y < bottom; y++)
            for (int x = (int)last.XMin; x < (int)last.XMin + 160; x++)
                if (shot.Luminance(x, y) > 0.6f) bright++;
        Assert.True(bright > 40, "glyph pixels on the last row: " + bright);
    }
}
