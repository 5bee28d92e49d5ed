using Halden.Boot;
using Halden.Platform.Mobile;
using Halden.Release;
using Halden.ScreenLog;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Desktop;

/// <summary>
/// The desktop program: opens the window, loads the loading screen as the first scene with the log console on
/// top, makes the release to boot from available, then calls the boot entry and runs frames.
/// </summary>
public static class DesktopProgram
{
    public const int ExitErrorDialog = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    public const string ReleasesFolder = "release";

    /// <summary>Runs the program on the calling thread, which becomes the engine's main thread; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        DesktopArgs? options = DesktopArgs.Parse(args, out string? error);
        if (options is null) return Refuse(error!, withUsage: true);
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(DesktopArgs.Help);
            return 0;
        }
        if (options.ScreenshotPath is { } shot && ScreenshotTarget.FindProblem(shot) is { } shotProblem) return Refuse(shotProblem, withUsage: false);
        if (options.PersistentData is { } persistent && PersistentDataTarget.FindProblem(persistent) is { } persistentProblem)
            return Refuse(persistentProblem, withUsage: false);
        if (RaylibWindow.FindDisplayProblem() is { } displayProblem)
        {
            Console.Error.WriteLine("Desktop: " + displayProblem);
            return ExitNoDisplay;
        }

        using var echo = new StandardOutputEcho(Console.Out);
        ConfigureApp(options);
        EmbeddedRelease? release = null;
        try
        {
            release = UseRelease(options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine("Desktop: cannot prepare the release to boot: " + ex.Message);
            return ExitErrorDialog;
        }

        try
        {
            using var window = new RaylibWindow(new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Title = AppInfo.ProductName,
                MaxFrames = options.Frames,
                FixedStepSeconds = options.FixedStep ? DesktopArgs.FixedStepSeconds : 0f,
                Background = LoadingScreen.Background,
            });
            window.Open();
            LoadFirstScene();
            using IDisposable interrupts = InterruptQuit.Listen();
            using IDisposable? errorQuit = options.QuitOnErrorDialog ? ErrorDialogQuit.Listen() : null;
            HotMain.main();
            window.Run();
            if (options.ScreenshotPath is { } path) SaveLastFrame(path);
        }
        finally
        {
            release?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return DialogView.IsShowingError ? ExitErrorDialog : AppInfo.ExitCode;
    }

    private static void ConfigureApp(DesktopArgs options)
    {
        AppInfo.Platform = options.Platform;
        AppInfo.IsEditor = false;
        AppInfo.ScreenWidth = options.Width;
        AppInfo.ScreenHeight = options.Height;
        AppInfo.LaunchArguments = options.GameArguments;
        if (options.PersistentData is { } persistent) AppInfo.PersistentDataPath = persistent;
        if (options.Platform == PlatformId.Android) AotUtilitySimulation.Register();
    }

    /// <summary>Points the streaming assets at the source the options name and registers its packaged resources.</summary>
    private static EmbeddedRelease? UseRelease(DesktopArgs options)
    {
        if (options.Apk is { } apk)
        {
            AppInfo.StreamingAssetsPath = "jar:file://" + apk + "!/assets";
            try
            {
                if (File.Exists(apk)) PackagedResourceFolder.RegisterFromPackage(apk);
            }
            catch (PackagedResourceTooLargeException ex)
            {
                // What was not registered is missing to the boot, which shows its own dialog for it.
                Console.Error.WriteLine($"Desktop: --apk {apk}: {ex.Message}");
            }
            catch (InvalidDataException ex)
            {
                // The boot reads the same package and shows its own dialog for it.
                Console.Error.WriteLine($"Desktop: --apk {apk} is not a readable zip package ({ex.Message})");
            }
            return null;
        }
        if (options.StreamingAssets is { } streaming)
        {
            AppInfo.StreamingAssetsPath = streaming;
            // A folder made by "pack release" has the release's packaged resources beside it.
            string resources = Path.Combine(Path.GetDirectoryName(streaming) ?? streaming, PackagedResourceFolder.FolderName);
            try
            {
                if (Directory.Exists(resources)) PackagedResourceFolder.Register(resources);
            }
            catch (PackagedResourceTooLargeException ex)
            {
                // What was not registered is missing to the boot, which shows its own dialog for it.
                Console.Error.WriteLine($"Desktop: {resources}: {ex.Message}");
            }
            return null;
        }
        // Started without a synchronization context: the server runs on the pool and the frames stay on this thread.
        EmbeddedRelease release = EmbeddedRelease.StartAsync(
            Path.Combine(AppContext.BaseDirectory, EmbeddedRelease.HotfixFolder), options.PlatformName,
            Path.Combine(AppContext.BaseDirectory, ReleasesFolder)).GetAwaiter().GetResult();
        AppInfo.StreamingAssetsPath = release.StreamingAssets;
        PackagedResourceFolder.Register(release.Resources);
        return release;
    }

    /// <summary>The loading screen as the first scene, with an event system and the log console kept across scene loads.</summary>
    internal static void LoadFirstScene()
    {
        World.KeepAcrossLoads(new SceneObject("EventSystem").Add<EventSystem>());
        World.RegisterScene(LoadingScreen.SceneName, LoadingScreen.Build);
        World.LoadScene(LoadingScreen.SceneName);

        var consoleCanvas = new SceneObject("ScreenLogCanvas") { LayerName = "UI" };
        consoleCanvas.Add<Canvas>().SortOrder = 1000;
        World.KeepAcrossLoads(consoleCanvas);
        ScreenLogBuilder.Create(consoleCanvas.Get<Canvas>());
        ScreenLogPanel.InitScreenLog(command => LogStream.Log("console command: " + command));
    }

    /// <summary>Draws the last frame's scene once more and saves it: the window has not stepped since it presented it.</summary>
    private static void SaveLastFrame(string path)
    {
        Raylib_cs.Raylib.BeginDrawing();
        RenderSystem.Current.RenderScreen(LoadingScreen.Background);
        RaylibWindow.SaveScreenshot(path);
        Raylib_cs.Raylib.EndDrawing();
    }

    private static int Refuse(string message, bool withUsage)
    {
        Console.Error.WriteLine("Desktop: " + message);
        if (withUsage) Console.Error.WriteLine(DesktopArgs.Usage);
        return ExitUsage;
    }
}
