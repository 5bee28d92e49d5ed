using System.Diagnostics;
using PalluxEngine.App;
using PalluxEngine.Logging;

namespace PalluxEngine.Raylib;

/// <summary>
/// The window's platform services: the system clipboard through the window, and URLs handed to the
/// desktop's opener. The URL goes to the opener as one argument, never through a shell, and only
/// absolute http, https or mailto URLs are opened.
/// </summary>
public sealed class RaylibAppHost : IAppHost
{
    public void OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            LogStream.Warning("OpenUrl refused a URL that is not an absolute http, https or mailto URL: " + url);
            return;
        }
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            LogStream.Warning("OpenUrl could not start the desktop's URL opener: " + ex.Message);
        }
    }

    public string GetClipboard() => Raylib_cs.Raylib.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");

    public void SetWindow(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) return;
        if (Raylib_cs.Raylib.IsWindowFullscreen() != fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
        if (!fullscreen) Raylib_cs.Raylib.SetWindowSize(width, height);
    }

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
