using System.Numerics;
using PalluxEngine.Scene;
using PalluxEngine.Text;

namespace PalluxEngine.UI;

/// <summary>
/// Factory of the default controls: new scene objects on the "UI" layer with a rectangle and the components a
/// control needs, in the usual sizes. Texts use the given font, else the bundled one.
/// </summary>
public static class UIControls
{
    public static readonly Color TextColor = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);

    /// <summary>A scene object on the "UI" layer with a rectangle of <paramref name="size"/> centred in its parent.</summary>
    public static RectTransform CreateObject(string name, SceneObject? parent, Vector2 size)
    {
        var obj = new SceneObject(name, parent) { LayerName = "UI" };
        RectTransform rect = RectTransform.Of(obj);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public static Image CreateImage(UIControlResources resources = default, string name = "Image", SceneObject? parent = null)
    {
        Image image = CreateObject(name, parent, new Vector2(100f, 100f)).Owner.Add<Image>();
        image.Sprite = resources.Standard;
        return image;
    }

    public static TextLabel CreateText(string text, string name = "Text", SceneObject? parent = null, Font? font = null, int fontSize = 14)
    {
        TextLabel label = CreateObject(name, parent, new Vector2(160f, 30f)).Owner.Add<TextLabel>();
        label.Font = font ?? Font.Builtin;
        label.FontSize = fontSize;
        label.Color = TextColor;
        label.Text = text;
        return label;
    }

    /// <summary>A button: an image (its highlight target) with a child "Text" that fills it, centred.</summary>
    public static Button CreateButton(string caption, UIControlResources resources = default, string name = "Button",
        SceneObject? parent = null, Font? font = null, int fontSize = 14)
    {
        Image image = CreateImage(resources, name, parent);
        image.RectTransform.SizeDelta = new Vector2(160f, 30f);
        Button button = image.Owner.Add<Button>();
        button.TargetGraphic = image;
        TextLabel label = CreateText(caption, "Text", image.Owner, font, fontSize);
        label.RectTransform.FillParent();
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A toggle: a "Background" box with a "Checkmark" inside, at the left, and a "Label" beside it.</summary>
    public static Toggle CreateToggle(string caption, UIControlResources resources = default, string name = "Toggle",
        SceneObject? parent = null, Font? font = null, int fontSize = 14)
    {
        RectTransform root = CreateObject(name, parent, new Vector2(160f, 20f));
        Image background = CreateImage(resources, "Background", root.Owner);
        background.RectTransform.AnchorMin = background.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        background.RectTransform.Pivot = new Vector2(0f, 0.5f);
        background.RectTransform.SizeDelta = new Vector2(20f, 20f);
        background.RectTransform.AnchoredPosition = Vector2.Zero;
        Image check = CreateImage(new UIControlResources(Standard: resources.Checkmark), "Checkmark", background.Owner);
        check.RectTransform.SizeDelta = new Vector2(14f, 14f);
        check.Color = TextColor;
        check.RaycastTarget = false;
        TextLabel label = CreateText(caption, "Label", root.Owner, font, fontSize);
        label.RectTransform.FillParent();
        label.RectTransform.OffsetMin = new Vector2(24f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        Toggle toggle = root.Owner.Add<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = check;
        return toggle;
    }

    /// <summary>An input field: a box with a "Placeholder" and a "Text" child inset by a small margin.</summary>
    public static InputField CreateInputField(string placeholder, UIControlResources resources = default, string name = "InputField",
        SceneObject? parent = null, Font? font = null, int fontSize = 14)
    {
        Image box = CreateImage(new UIControlResources(Standard: resources.InputField), name, parent);
        box.RectTransform.SizeDelta = new Vector2(160f, 30f);
        TextLabel hint = CreateText(placeholder, "Placeholder", box.Owner, font, fontSize);
        hint.FontStyle = FontStyle.Italic;
        hint.Color = TextColor.WithAlpha(0.5f);
        TextLabel text = CreateText("", "Text", box.Owner, font, fontSize);
        foreach (TextLabel label in new[] { hint, text })
        {
            label.RectTransform.FillParent();
            label.RectTransform.OffsetMin = new Vector2(10f, 6f);
            label.RectTransform.OffsetMax = new Vector2(-10f, -7f);
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
        }
        InputField field = box.Owner.Add<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A vertical scroll view: a background image holding a clipping "Viewport" that fills it and a "Content"
    /// anchored to the viewport's top with a <see cref="VerticalLayout"/> that stacks rows and fits its height.
    /// </summary>
    public static ScrollView CreateScrollView(UIControlResources resources = default, string name = "Scroll View", SceneObject? parent = null)
    {
        Image background = CreateImage(new UIControlResources(Standard: resources.Background), name, parent);
        background.RectTransform.SizeDelta = new Vector2(200f, 200f);
        background.Color = new Color(1f, 1f, 1f, 0.392f);
        RectTransform viewport = CreateObject("Viewport", background.Owner, Vector2.Zero);
        viewport.FillParent();
        RectTransform content = CreateObject("Content", viewport.Owner, new Vector2(0f, 300f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 300f);
        content.AnchoredPosition = Vector2.Zero;
        content.Owner.Add<VerticalLayout>();
        ScrollView scroll = background.Owner.Add<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }
}
