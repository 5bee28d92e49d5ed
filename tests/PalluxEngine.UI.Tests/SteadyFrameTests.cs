/*
 * Checks two sides of keeping draw data between frames: an unchanged frame must not allocate, and
 * a changed graphic must still show up in the next draw list. BuildControls fills the canvas with
 * a mix of widgets and must run first, since it sets the two fields that the tests read. The
 * allocation test then steps and draws repeatedly around a byte counter, while the other test
 * changes one graphic and rebuilds the list after each change.
 */
using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;

namespace PalluxEngine.UI.Tests;

/// <summary>A frame in which nothing changes allocates nothing, and what the draw list keeps between frames still follows changes.</summary>
public class SteadyFrameTests : UiTest
{
    private Button _button = null!;
    private InputField _field = null!;

    private void BuildControls()
    {
        var font = TestFonts.Default;
        var picture = new Texture2D(8, 8);
        Place(UIControls.CreateText("你好，世界", parent: CanvasObject, font: font, fontSize: 24), 200, 650);
        Place(UIControls.CreateImage(new UIControlResources(Standard: Sprite.FromTexture(picture)), parent: CanvasObject), 200, 550);
        _button = Place(UIControls.CreateButton("确 定", parent: CanvasObject, font: font), 200, 450);
        Place(UIControls.CreateToggle("日志", parent: CanvasObject, font: font), 200, 400);
        _field = Place(UIControls.CreateInputField("输入", parent: CanvasObject, font: font), 200, 350);
        ScrollView scroll = Place(UIControls.CreateScrollView(parent: CanvasObject), 700, 360);
        // 40 rows are more than the view shows at once, so clipping and scrolling layout take part
        // in the measured frames.
        for (int i = 0; i < 40; i++) UIControls.CreateText("行 " + i, "row" + i, scroll.Content!.Owner, font);
    }

    private static T Place<T>(T component, float x, float y) where T : Scene.SceneComponent
    {
        component.Owner.Get<RectTransform>()!.Position = new Vector3(x, y, 0);
        return component;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASteadyFrameAllocatesNothing(bool focusedField)
    {
        BuildControls();
        // Pointer resting on a widget: hover, selection and a blinking caret run every frame.
        if (focusedField) Tap(200, 350);
        var commands = new List<UIDrawCommand>();
        void DrawFrame()
        {
            PlayerLoop.Step(0.05f);
            // Clearing keeps the list's capacity, so refilling it to the same length needs no new
            // memory.
            commands.Clear();
            Canvas.BuildDrawList(commands);
        }
        // Warm-up covers a whole caret blink, so that every buffer has grown.
        for (int i = 0; i < 40; i++) DrawFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) DrawFrame();
        // Taken before the assertions, whose own allocations must not be counted. The counter
        // covers the current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(focusedField, _field.IsFocused);
        // Guards against a pass that means nothing: an empty draw list would not allocate either.
        Assert.Contains(commands, c => c.Graphic.Owner.Name == "row0");
    }

    [Fact]
    public void KeptDrawCommandsFollowMovesTintsAndMeshEdits()
    {
        BuildControls();
        Graphic target = _button.TargetGraphic!;
        var commands = new List<UIDrawCommand>();
        UIDrawCommand Draw()
        {
            commands.Clear();
            Canvas.BuildDrawList(commands);
            // Single also fails if the target is missing from the list or drawn by more than one
            // command.
            return commands.Single(c => c.Graphic == target);
        }
        Vector3 start = Draw().Vertices.Span[0].Position;

        target.RectTransform.Position += new Vector3(30, -20, 0);
        Assert.Equal(start + new Vector3(30, -20, 0), Draw().Vertices.Span[0].Position);

        var tint = new Color(0.5f, 0.25f, 1f, 1f);
        target.Tint = tint;
        // The tint is multiplied in while the commands are built; the mesh keeps its own colour,
        // so it can serve as the expected value.
        Assert.Equal(target.GetMesh().Vertices[0].Color * tint, Draw().Vertices.Span[0].Color);

        UIVertex corner = target.GetMesh().GetVertex(0);
        // Edits the finished mesh directly, without marking the graphic dirty, and the kept
        // command must still notice. The 5 up adds to the earlier move of -20, which gives -15.
        target.GetMesh().SetVertex(0, corner.WithPosition(corner.Position + new Vector3(0, 5, 0)));
        Assert.Equal(start + new Vector3(30, -15, 0), Draw().Vertices.Span[0].Position);
    }
}
