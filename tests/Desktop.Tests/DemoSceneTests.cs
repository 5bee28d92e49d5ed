/*
 * Builds the demo scene without a window, feeds it pointer and keyboard input, and checks widget
 * state and logged messages. Input is queued on UserInput.Next and acted on when PlayerLoop.Step
 * runs a frame, so an action is followed by a step before its result is read. The engine and the
 * screen size are global state, which is why the constructor resets the engine first and Dispose
 * resets it again.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Desktop.Tests;

/// <summary>The demo scene's widgets answer pointer and keyboard input, headless.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly List<string> _logged = [];
    private readonly DemoScene _scene;

    public DemoSceneTests()
    {
        Engine.Reset();
        // Set after the reset and before the scene is built, so the layout uses this size. The
        // height must agree with the 720 used to flip y coordinates below.
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
        LogStream.MessageThreaded += Record;
        _scene = DemoScene.Build();
        PlayerLoop.Step(Frame);
    }

    public void Dispose()
    {
        LogStream.MessageThreaded -= Record;
        Engine.Reset();
    }

    private void Record(string message, string stackTrace, LogType type)
    {
        // Guards the list against messages raised on another thread; the tests take the same lock
        // to read it.
        lock (_logged) _logged.Add(message);
    }

    // Screen points have their origin at the top-left; overlay canvas space has it at the bottom-left.
    private static Vector2 CentreOf(Graphic graphic)
    {
        Vector2 c = graphic.RectTransform.WorldBounds().Center;
        // Flips the y axis: a centre 500 above the bottom edge is 220 below the top.
        return new Vector2(c.X, 720 - c.Y);
    }

    private static void Tap(Vector2 at)
    {
        UserInput.Next.Tap(at);
        PlayerLoop.Step(Frame);
    }

    [Fact]
    public void Button_click_is_logged()
    {
        Tap(CentreOf(_scene.ButtonImage));
        // A second tap shows that the first was completed with a release, and that a click is
        // counted and logged once.
        Tap(CentreOf(_scene.ButtonImage));
        Assert.Equal(2, _scene.Clicks);
        lock (_logged) Assert.Equal(2, _logged.Count(m => m == DemoScene.ClickLogLine));
    }

    [Fact]
    public void A_click_beside_the_button_is_not_a_click()
    {
        Rect r = _scene.ButtonImage.RectTransform.WorldBounds();
        // Five pixels past the right edge at the button's own height, so only the horizontal bound
        // decides.
        Tap(new Vector2(r.XMax + 5, 720 - r.Center.Y));
        Assert.Equal(0, _scene.Clicks);
    }

    [Fact]
    public void Toggle_flips_on_click()
    {
        Assert.True(_scene.Toggle.IsOn);
        Tap(CentreOf(_scene.Toggle.TargetGraphic!));
        Assert.False(_scene.Toggle.IsOn);
        lock (_logged) Assert.Contains("Demo toggle off", _logged);
    }

    [Fact]
    public void Input_field_takes_typed_chinese_text_until_enter()
    {
        // The tap gives the field focus, which it needs before typed text can reach it.
        Tap(CentreOf(_scene.Input.TargetGraphic!));
        Assert.True(_scene.Input.IsFocused);
        UserInput.Next.Type("中文ab");
        PlayerLoop.Step(Frame);
        // Gets a frame of its own after the typing, so it removes the final b and leaves 中文a.
        UserInput.Next.PressKey(Key.Backspace);
        PlayerLoop.Step(Frame);
        // Enter ends the editing: the field loses focus and the text is logged.
        UserInput.Next.PressKey(Key.Enter);
        PlayerLoop.Step(Frame);

        Assert.False(_scene.Input.IsFocused);
        Assert.Equal("中文a", _scene.Input.Text);
        lock (_logged) Assert.Contains("Demo input: 中文a", _logged);
    }

    [Fact]
    public void Scroll_view_holds_100_rows_and_scrolls_by_the_wheel()
    {
        Assert.Equal(DemoScene.RowCount, _scene.Scroll.Content!.Owner.ChildCount);
        // 1 is the top of the list, where the view starts.
        Assert.Equal(1f, _scene.Scroll.VerticalNormalizedPosition, 3);

        Vector2 over = CentreOf(_scene.Scroll.Owner.Get<Image>()!);
        // The wheel acts on what lies under the pointer, so the pointer is moved over the view
        // first.
        UserInput.Next.PointerPosition = over;
        UserInput.Next.Scroll(-3);
        PlayerLoop.Step(Frame);

        // A negative wheel amount moves down the list, so the position falls from 1. The upper
        // bound proves that it moved, the lower one that three steps stay within the first half.
        Assert.InRange(_scene.Scroll.VerticalNormalizedPosition, 0.5f, 0.999f);
    }
}
