using PalluxEngine.Events;

namespace PalluxEngine.App;

/// <summary>
/// Facts about the running application and its platform services. Every fact is settable so that tests and
/// the desktop program can place the folders where they want them. Paths carry no trailing separator.
/// </summary>
public static class AppInfo
{
    public static PlatformId Platform
    {
        get => Engine.State.App.Platform;
        set => Engine.State.App.Platform = value;
    }

    public static bool IsEditor
    {
        get => Engine.State.App.IsEditor;
        set => Engine.State.App.IsEditor = value;
    }

    /// <summary>Folder of the application's own data; default the application's base directory.</summary>
    public static string DataPath
    {
        get => Engine.State.App.DataPath;
        set => Engine.State.App.DataPath = AppState.TrimSeparator(value);
    }

    /// <summary>Read-only packaged files; default "StreamingAssets" under <see cref="DataPath"/>.</summary>
    public static string StreamingAssetsPath
    {
        get => Engine.State.App.StreamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets");
        set => Engine.State.App.StreamingAssetsPath = AppState.TrimSeparator(value);
    }

    /// <summary>Writable per-user folder; default the product name under the local application data folder.</summary>
    public static string PersistentDataPath
    {
        get => Engine.State.App.PersistentDataPath
               ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductName);
        set => Engine.State.App.PersistentDataPath = AppState.TrimSeparator(value);
    }

    public static string ProductName
    {
        get => Engine.State.App.ProductName;
        set => Engine.State.App.ProductName = value ?? "";
    }

    /// <summary>Size of the screen or window in pixels; the window backend keeps it current.</summary>
    public static int ScreenWidth
    {
        get => Engine.State.App.ScreenWidth;
        set => Engine.State.App.ScreenWidth = value;
    }

    public static int ScreenHeight
    {
        get => Engine.State.App.ScreenHeight;
        set => Engine.State.App.ScreenHeight = value;
    }

    /// <summary>The platform services; the window backend plugs in real ones.</summary>
    public static IAppHost Host
    {
        get => Engine.State.App.Host;
        set => Engine.State.App.Host = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool IsQuitRequested => Engine.State.App.QuitRequested;

    /// <summary>Raised once, by the first <see cref="Quit()"/>.</summary>
    public static event Action? Quitting
    {
        add => AtomicHandlers.Add(ref Engine.State.App.Quitting, value);
        remove => AtomicHandlers.Remove(ref Engine.State.App.Quitting, value);
    }

    /// <summary>The program's options that the host did not take itself, in order, for the loaded game code.</summary>
    public static IReadOnlyList<string> LaunchArguments
    {
        get => Engine.State.App.LaunchArguments;
        set => Engine.State.App.LaunchArguments = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The process exit code the host should end with; set by <see cref="Quit(int)"/>.</summary>
    public static int ExitCode => Engine.State.App.ExitCode;

    /// <summary>Asks the application to end; the real-time loop stops after the current frame.</summary>
    public static void Quit() => Quit(0);

    /// <summary>Asks the application to end with <paramref name="exitCode"/>; only the first request counts.</summary>
    public static void Quit(int exitCode)
    {
        AppState app = Engine.State.App;
        if (app.QuitRequested) return;
        app.ExitCode = exitCode;
        app.QuitRequested = true;
        AtomicHandlers.Read(ref app.Quitting)?.Invoke();
    }

    public static void OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Host.OpenUrl(url);
    }

    public static string Clipboard
    {
        get => Host.GetClipboard();
        set => Host.SetClipboard(value ?? "");
    }
}
