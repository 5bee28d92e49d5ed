using System.Numerics;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

/// <summary>
/// A fresh world with an overlay canvas (one unit = one screen pixel), an event system, and a sprite loader
/// that answers from <see cref="Sprites"/> at once, or holds requests in <see cref="Pending"/> when deferred.
/// </summary>
public abstract class RichTextTest : EngineWorld
{
    protected const float ScreenHeight = 720f;

    protected RichTextTest()
    {
        CanvasObject = new SceneObject("Canvas") { LayerName = "UI" };
        CanvasObject.Add<Canvas>();
        new SceneObject("EventSystem").Add<EventSystem>();
        RichTextResourceManager.Instance.setLoadSpriteEvent(Load);
    }

    protected SceneObject CanvasObject { get; }

    protected Dictionary<string, Sprite> Sprites { get; } = [];

    protected bool DeferLoads { get; set; }

    protected List<(Action<Sprite?> Answer, string Path)> Pending { get; } = [];

    protected List<string> Requested { get; } = [];

    public override void Dispose()
    {
        RichTextResourceManager.Instance.setLoadSpriteEvent(null);
        base.Dispose();
    }

    private void Load(Action<Sprite?> answer, string path)
    {
        Requested.Add(path);
        if (DeferLoads) Pending.Add((answer, path));
        else answer(Sprites.GetValueOrDefault(path));
    }

    protected Sprite AddSprite(string path, Color color)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(color);
        texture.Apply();
        Sprite sprite = Sprite.FromTexture(texture);
        Sprites[path] = sprite;
        return sprite;
    }

    /// <summary>A rich text of <paramref name="size"/> centred on the screen point (640, 360), font size 20.</summary>
    protected RichText CreateText(string text, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        RectTransform rect = UIControls.CreateObject("RichText", CanvasObject, size);
        RichText rich = rect.Owner.Add<RichText>();
        rich.Font = Font.Builtin;
        rich.FontSize = 20;
        rich.Alignment = alignment;
        rich.HorizontalOverflow = HorizontalWrapMode.Wrap;
        rich.Text = text;
        return rich;
    }

    /// <summary>Fills the mesh now, as the canvas update would.</summary>
    protected static void Fill(RichText text) => text.GetMesh();

    protected static void Frame() => PlayerLoop.Step(0.016f);

    /// <summary>Two frames: the first ends with the mesh fill, the second places the child images.</summary>
    protected static void Settle() => PlayerLoop.Step(0.016f, 2);

    /// <summary>The screen point (origin top-left, y down) of a local point of <paramref name="graphic"/>'s rectangle.</summary>
    protected static Vector2 ScreenOf(Graphic graphic, Vector2 local)
    {
        Vector3 world = Vector3.Transform(new Vector3(local, 0f), graphic.RectTransform.LocalToWorldMatrix);
        return new Vector2(world.X, ScreenHeight - world.Y);
    }

    /// <summary>The tag-free text's character quads: generator vertices of character <paramref name="index"/>.</summary>
    protected static (Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight, Vector3 BottomLeft) Quad(RichText text, int index)
    {
        IReadOnlyList<TextVertex> v = text.TextGenerator.Vertices;
        return (v[4 * index].Position, v[4 * index + 1].Position, v[4 * index + 2].Position, v[4 * index + 3].Position);
    }
}
