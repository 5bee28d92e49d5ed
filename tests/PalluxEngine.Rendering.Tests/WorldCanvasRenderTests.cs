using System.Numerics;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace PalluxEngine.Rendering.Tests;

/// <summary>
/// A camera renders a world-space canvas once into a temporary render texture, which is read back
/// into a texture: the round trip code like a glow effect relies on, without a GPU.
/// </summary>
public sealed class WorldCanvasRenderTests : RenderTest
{
    private static readonly Lazy<byte[]> s_fontBytes = new(() => PackagedResources.LoadFont(PackagedResources.BuiltinFontName)!.Bytes);

    private readonly RenderTexture _target;
    private readonly Camera _camera;
    private readonly Canvas _canvas;

    public WorldCanvasRenderTests()
    {
        _target = RenderTexture.GetTemporary(128, 64, 32);
        _camera = new SceneObject("m_Camera").Add<Camera>();
        _camera.Owner.LocalPosition = new Vector3(0, 0, -1);
        _camera.OrthographicSize = 32;
        _camera.Aspect = 2;
        _camera.BackgroundColor = Color.Clear;
        _camera.TargetTexture = _target;

        var canvasObject = new SceneObject("m_Canvas");
        _canvas = canvasObject.Add<Canvas>();
        _canvas.RenderMode = CanvasRenderMode.WorldSpace;
        _canvas.WorldCamera = _camera;
        _canvas.RectTransform.SizeDelta = new Vector2(128, 64);
        // A canvas starts as an overlay placed on the screen; a world-space one is placed by its owner.
        canvasObject.LocalPosition = Vector3.Zero;
        canvasObject.LocalScale = Vector3.One;
    }

    private static RectTransform Child<T>(Canvas canvas, string name, Vector2 position, Vector2 size, out T component)
        where T : Graphic, new()
    {
        var node = new SceneObject(name, canvas.Owner);
        component = node.Add<T>();
        RectTransform rect = component.RectTransform;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private Texture2D RenderAndReadBack()
    {
        _camera.Render();
        var copy = new Texture2D(_target.Width, _target.Height);
        RenderTexture.Active = _target;
        copy.ReadPixels(new Rect(0, 0, _target.Width, _target.Height), 0, 0);
        RenderTexture.Active = null;
        copy.Apply();
        return copy;
    }

    [Fact]
    public void SolidQuadAndTextLandWhereTheirRectanglesAre()
    {
        Child(_canvas, "Quad", new Vector2(-40, 0), new Vector2(32, 32), out Image quad);
        quad.Color = Color.Red;
        Child(_canvas, "Label", new Vector2(30, 0), new Vector2(60, 60), out TextLabel label);
        label.Font = new Font("LegacyRuntime.ttf", s_fontBytes.Value);
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.Text = "中";

        Texture2D pixels = RenderAndReadBack();

        // World (x, y) is target pixel (64 + x, 32 + y): the quad spans x 8..40, y 16..48.
        Assert.Equal(Color.Red, pixels.GetPixel(24, 32));
        Assert.Equal(Color.Red, pixels.GetPixel(8, 16));
        Assert.Equal(Color.Red, pixels.GetPixel(39, 47));
        Assert.Equal(Color.Clear, pixels.GetPixel(7, 32));
        Assert.Equal(Color.Clear, pixels.GetPixel(40, 32));
        Assert.Equal(Color.Clear, pixels.GetPixel(2, 2));

        // The glyph sits inside the label's square (x 64..124, y 2..62) and is not a box: its central stroke
        // is inked while the pixels just off the stroke, inside the glyph's frame, are not all inked.
        int ink = 0, inkOutside = 0;
        for (int y = 0; y < pixels.Height; y++)
            for (int x = 44; x < pixels.Width; x++)
            {
                Color c = pixels.GetPixel(x, y);
                if (c.A < 0.5f) continue;
                // White blended over transparent black: colour scaled by coverage, alpha the coverage.
                Assert.True(MathF.Abs(c.R - c.A) < 0.01f && c.R == c.G && c.G == c.B, $"text pixel ({x}, {y}) is {c}");
                if (x >= 64 && x < 124 && y >= 2 && y < 62) ink++;
                else inkOutside++;
            }
        Assert.InRange(ink, 150, 1800);
        Assert.Equal(0, inkOutside);
        Assert.True(ColumnInk(pixels, 94, 20, 44) >= 20, "the vertical stroke of 中 is missing");
    }

    [Fact]
    public void CanvasesOfOtherCamerasAndCulledLayersAreNotDrawn()
    {
        Child(_canvas, "Quad", Vector2.Zero, new Vector2(128, 64), out Image quad);
        quad.Color = Color.Blue;

        _camera.CullingMask = ~(1 << Layers.UI);
        _canvas.Owner.Layer = Layers.UI;
        Assert.Equal(Color.Clear, RenderAndReadBack().GetPixel(64, 32));

        _camera.CullingMask = -1;
        _canvas.WorldCamera = new SceneObject("other").Add<Camera>();
        Assert.Equal(Color.Clear, RenderAndReadBack().GetPixel(64, 32));

        _canvas.WorldCamera = _camera;
        Assert.Equal(Color.Blue, RenderAndReadBack().GetPixel(64, 32));
    }

    [Fact]
    public void ScalingTheCanvasContentScalesWhatTheCameraSees()
    {
        RectTransform rect = Child(_canvas, "Quad", Vector2.Zero, new Vector2(32, 32), out Image quad);
        quad.Color = Color.Green;
        rect.Owner.LocalScale = new Vector3(0.5f, 0.5f, 1);

        Texture2D pixels = RenderAndReadBack();

        Assert.Equal(Color.Green, pixels.GetPixel(56, 24));
        Assert.Equal(Color.Green, pixels.GetPixel(71, 39));
        Assert.Equal(Color.Clear, pixels.GetPixel(55, 32));
        Assert.Equal(Color.Clear, pixels.GetPixel(72, 32));
    }

    private static int ColumnInk(Texture2D pixels, int x, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            if (pixels.GetPixel(x, y).A >= 0.5f || pixels.GetPixel(x - 1, y).A >= 0.5f || pixels.GetPixel(x + 1, y).A >= 0.5f) count++;
        return count;
    }
}
