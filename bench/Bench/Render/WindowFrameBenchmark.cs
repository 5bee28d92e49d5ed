using BenchmarkDotNet.Attributes;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Raylib;

namespace Halden.Bench.Render;

/// <summary>
/// What the frame benchmarks in a window share: a 1280 × 720 window (needs a display: run under xvfb-run)
/// and its empty frame, clear and present only, as the baseline.
/// </summary>
public abstract class WindowFrameBenchmark
{
    protected const float FrameDelta = 1f / 60f;
    private RaylibWindow? _window;

    protected RaylibWindow Window => _window ?? throw new InvalidOperationException("the window is not open");

    /// <summary>A fresh engine and an open window of the screen's size.</summary>
    protected void OpenWindow(string title)
    {
        if (!RaylibWindow.HasDisplay) throw new InvalidOperationException(RaylibWindow.NoDisplayMessage);
        Engine.Reset();
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
        // No frame pacing: the benchmark measures the work of a frame, not the 60 Hz wait.
        _window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, TargetFrameRate = 0, Title = title });
        _window.Open();
    }

    // The engine reset releases the scene's textures, which needs the window's GL context still open.
    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Reset();
        _window?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Window.BeginFrame();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
    }
}
