using BenchmarkDotNet.Attributes;
using Halden.Desktop;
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
public class DemoFrameBenchmark : WindowFrameBenchmark
{
    private readonly CpuRenderBackend _cpu = new();

    [GlobalSetup]
    public void Setup()
    {
        OpenWindow("DemoFrame");
        LoadingScreen.Build();
        for (int i = 0; i < 10; i++) DemoFrame();
    }

    [Benchmark]
    public void DemoFrame()
    {
        Window.BeginFrame();
        PlayerLoop.Step(FrameDelta);
        Window.EndFrame();
    }

    [Benchmark]
    public void DemoFrameHeadless()
    {
        PlayerLoop.Step(FrameDelta);
        RenderSystem.Current.RenderScreen(_cpu, LoadingScreen.Background);
    }
}
