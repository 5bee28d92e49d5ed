namespace PalluxEngine.App;

/// <summary>The platform services that a window backend supplies; headless runs use <see cref="HeadlessAppHost"/>.</summary>
public interface IAppHost
{
    void OpenUrl(string url);

    string GetClipboard();

    void SetClipboard(string text);

    /// <summary>Resizes the window, or makes it fill the screen; a host without a window ignores it.</summary>
    void SetWindow(int width, int height, bool fullscreen)
    {
    }
}
