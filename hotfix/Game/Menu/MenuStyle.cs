using System.Numerics;
using PalluxEngine;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Game.Menu;

/// <summary>The look shared by every screen: colours, text and the canvases they are drawn on.</summary>
public static class MenuStyle
{
    /// <summary>Menus are laid out on a canvas 720 units high, as wide as the window's shape makes it (960 at 4:3).</summary>
    public const float ReferenceHeight = 720f;

    public static readonly Color Backdrop = Color.FromBytes(14, 30, 24);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color PanelColour = new(0.10f, 0.12f, 0.16f, 0.96f);
    public static readonly Color Item = new(0.18f, 0.21f, 0.27f, 1f);
    public static readonly Color Focused = Color.FromBytes(236, 190, 80);
    public static readonly Color Text = Color.FromBytes(235, 238, 242);
    public static readonly Color FocusedText = Color.FromBytes(24, 22, 18);
    public static readonly Color Muted = Color.FromBytes(150, 156, 168);
    public static readonly Color Title = Color.FromBytes(255, 226, 140);

    public static Font Font => Font.Builtin ?? throw new FileNotFoundException("the built-in font is missing");

    /// <summary>A root canvas drawn above the table (by <paramref name="sortOrder"/>), scaled to the window's height.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        Canvas canvas = root.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        CanvasScaler scaler = root.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, ReferenceHeight);
        scaler.MatchWidthOrHeight = 1f;
        return canvas;
    }

    public static SceneObject Node(string name, SceneObject parent) => new(name, parent) { Layer = Layers.UI };

    /// <summary>A plain rectangle of <paramref name="colour"/>, centred on its parent at <paramref name="centre"/> (y up).</summary>
    public static Image Box(string name, SceneObject parent, Vector2 centre, Vector2 size, Color colour, bool blocksPointer = false)
    {
        Image image = Node(name, parent).Add<Image>();
        image.Color = colour;
        image.RaycastTarget = blocksPointer;
        Centre(image.RectTransform, centre, size);
        return image;
    }

    /// <summary>A full-parent rectangle, e.g. the dimmed backdrop of an overlay that keeps clicks off the table.</summary>
    public static Image Fill(string name, SceneObject parent, Color colour)
    {
        Image image = Node(name, parent).Add<Image>();
        image.Color = colour;
        image.RaycastTarget = true;
        image.RectTransform.FillParent();
        return image;
    }

    public static TextLabel Label(string name, SceneObject parent, string text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        TextLabel label = Node(name, parent).Add<TextLabel>();
        label.Font = Font;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Text = text;
        return label;
    }

    /// <summary>Anchors the rectangle to its parent's centre, its own centre at <paramref name="centre"/> (y up).</summary>
    public static void Centre(RectTransform rect, Vector2 centre, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
    }

    /// <summary>A list of menu entries whose top centre sits at <paramref name="centre"/> of its parent (y up).</summary>
    public static MenuList List(SceneObject parent, Vector2 centre, float rowHeight, float gap, float? rowWidth = null)
    {
        SceneObject node = Node("List", parent);
        Centre(RectTransform.Of(node), centre, Vector2.One);
        MenuList list = node.Add<MenuList>();
        list.RowHeight = rowHeight;
        list.Gap = gap;
        if (rowWidth is { } width) list.RowWidth = width;
        return list;
    }
}
