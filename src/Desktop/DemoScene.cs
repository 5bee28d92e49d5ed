/*
 * Builds one fixed canvas scene in code and keeps hold of the parts a caller needs to find again.
 * Build is the way in: it makes the event system, the canvas and its scaler, has Populate create
 * the widgets, then runs the layout before it returns. Node and Label create the objects, while
 * Place and Inset turn plain left, top, width and height numbers into anchors and offsets. The
 * button, toggle and input field report what happens to them through LogStream, and the button
 * also counts its clicks.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Rendering;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Desktop;

/// <summary>
/// The demo canvas the desktop program shows until the boot takes over: a Chinese text label, an
/// image, a button that logs a click, a toggle, an input field and a scroll view of 100 rows, laid out
/// for 1280 × 720. Tests and benchmarks build the same scene to know where everything is.
/// </summary>
public sealed class DemoScene
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const string TitleText = "你好，世界！中文显示";
    public const string ClickLogLine = "Demo button clicked";
    public const int RowCount = 100;
    /// <summary>
    /// Both the content height and each row's position are computed from this and RowCount, so 100
    /// rows of 40 units make a content of 4000 units.
    /// </summary>
    public const float RowHeight = 40f;

    public static readonly Color Background = new(0.10f, 0.11f, 0.14f, 1f);
    public static readonly Color ImageFill = new(0.95f, 0.55f, 0.10f, 1f);
    public static readonly Color ImageBorder = new(0.15f, 0.35f, 0.90f, 1f);
    public static readonly Color ButtonColor = new(0.16f, 0.67f, 0.64f, 1f);
    public static readonly Color PanelColor = new(0.18f, 0.20f, 0.25f, 1f);
    public static readonly Color RowColor = new(0.24f, 0.27f, 0.33f, 1f);
    public static readonly Color CheckColor = new(0.30f, 0.80f, 0.35f, 1f);

    private DemoScene(Canvas canvas, Font font)
    {
        Canvas = canvas;
        Font = font;
    }

    public Canvas Canvas { get; }
    public Font Font { get; }
    /// <summary>
    /// This and the widget properties below are null while the constructor runs. Populate fills
    /// them, and Build returns the scene only after that, so callers find them set.
    /// </summary>
    public TextLabel Title { get; private set; } = null!;
    public Image Picture { get; private set; } = null!;
    public Image ButtonImage { get; private set; } = null!;
    public TextLabel ButtonCaption { get; private set; } = null!;
    public Button Button { get; private set; } = null!;
    public Toggle Toggle { get; private set; } = null!;
    public InputField Input { get; private set; } = null!;
    public ScrollView Scroll { get; private set; } = null!;

    /// <summary>Clicks the demo button has received.</summary>
    public int Clicks { get; private set; }

    /// <summary>Builds the scene in the ambient world and lays it out for the current screen.</summary>
    public static DemoScene Build()
    {
        // The font is checked before anything is created, so a missing font throws without leaving
        // half a scene in the world.
        Font font = Font.Builtin ?? throw new FileNotFoundException("the built-in font is missing", PackagedResources.BuiltinFontName);

        new SceneObject("EventSystem").Add<EventSystem>();
        var root = new SceneObject("DemoCanvas") { Layer = Layers.UI };
        Canvas canvas = root.Add<Canvas>();
        CanvasScaler scaler = root.Add<CanvasScaler>();
        // The literal positions in the methods below are written in units of this reference size,
        // not in screen pixels.
        scaler.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.MatchWidthOrHeight = 0.5f;

        var scene = new DemoScene(canvas, font);
        scene.Populate(root);
        // The layout runs last, once every node exists and has its anchors, so a caller can read
        // final rectangles straight away.
        canvas.UpdateLayout();
        return scene;
    }

    private void Populate(SceneObject root)
    {
        Image backdrop = Node("Backdrop", root).Add<Image>();
        backdrop.RectTransform.FillParent();
        backdrop.Color = Background;
        // The backdrop covers the whole canvas, so it opts out of pointer hits to leave them to
        // the widgets.
        backdrop.RaycastTarget = false;

        Title = Label("Title", root, TitleText, 48, Color.White, TextAnchor.MiddleLeft);
        Place(Title.RectTransform, 40, 30, 900, 80);

        Picture = Node("Picture", root).Add<Image>();
        // The 64-texel texture is shown at 256 units, so a texel covers 4 units and the 8-texel
        // border appears 32 units wide.
        Picture.Sprite = Sprite.FromTexture(FramedTexture(64, 8));
        Place(Picture.RectTransform, 40, 150, 256, 256);

        ButtonImage = Node("Button", root).Add<Image>();
        ButtonImage.Color = ButtonColor;
        Place(ButtonImage.RectTransform, 340, 150, 240, 80);
        Button = ButtonImage.Owner.Add<Button>();
        Button.Clicked += OnButtonClicked;
        ButtonCaption = Label("Text", ButtonImage.Owner, "点击按钮", 32, Color.White, TextAnchor.MiddleCenter);
        ButtonCaption.RectTransform.FillParent();
        // The caption covers the whole button, so it steps aside and lets pointer hits land on the
        // button's image.
        ButtonCaption.RaycastTarget = false;

        BuildToggle(root);
        BuildInputField(root);
        BuildScrollView(root);
    }

    private void BuildToggle(SceneObject root)
    {
        Image box = Node("Toggle", root).Add<Image>();
        box.Color = Color.White;
        Place(box.RectTransform, 340, 260, 40, 40);
        Image check = Node("Checkmark", box.Owner).Add<Image>();
        check.Color = CheckColor;
        check.RaycastTarget = false;
        check.RectTransform.FillParent();
        // Offsets are measured from the parent's edges, so the maximum is negative to move inward.
        // In the 40-unit box, 8 on each side leaves a 24-unit check mark.
        check.RectTransform.OffsetMin = new Vector2(8, 8);
        check.RectTransform.OffsetMax = new Vector2(-8, -8);
        Toggle = box.Owner.Add<Toggle>();
        Toggle.Checkmark = check;
        // The toggle is switched on before the handler is attached, so this starting state is not
        // logged as a change.
        Toggle.IsOn = true;
        Toggle.ValueChanged += on => LogStream.Log("Demo toggle " + (on ? "on" : "off"));
        TextLabel caption = Label("Label", root, "开关", 28, Color.White, TextAnchor.MiddleLeft);
        caption.RaycastTarget = false;
        // The left edge is the box's right edge (340 + 40) plus a gap of 12, and the right edge,
        // 580, lines up with the button's.
        Place(caption.RectTransform, 392, 260, 188, 40);
    }

    private void BuildInputField(SceneObject root)
    {
        Image field = Node("InputField", root).Add<Image>();
        field.Color = Color.White;
        Place(field.RectTransform, 340, 330, 400, 56);
        TextLabel placeholder = Label("Placeholder", field.Owner, "请输入文字…", 26, new Color(0.5f, 0.5f, 0.5f, 1f), TextAnchor.MiddleLeft);
        Inset(placeholder.RectTransform, 12);
        placeholder.RaycastTarget = false;
        TextLabel text = Label("Text", field.Owner, "", 26, new Color(0.1f, 0.1f, 0.1f, 1f), TextAnchor.MiddleLeft);
        Inset(text.RectTransform, 12);
        text.RaycastTarget = false;
        // The field sits on the same object as the white image, while both labels are its children
        // and take no pointer hits.
        Input = field.Owner.Add<InputField>();
        Input.TextComponent = text;
        Input.Placeholder = placeholder;
        Input.EditEnded += value => LogStream.Log("Demo input: " + value);
    }

    private void BuildScrollView(SceneObject root)
    {
        Image panel = Node("ScrollView", root).Add<Image>();
        panel.Color = PanelColor;
        Place(panel.RectTransform, 800, 150, 420, 520);
        Scroll = panel.Owner.Add<ScrollView>();

        var content = RectTransform.Of(Node("Content", panel.Owner));
        // Equal top anchors pin the content to the panel's top edge and stretch it across the
        // width. A size delta of 0 in x therefore means "as wide as the panel", while y is the
        // full height.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0f, RowCount * RowHeight);
        Scroll.Content = content;

        for (int i = 0; i < RowCount; i++)
        {
            Image row = Node("Row" + (i + 1), content.Owner).Add<Image>();
            // Odd indexes reuse the panel's own colour, so Row1 stands out, Row2 blends into the
            // panel, and so on down the list.
            row.Color = i % 2 == 0 ? RowColor : PanelColor;
            row.RaycastTarget = false;
            RectTransform r = row.RectTransform;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            // Y grows upward, so rows go down in negative steps: index 0 is at 0 and index 99 at
            // -3960, where its 40 units end exactly at the content's bottom, -4000.
            r.AnchoredPosition = new Vector2(0f, -i * RowHeight);
            r.SizeDelta = new Vector2(0f, RowHeight);
            TextLabel label = Label("Text", row.Owner, $"第 {i + 1} 行", 24, Color.White, TextAnchor.MiddleLeft);
            label.RaycastTarget = false;
            Inset(label.RectTransform, 16);
        }
    }

    private void OnButtonClicked()
    {
        // The count goes up before the line is logged, so code reacting to the log line already
        // sees the new value.
        Clicks++;
        LogStream.Log(ClickLogLine);
    }

    private TextLabel Label(string name, SceneObject parent, string text, int size, Color color, TextAnchor alignment)
    {
        TextLabel label = Node(name, parent).Add<TextLabel>();
        label.Font = Font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Stretches a rectangle over its parent and pulls in only the left and right sides. With 12 in
    /// the 400-unit input field, the text gets 376 units. FillParent has to come first, because the
    /// offsets set here replace the full-size ones.
    /// </summary>
    private static void Inset(RectTransform rect, float horizontal)
    {
        rect.FillParent();
        rect.OffsetMin = new Vector2(horizontal, 0f);
        rect.OffsetMax = new Vector2(-horizontal, 0f);
    }

    /// <summary>
    /// The UI layer is set on each node itself, so new widgets should be created through here
    /// rather than directly.
    /// </summary>
    private static SceneObject Node(string name, SceneObject parent) => new(name, parent) { Layer = Layers.UI };

    /// <summary>Places a rectangle by its top-left corner, in canvas units measured from the canvas's top-left.</summary>
    public static void Place(RectTransform rect, float left, float top, float width, float height)
    {
        // Anchors and pivot all sit at the top-left corner, so the size is absolute and the
        // position is that corner. Top is negated because y grows upward: the title's (40, 30)
        // becomes (40, -30).
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(left, -top);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>A square of <see cref="ImageFill"/> framed by <paramref name="border"/> texels of <see cref="ImageBorder"/>.</summary>
    private static Texture2D FramedTexture(int size, int border)
    {
        var texture = new Texture2D(size, size) { Name = "DemoPicture", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // With size 64 and border 8, the frame takes indexes 0 to 7 and 56 to 63 on both
                // axes, leaving a 48 by 48 centre.
                bool frame = x < border || y < border || x >= size - border || y >= size - border;
                texture.SetPixel(x, y, frame ? ImageBorder : ImageFill);
            }
        texture.Apply();
        return texture;
    }
}
