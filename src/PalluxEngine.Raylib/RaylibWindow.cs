using System.Diagnostics;
using PalluxEngine.App;
using PalluxEngine.Audio;
using PalluxEngine.Input;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;
using Raylib_cs;

namespace PalluxEngine.Raylib;

/// <summary>
/// A resizable raylib window that drives the engine's player loop in real time: each frame it feeds
/// the window's input to the engine, steps the world, and draws the screen (cameras, then overlay
/// canvases). While open it is the world's render backend and platform host.
/// </summary>
public sealed class RaylibWindow : IFrameHost, IDisposable
{
    public const string NoDisplayMessage =
        "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can open. " +
        "Run under a virtual display, for example: xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\" ./run.sh";

    private readonly WindowOptions _options;
    private readonly FixedStepDrawing _fixedStepDrawing;
    private readonly Stopwatch _frameClock = new();
    private readonly Stopwatch _drawClock = Stopwatch.StartNew();
    private readonly Stopwatch _runClock = new();
    private RaylibRenderBackend? _backend;
    private RaylibAudioOutput? _audio;
    private RawButtonEvents? _rawButtons;
    private IRenderBackend? _previousBackend;
    private bool _open;

    public RaylibWindow(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), "window size must be positive");
        _options = options;
        _fixedStepDrawing = new FixedStepDrawing(1.0 / options.TargetFrameRate);
    }

    public const string UnreachableDisplayMessage =
        "The display named by DISPLAY cannot be opened (no X server answers there), so no window can open. " +
        "Run under a virtual display, for example: xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\" ./run.sh";

    /// <summary>True when a display is named (DISPLAY or WAYLAND_DISPLAY on Linux; always elsewhere).</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static bool UsesX11 => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Why no window can open here, or null when one can. On Linux the window needs an X server (Wayland
    /// sessions provide one through XWayland), and it must answer.
    /// </summary>
    public static string? FindDisplayProblem()
    {
        if (!HasDisplay) return NoDisplayMessage;
        if (!UsesX11) return null;
        using X11Display? display = X11Display.Connect();
        return display is null ? UnreachableDisplayMessage : null;
    }

    /// <summary>Frames run so far (with a fixed step not every one is drawn).</summary>
    public int FramesRun { get; private set; }

    /// <summary>Seconds spent on the last frame's stepping and drawing, measured with a stopwatch.</summary>
    public double LastFrameSeconds { get; private set; }

    public RaylibRenderBackend Backend => _backend ?? throw new InvalidOperationException("the window is not open");

    /// <summary>Opens the window and plugs it into the world. Throws with <see cref="FindDisplayProblem"/>'s message without a display.</summary>
    public void Open()
    {
        if (_open) return;
        // Without a display raylib's window set-up ends the process, so connect before touching it and
        // hold that connection until raylib has its own.
        if (!HasDisplay) throw new InvalidOperationException(NoDisplayMessage);
        using (X11Display? display = UsesX11 ? X11Display.Connect() : null)
        {
            if (UsesX11 && display is null)
                throw new InvalidOperationException(UnreachableDisplayMessage);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            string title = string.IsNullOrEmpty(_options.Title) ? AppInfo.ProductName : _options.Title;
            Raylib_cs.Raylib.InitWindow(_options.Width, _options.Height, string.IsNullOrEmpty(title) ? "Window" : title);
        }
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        _open = true;
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(IsFixedStep ? 0 : _options.TargetFrameRate);
        _backend = new RaylibRenderBackend();
        RenderSystem render = RenderSystem.Current;
        _previousBackend = render.Backend;
        render.Backend = _backend;
        AppInfo.Host = new RaylibAppHost();
        _rawButtons = UsesX11 ? RawButtonEvents.Open() : null;
        _audio = RaylibAudioOutput.Open();
        AudioSystem.Output = _audio;
        SyncScreenSize();
    }

    /// <summary>
    /// Runs frames until the window closes, the frame limit is reached or the application quits: paced in real
    /// time, or unpaced with <see cref="WindowOptions.FixedStepSeconds"/> of game time each.
    /// </summary>
    public void Run()
    {
        Open();
        _runClock.Restart();
        if (IsFixedStep) PlayerLoop.RunFixed(this, _options.FixedStepSeconds);
        // raylib paces the frames in EndDrawing, so the loop adds no sleep of its own.
        else PlayerLoop.Run(this, 0f);
    }

    private bool IsFixedStep => _options.FixedStepSeconds > 0f;

    /// <summary>Sleeps off what a fixed-step run is ahead of <see cref="WindowOptions.FixedStepMaxSpeedup"/> times the paced rate.</summary>
    private void HoldToMaxSpeed()
    {
        if (_options.FixedStepMaxSpeedup <= 0 || _options.TargetFrameRate <= 0) return;
        double earliest = FramesRun / ((double)_options.TargetFrameRate * _options.FixedStepMaxSpeedup);
        double ahead = earliest - _runClock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public bool BeginFrame()
    {
        if (!_open || Raylib_cs.Raylib.WindowShouldClose()) return false;
        if (_options.MaxFrames > 0 && FramesRun >= _options.MaxFrames) return false;
        _frameClock.Restart();
        SyncScreenSize();
        RaylibInput.Feed(UserInput.Next, _rawButtons);
        return true;
    }

    public void EndFrame()
    {
        bool last = _options.MaxFrames > 0 && FramesRun + 1 >= _options.MaxFrames;
        FramesRun++;
        if (IsFixedStep) HoldToMaxSpeed();
        // Unpaced frames come faster than anyone can watch: the window shows one of them per paced frame's
        // time, and the last; the others only poll the window.
        if (IsFixedStep && !_fixedStepDrawing.IsDue(_drawClock.Elapsed.TotalSeconds, last))
        {
            Raylib_cs.Raylib.PollInputEvents();
            LastFrameSeconds = _frameClock.Elapsed.TotalSeconds;
            return;
        }
        Raylib_cs.Raylib.BeginDrawing();
        RenderSystem.Current.RenderScreen(_options.Background);
        if (last && !string.IsNullOrEmpty(_options.ScreenshotPath)) SaveScreenshot(_options.ScreenshotPath);
        LastFrameSeconds = _frameClock.Elapsed.TotalSeconds;
        Raylib_cs.Raylib.EndDrawing();
        _fixedStepDrawing.Drew(_drawClock.Elapsed.TotalSeconds);
    }

    /// <summary>Saves what has been drawn so far in this frame as PNG (call between BeginDrawing and EndDrawing).</summary>
    public static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        RaylibRenderBackend.SaveScreen(full);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RenderSystem render = RenderSystem.Current;
        if (ReferenceEquals(render.Backend, _backend)) render.Backend = _previousBackend ?? new CpuRenderBackend();
        if (AppInfo.Host is RaylibAppHost) AppInfo.Host = new HeadlessAppHost();
        if (ReferenceEquals(AudioSystem.Output, _audio)) AudioSystem.Output = new SilentAudioOutput();
        _audio?.Dispose();
        _rawButtons?.Dispose();
        _rawButtons = null;
        _backend?.ContextClosed();
        Raylib_cs.Raylib.CloseWindow();
    }

    private void SyncScreenSize()
    {
        AppInfo.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        AppInfo.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
    }
}
