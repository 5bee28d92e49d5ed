/*
 * Drives widgets built by UIControls with simulated input and checks their state and what the
 * canvas draws. Place moves a freshly built widget through its RectTransform; after that, Tap and
 * Frame feed it input, or Canvas.BuildDrawList collects the visible graphics. Positions are canvas
 * units on 1280 x 720 with the origin at the bottom left.
 */
using System.Numerics;
using PalluxEngine.Input;
using PalluxEngine.Text;

namespace PalluxEngine.UI.Tests;

public class ControlsTests : UiTest
{
    private static T Place<T>(T component, float x, float y) where T : Scene.SceneComponent
    {
        RectTransform rect = component.Owner.Get<RectTransform>()!;
        rect.Position = new Vector3(x, y, 0);
        return component;
    }

    [Fact]
    public void DefaultControlsWork()
    {
        Font font = TestFonts.Default;
        Button button = Place(UIControls.CreateButton("确 定", parent: CanvasObject, font: font), 100, 600);
        Toggle toggle = Place(UIControls.CreateToggle("日志", parent: CanvasObject, font: font), 100, 500);
        InputField field = Place(UIControls.CreateInputField("输入", parent: CanvasObject, font: font), 100, 400);
        int clicks = 0;
        button.Clicked += () => clicks++;

        Tap(100, 600);
        Tap(30, 500);
        Tap(100, 400);
        // The tap before this gives the field focus, so the typed text reaches it; Enter in the
        // same frame must add nothing to the text.
        Frame(i => i.Type("hi").PressKey(Key.Enter));
        Assert.Equal(1, clicks);
        Assert.False(toggle.IsOn);
        Assert.Equal("hi", field.Text);
        Assert.Equal("Text", button.Owner.GetChild(0).Name);
        Assert.Equal(TextAnchor.MiddleCenter, button.Owner.GetChild(0).Get<TextLabel>()!.Alignment);
    }

    [Fact]
    public void AScrollViewOfAHundredRowsStacksClipsAndScrollsToTheLastRow()
    {
        ScrollView scroll = Place(UIControls.CreateScrollView(parent: CanvasObject), 640, 360);
        scroll.Owner.Get<RectTransform>()!.SizeDelta = new Vector2(300, 300);
        for (int i = 0; i < 100; i++) UIControls.CreateText("行 " + i, "row" + i, scroll.Content!.Owner, TestFonts.Default);
        var commands = new List<UIDrawCommand>();
        Canvas.BuildDrawList(commands);
        // 100 rows of 30 units make 3000, so a 300-unit viewport shows ten: row0 to row9 at
        // position 1 (the top), row90 to row99 at position 0.
        Assert.Equal(3000f, scroll.Content!.Size.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal("row9", commands[^1].Graphic.Owner.Name);
        Assert.Equal(new Rect(490, 210, 300, 300), commands[^1].Clip);

        scroll.VerticalNormalizedPosition = 0;
        commands.Clear();
        Canvas.BuildDrawList(commands);
        // Index 0 is taken by a graphic drawn before the rows.
        Assert.Equal("row90", commands[1].Graphic.Owner.Name);
        Assert.Equal("row99", commands[^1].Graphic.Owner.Name);
        RectTransform last = scroll.Content.Owner.GetChild(99).Get<RectTransform>()!;
        // The view is centred on y = 360 and 300 high, so its bottom edge, where the last row must
        // rest, is 360 - 150 = 210.
        Assert.Equal(210f, last.WorldBounds().YMin, 3);
    }
}
