using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// The canvases' render pass: turns their draw lists into backend triangle lists, overlay canvases straight in
/// screen pixels, camera and world-space canvases through the drawing camera's world-to-target transform.
/// Holds its scratch buffers so that a frame allocates nothing once they have grown.
/// </summary>
internal sealed class CanvasDrawing : IRenderPass
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIDrawCommand> _commands = [];
    private readonly List<Camera> _cameras = [];
    private RenderVertex[] _vertices = [];

    /// <summary>Draws the overlay canvases into the current target, which must be the screen.</summary>
    public void DrawOverlay(IRenderBackend backend)
    {
        _canvases.Clear();
        Canvas.CollectInDrawOrder(_canvases);
        foreach (Canvas canvas in _canvases)
        {
            if (IsOverlay(canvas)) DrawCanvas(canvas, Matrix4x4.Identity, backend);
        }
    }

    /// <summary>Draws the camera and world-space canvases that <paramref name="camera"/> renders into the current target.</summary>
    public void DrawWorld(Camera camera, IRenderBackend backend)
    {
        _canvases.Clear();
        Canvas.CollectInDrawOrder(_canvases);
        Matrix4x4 worldToTarget = camera.WorldToTargetMatrix;
        foreach (Canvas canvas in _canvases)
        {
            if (IsOverlay(canvas) || !camera.Sees(canvas.Owner.Layer)) continue;
            Camera? own = canvas.WorldCamera;
            bool drawnHere = own.IsAlive() ? ReferenceEquals(own, camera) : canvas.RenderMode == CanvasRenderMode.WorldSpace;
            if (drawnHere) DrawCanvas(canvas, worldToTarget, backend);
        }
    }

    // A camera canvas without a live camera lays itself out, and so draws, like an overlay.
    private static bool IsOverlay(Canvas canvas) =>
        canvas.RenderMode == CanvasRenderMode.Overlay
        || (canvas.RenderMode == CanvasRenderMode.Camera && !canvas.WorldCamera.IsAlive());

    private void DrawCanvas(Canvas canvas, Matrix4x4 worldToTarget, IRenderBackend backend)
    {
        _commands.Clear();
        canvas.BuildDrawList(_commands);
        bool identity = worldToTarget.IsIdentity;
        foreach (UIDrawCommand command in _commands)
        {
            ReadOnlySpan<UIVertex> vertices = command.Vertices.Span;
            ReadOnlySpan<int> indices = command.Indices.Span;
            int count = indices.Length - indices.Length % 3;
            if (count == 0) continue;
            if (_vertices.Length < count) _vertices = new RenderVertex[Math.Max(Math.Max(count, 1024), _vertices.Length * 2)];
            for (int i = 0; i < count; i++)
            {
                ref readonly UIVertex v = ref vertices[indices[i]];
                Vector3 p = identity ? v.Position : Vector3.Transform(v.Position, worldToTarget);
                _vertices[i] = new RenderVertex(new Vector2(p.X, p.Y), v.Color, v.Uv0);
            }
            Rect? clip = command.Clip is Rect c ? TransformRect(c, worldToTarget, identity) : null;
            backend.DrawTriangles(_vertices.AsSpan(0, count), command.Texture, command.Material, clip);
        }
    }

    private static Rect TransformRect(Rect rect, Matrix4x4 m, bool identity)
    {
        if (identity) return rect;
        Vector3 a = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), m);
        Vector3 b = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), m);
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}
