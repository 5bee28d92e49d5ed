using PalluxEngine;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;

namespace Halden.Tests.Support;

/// <summary>
/// One window for the whole assembly, since raylib keeps one window and GL context per process.
/// Tests that draw on the GPU need a display (./test.sh runs them under xvfb-run).
/// </summary>
public sealed class GpuWindow : IDisposable
{
    private readonly RaylibWindow _window;

    public GpuWindow()
    {
        string? problem = RaylibWindow.FindDisplayProblem();
        if (problem is not null) throw new InvalidOperationException("GPU tests need a display. " + problem);
        Engine.Reset();
        _window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, Title = "GPU tests" });
        _window.Open();
        Backend = _window.Backend;
    }

    public RaylibRenderBackend Backend { get; }

    public RaylibWindow Window => _window;

    /// <summary>A fresh world drawing through the window's GPU backend.</summary>
    public void FreshWorld()
    {
        Engine.Reset();
        RenderSystem.Current.Backend = Backend;
    }

    public void Dispose()
    {
        _window.Dispose();
        Engine.Reset();
    }
}
