using System.Diagnostics;
using Halden.Game.Hud;
using Halden.UI.Assets;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace Halden.Game.Scene;

/// <summary>
/// For someone watching a headless match: every <see cref="Interval"/> seconds of the watcher's clock (a
/// fixed-step run's game time passes many times faster) the screen is drawn again by the CPU rasteriser and
/// saved over <see cref="Path"/>, whose name goes to standard error once.
/// </summary>
public sealed class TableScreenshots : SceneComponent
{
    private readonly CpuRenderBackend _cpu = new();
    private readonly long _started = Stopwatch.GetTimestamp();
    private double _next;
    private bool _announced;

    public string Path { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "halden-table.png");

    public float Interval { get; set; } = 10f;

    /// <summary>The HUD whose shader-drawn lights the CPU rasteriser leaves out.</summary>
    public MatchHud? Hud { get; set; }

    /// <summary>Screenshots saved so far.</summary>
    public int Saved { get; private set; }

    public override void OnLateFrame()
    {
        double now = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (now < _next) return;
        _next = now + Interval;
        if (!_announced)
        {
            Console.Error.WriteLine($"screenshot every {Interval:0} s: {System.IO.Path.GetFullPath(Path)}");
            _announced = true;
        }

        Save(Path);
    }

    /// <summary>Draws the screen now and writes it as PNG to <paramref name="path"/>.</summary>
    public void Save(string path)
    {
        if (Hud is null) DrawScreen();
        else Hud.WithoutLights(DrawScreen);
        RenderTexture screen = _cpu.Screen;
        PngWriter.Write(path, screen.CpuPixels, screen.Width, screen.Height);
        Saved++;
    }

    private void DrawScreen() => RenderSystem.Current.RenderScreen(_cpu, TablePalette.Backdrop);
}
