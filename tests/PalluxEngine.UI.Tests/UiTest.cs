using System.Numerics;
using Halden.Tests.Support;
using PalluxEngine.Input;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace PalluxEngine.UI.Tests;

/// <summary>
/// A fresh world with an overlay canvas on the headless 1280 × 720 screen (one canvas unit = one pixel)
/// and an event system; helpers build rectangles and drive the pointer in screen pixels (origin top-left).
/// </summary>
public abstract class UiTest : EngineWorld
{
    protected const float ScreenHeight = 720f;

    protected UiTest()
    {
        CanvasObject = new SceneObject("Canvas") { LayerName = "UI" };
        Canvas = CanvasObject.Add<Canvas>();
        new SceneObject("EventSystem").Add<EventSystem>();
    }

    protected SceneObject CanvasObject { get; }
    protected Canvas Canvas { get; }

    protected static RectTransform Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 sizeDelta, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        RectTransform rect = RectTransform.Of(obj);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A centred-anchor rectangle at a world (screen, y up) position given by its lower-left corner.</summary>
    protected RectTransform Box(string name, SceneObject parent, float x, float y, float width, float height)
    {
        RectTransform rect = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(width, height), Vector2.Zero);
        rect.Position = new Vector3(x + width / 2, y + height / 2, 0);
        return rect;
    }

    protected T ImageBox<T>(string name, float x, float y, float width, float height, SceneObject? parent = null)
        where T : Graphic, new() => Box(name, parent ?? CanvasObject, x, y, width, height).Owner.Add<T>();

    /// <summary>An orthographic camera at <paramref name="position"/> showing 100 screen pixels per world unit.</summary>
    protected static Camera OrthoCamera(Vector3 position)
    {
        Camera camera = new SceneObject("Camera") { LocalPosition = position }.Add<Camera>();
        camera.OrthographicSize = 3.6f;
        return camera;
    }

    /// <summary>A root canvas in <paramref name="mode"/> whose pointer positions and drawing go through <paramref name="camera"/>.</summary>
    protected static Canvas CameraCanvas(string name, CanvasRenderMode mode, Camera camera)
    {
        Canvas canvas = new SceneObject(name).Add<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        return canvas;
    }

    /// <summary>The screen point (origin top-left, y down) over a world point of the overlay canvas.</summary>
    protected static Vector2 Screen(float worldX, float worldY) => new(worldX, ScreenHeight - worldY);

    protected static void Tap(float worldX, float worldY)
    {
        UserInput.Next.Tap(Screen(worldX, worldY));
        PlayerLoop.Step(0.016f);
    }

    protected static void Frame(Action<InputFrame>? input = null)
    {
        input?.Invoke(UserInput.Next);
        PlayerLoop.Step(0.016f);
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
                    && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
