/*
 * Drives toggles, input fields, scroll views and buttons with simulated input, then checks their
 * state, events and draw commands. Each test starts in the fresh world made by UiTest, assembles
 * widgets from image and label boxes, and sends input through Tap or Frame, which both run one
 * player-loop step. Boxes are placed with y up, and Screen converts such a point to the pointer's
 * y-down position. MakeField and MakeList build the shared widget set-ups.
 */
using System.Numerics;
using PalluxEngine.Input;
using PalluxEngine.Text;

namespace PalluxEngine.UI.Tests;

public class WidgetTests : UiTest
{
    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckmarkWhileOn()
    {
        Image box = ImageBox<Image>("toggle", 100, 100, 40, 40);
        Image check = ImageBox<Image>("check", 105, 105, 30, 30, box.Owner);
        // The checkmark covers the point being tapped, so it must not catch the pointer in place
        // of the box that carries the toggle.
        check.RaycastTarget = false;
        Toggle toggle = box.Owner.Add<Toggle>();
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        Tap(120, 120);
        Tap(120, 120);
        // The first tap reports false, which shows that a new toggle starts switched on.
        Assert.Equal(new[] { false, true }, changes);
        Tap(120, 120);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        // The silent setter still updates the checkmark; only the event is left out, so the count
        // stays at 3.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(3, changes.Count);
    }

    /// <summary>
    /// Label and placeholder fill the same rectangle as the field's image. Both ignore the pointer,
    /// so a tap there lands on the image whose owner holds the InputField.
    /// </summary>
    private (InputField Field, TextLabel Label, TextLabel Placeholder) MakeField()
    {
        Image back = ImageBox<Image>("field", 100, 100, 300, 40);
        TextLabel label = ImageBox<TextLabel>("Text", 100, 100, 300, 40, back.Owner);
        TextLabel placeholder = ImageBox<TextLabel>("Placeholder", 100, 100, 300, 40, back.Owner);
        label.Font = placeholder.Font = TestFonts.Default;
        label.RaycastTarget = placeholder.RaycastTarget = false;
        placeholder.Text = "输入命令";
        InputField field = back.Owner.Add<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        return (field, label, placeholder);
    }

