using System.Numerics;
using Halden.Tests.Support;
using PalluxEngine.Rendering;

namespace PalluxEngine.Rendering.Tests;

/// <summary>Starts every test from a fresh world, so the render state is the headless default.</summary>
public abstract class RenderTest : EngineWorld
{
    protected static RenderSystem Render => RenderSystem.Current;

    /// <summary>Two triangles of one colour covering [x0, x1) × [y0, y1), optionally textured over uv 0..1.</summary>
    protected static RenderVertex[] Quad(float x0, float y0, float x1, float y1, Color color)
    {
        var bl = new RenderVertex(new Vector2(x0, y0), color, new Vector2(0, 0));
        var br = new RenderVertex(new Vector2(x1, y0), color, new Vector2(1, 0));
        var tr = new RenderVertex(new Vector2(x1, y1), color, new Vector2(1, 1));
        var tl = new RenderVertex(new Vector2(x0, y1), color, new Vector2(0, 1));
        return [tl, tr, br, br, bl, tl];
    }

    protected static (byte R, byte G, byte B, byte A) PixelOf(RenderTexture target, int x, int y)
    {
        int i = (y * target.Width + x) * 4;
        byte[] p = target.CpuPixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
