using BenchmarkDotNet.Attributes;
using Halden.Desktop;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;

namespace Halden.Bench.Render;

/// <summary>
/// One frame of the desktop loading screen in a window (needs a display: run under xvfb-run). The baseline
/// is an empty frame of the same window (clear and present only), so the ratio is what the scene adds.
/// The headless case draws the same scene with the CPU rasteriser into a 1280 × 720 buffer.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DemoFrameBenchmark
{
    private const float FrameDelta = 1f / 60f;
    private RaylibWindow? _window;
    private readonly CpuRenderBackend _cpu = new();

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibWindow.HasDisplay) throw new InvalidOperationException(RaylibWindow.NoDisplayMessage);
        Engine.Reset();
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
        // No frame pacing: the benchmark measures the work of a frame, not the 60 Hz wait.
        _window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, TargetFrameRate = 0, Title = "DemoFrame" });
        _window.Open();
        LoadingScreen.Build();
        for (int i = 0; i < 10; i++) DemoFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        Engine.Reset();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _window!.BeginFrame();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public void DemoFrame()
    {
        _window!.BeginFrame();
        PlayerLoop.Step(FrameDelta);
        _window.EndFrame();
    }

    [Benchmark]
    public void DemoFrameHeadless()
    {
        PlayerLoop.Step(FrameDelta);
        RenderSystem.Current.Canvases.DrawScreen(_cpu, LoadingScreen.Background);
    }
}
