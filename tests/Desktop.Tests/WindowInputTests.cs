/*
 * Drives a button and an input field with real X server events instead of calling the widgets. The
 * constructor builds the scene in the shared window. Each test then sends events through
 * XTestInput and runs frames, because an event has no effect until a frame has read it and a later
 * one has passed it to the widgets.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Desktop.Tests;

/// <summary>Pointer and key events sent to the X server reach widgets through the window.</summary>
[Collection(GpuCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly GpuWindow _gpu;
    private readonly XTestInput _x = new();
    private readonly Button _button;
    private readonly InputField _input;
    private int _clicks;

    public WindowInputTests(GpuWindow gpu)
    {
        _gpu = gpu;
        gpu.FreshWorld();
        AppInfo.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        AppInfo.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        new SceneObject("EventSystem").Add<EventSystem>();
        var root = new SceneObject("Canvas") { LayerName = "UI" };
        root.Add<Canvas>();
        _button = UIControls.CreateButton("Button", parent: root, fontSize: 16);
        // The centres lie 160 apart and the half widths add up to 130, so the two widgets do not
        // overlap and a click reaches just one.
        _button.Owner.Get<RectTransform>()!.SizeDelta = new Vector2(120f, 40f);
        _button.Owner.Get<RectTransform>()!.AnchoredPosition = new Vector2(-80f, 0f);
        _button.Clicked += () => _clicks++;
        _input = UIControls.CreateInputField("type here", parent: root, fontSize: 16);
        _input.Owner.Get<RectTransform>()!.SizeDelta = new Vector2(140f, 40f);
        _input.Owner.Get<RectTransform>()!.AnchoredPosition = new Vector2(80f, 0f);
        Frames(2);
    }

    public void Dispose()
    {
        _x.Dispose();
        Engine.Reset();
    }

    // Events queued at the X server are read by the window when a frame ends.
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
    /// Moves the real pointer to the middle of the graphic and clicks. The pointer takes display
    /// coordinates with y downwards, while the bounds have y upwards: with the window at y 50, a
    /// height of 720 and a centre at 500, the pointer goes to 50 + 720 - 500 = 270.
    /// </summary>
    private void Click(Graphic graphic, bool withinOneFrame = false)
    {
        Rect r = graphic.RectTransform.WorldBounds();
        Vector2 window = Raylib_cs.Raylib.GetWindowPosition();
        _x.MoveTo((int)(window.X + r.Center.X), (int)(window.Y + AppInfo.ScreenHeight - r.Center.Y));
        Frames(2);
        _x.LeftButton(down: true);
        // Without these frames, press and release are both waiting when the window next reads its
        // events.
        if (!withinOneFrame) Frames(2);
        _x.LeftButton(down: false);
        Frames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARealClickOnTheButtonIsOneClickAlsoWhenPressAndReleaseComeInOneFrame(bool withinOneFrame)
    {
        Click(_button.TargetGraphic!, withinOneFrame);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void RealKeysTypeIntoTheFocusedInputFieldAndReturnEndsTheEdit()
    {
        string? ended = null;
        _input.EditEnded += text => ended = text;
        Click(_input.TargetGraphic!);
        Assert.True(_input.IsFocused);

        // Each key is released before the next is pressed, with a frame after each event, so the
        // characters arrive one by one and in order.
        foreach (char c in "ok7")
        {
            _x.Key(c, down: true);
            Frames(1);
            _x.Key(c, down: false);
            Frames(1);
        }
        _x.Key(XTestInput.ReturnKey, down: true);
        Frames(2);
        _x.Key(XTestInput.ReturnKey, down: false);
        Frames(1);

        Assert.Equal("ok7", ended);
        Assert.False(_input.IsFocused);
    }
}
