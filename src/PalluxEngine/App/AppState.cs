/*
 * Backs AppInfo's static properties through Engine.State.App, with headless defaults until a
 * window replaces the host and screen size.
 */
namespace PalluxEngine.App;

internal sealed class AppState
{
    public PlatformId Platform = DetectPlatform();
    public bool IsEditor;
    public string DataPath = TrimSeparator(AppContext.BaseDirectory);
    /// <summary>
    /// While null, AppInfo derives this path from DataPath at each read.
    /// </summary>
    public string? StreamingAssetsPath;
    public string? PersistentDataPath;
    public string ProductName = "Halden";
    /// <summary>
    /// Quit sets this after ExitCode, so a thread that reads true also sees the code.
    /// </summary>
    public volatile bool QuitRequested;
    public Action? Quitting;
    public IAppHost Host = new HeadlessAppHost();
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public IReadOnlyList<string> LaunchArguments = [];
    public int ExitCode;

    private static PlatformId DetectPlatform() =>
        OperatingSystem.IsWindows() ? PlatformId.WindowsPlayer
        : OperatingSystem.IsMacOS() ? PlatformId.OSXPlayer
        : PlatformId.LinuxPlayer;

    /// <summary>
    /// The length check keeps a root "/" from becoming empty; "/data/" becomes "/data".
    /// </summary>
    public static string TrimSeparator(string path) =>
        path.Length > 1 ? path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : path;
}