    [Fact]
    public void AnInputFieldTakesTypingBackspaceAndEndsOnEnter()
    {
        var (field, label, placeholder) = MakeField();
        var ended = new List<string>();
        field.EditEnded += ended.Add;

        // Typing before the field has focus must leave it empty; the tap below gives it focus.
        Frame(i => i.Type("ignored"));
        Assert.Equal("", field.Text);
        Tap(200, 120);
        Assert.True(field.IsFocused);
        Frame(i => i.Type("ab中"));
        Frame(i => i.PressKey(Key.Backspace));
        Frame(i => i.Type("c<b>"));
        Assert.Equal("abc<b>", field.Text);
        Assert.Equal("abc<b>", label.Text);
        // Six characters with four vertices each: a typed "<b>" is shown literally and not taken
        // as a bold tag.
        Assert.Equal(24, label.GetMesh().VertexCount);
        Assert.False(placeholder.Enabled);
        Image caret = label.Owner.FindChild("Caret")!.Get<Image>()!;
        Assert.True(caret.Enabled);
        // Generator coordinates are relative to the pivot, so the label's world position is added
        // to reach the right end of the last character, where the caret belongs.
        float textEnd = label.RectTransform.Position.X + (label.TextGenerator.Characters[^1].CursorPosition.X + label.TextGenerator.Characters[^1].Advance);
        Assert.Equal(textEnd, caret.RectTransform.WorldBounds().XMin, 2);
        Frame(i => i.PressKey(Key.Enter));
        Assert.False(caret.Enabled);
        Assert.Equal(new[] { "abc<b>" }, ended);
        Assert.False(field.IsFocused);
        Frame(i => i.Type("x"));
        Assert.Equal("abc<b>", field.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEdit()
    {
        var (field, _, placeholder) = MakeField();
        var ended = new List<string>();
        field.EditEnded += ended.Add;
        Assert.True(placeholder.Enabled);
        Tap(200, 120);
        // This point lies outside the field's 100 to 400 by 100 to 140 area. The edit ends with an
        // event even though nothing was typed.
        Tap(700, 600);
        Assert.Equal(new[] { "" }, ended);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// The content hangs from the view's top edge: it stretches to the view's width, and its top
    /// pivot starts at y = 300 with the height extending downwards. The view itself covers y from
    /// 100 to 300.
    /// </summary>
    private ScrollView MakeList(float contentHeight, out RectTransform content)
    {
        Image back = ImageBox<Image>("scroll", 100, 100, 200, 200);
        back.Color = Color.Clear;
        ScrollView scroll = back.Owner.Add<ScrollView>();
        content = Rect("content", back.Owner, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, contentHeight), Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void AScrollViewRunsFromOneAtTheTopToZeroAtTheBottom()
    {
        ScrollView scroll = MakeList(1000, out RectTransform content);
        var changes = new List<Vector2>();
        scroll.ValueChanged += changes.Add;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(300f, content.WorldBounds().YMax);

        // Of 1000 units 200 are visible, so the scroll range is 800. Position 0 lifts the
        // content's top to 1100 and its bottom to 100; position 0.5 puts the top at 300 + 400 =
        // 700.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(100f, content.WorldBounds().YMin, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(700f, content.WorldBounds().YMax, 3);
        Assert.Equal(new[] { 0f, 0.5f }, changes.Select(c => c.Y));
        scroll.VerticalNormalizedPosition = -3;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void TheWheelAndDragsMoveTheContentWithinItsBounds()
    {
        ScrollView scroll = MakeList(1000, out RectTransform content);
        var changes = new List<Vector2>();
        scroll.ValueChanged += changes.Add;
        // The pointer has to be over the view before the wheel is turned.
        Frame(i => i.PointerPosition = Screen(200, 200));
        Frame(i => i.Scroll(-2));
        // Two notches move the content 60 units out of a range of 800. The five notches back would
        // overshoot, so the position stops at 1.
        Assert.Equal(1f - 60f / 800f, scroll.VerticalNormalizedPosition, 4);
        Frame(i => i.Scroll(5));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(2, changes.Count);

        // Dragging up by 100 carries the content along, taking its top from 300 to 400.
        Frame(i => i.Press(Screen(200, 150)));
        Frame(i => i.PointerPosition = Screen(200, 200));
        Frame(i => i.PointerPosition = Screen(200, 250));
        Frame(i => i.Release(Screen(200, 250)));
        Assert.Equal(400f, content.WorldBounds().YMax, 3);
        Assert.Equal(1f - 100f / 800f, scroll.VerticalNormalizedPosition, 4);

        // Pulling down by 250 exceeds the 100 units scrolled so far, so the content stops at the
        // top.
        Frame(i => i.Press(Screen(200, 250)));
        Frame(i => i.PointerPosition = Screen(200, 0));
        Frame(i => i.Release(Screen(200, 0)));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void ScrolledOutRowsAreNotDrawnAndDrawnRowsAreClipped()
    {
        ScrollView scroll = MakeList(1000, out RectTransform content);
        for (int i = 0; i < 10; i++)
        {
            // Row i spans 100 units below y = 300 - 100 * i. Rows 0 and 1 fill the view, while row
            // 2 merely touches its lower edge and is not drawn. Scrolled by 800, rows 8 and 9 take
            // their places.
            TextLabel row = ImageBox<TextLabel>("row" + i, 100, 300 - 100 * (i + 1), 200, 100, content.Owner);
            row.Font = TestFonts.Default;
            row.Alignment = TextAnchor.MiddleCenter;
            row.Text = "第" + i + "行";
        }
        var commands = new List<UIDrawCommand>();
        Canvas.BuildDrawList(commands);
        Assert.Equal(new[] { "scroll", "row0", "row1" }, commands.Select(c => c.Graphic.Owner.Name));
        Assert.Equal(new Rect(100, 100, 200, 200), commands[1].Clip);
        scroll.VerticalNormalizedPosition = 0;
        commands.Clear();
        Canvas.BuildDrawList(commands);
        Assert.Equal(new[] { "scroll", "row8", "row9" }, commands.Select(c => c.Graphic.Owner.Name));
    }

    [Fact]
    public void CopiesOfWidgetsKeepTheirSettingsAndTheirOwnReferences()
    {
        Image back = ImageBox<Image>("button", 100, 100, 200, 50);
        TextLabel caption = ImageBox<TextLabel>("Text", 100, 100, 200, 50, back.Owner);
        caption.Font = TestFonts.Default;
        caption.FontSize = 35;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Text = "确 定";
        Button button = back.Owner.Add<Button>();
        // Generates the original's mesh first, so the copy is taken from a label that has already
        // been laid out.
        caption.GetMesh();

        Scene.SceneObject copy = Scene.World.Instantiate(back.Owner, CanvasObject);
        RectTransform rect = copy.Get<RectTransform>()!;
        // Lifts the copy to y 300 to 350, clear of the original at 100 to 150, so the later tap at
        // y = 325 can reach only the copy.
        rect.AnchoredPosition += new Vector2(0, 200);
        TextLabel copiedCaption = copy.FindChild("Text")!.Get<TextLabel>()!;
        // The font is shared between both labels, whereas the rectangle and the button's target
        // graphic must be the copy's own.
        Assert.Same(TestFonts.Default, copiedCaption.FontSettings.Font);
        Assert.Equal((35, TextAnchor.MiddleCenter, "确 定"), (copiedCaption.FontSize, copiedCaption.Alignment, copiedCaption.Text));
        Assert.Same(copiedCaption.RectTransform, copiedCaption.Owner.Get<RectTransform>());
        Assert.Equal(new Vector2(200, 50), copiedCaption.RectTransform.Size);
        Assert.Equal(12, copiedCaption.GetMesh().VertexCount);
        Button copiedButton = copy.Get<Button>()!;
        Assert.Same(copy.Get<Image>(), copiedButton.TargetGraphic);

        int clicks = 0, copiedClicks = 0;
        button.Clicked += () => clicks++;
        copiedButton.Clicked += () => copiedClicks++;
        Tap(200, 325);
        Assert.Equal((0, 1), (clicks, copiedClicks));
        Assert.NotNull(caption);
    }
}
