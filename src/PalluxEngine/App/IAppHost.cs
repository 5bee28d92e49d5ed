namespace PalluxEngine.App;

/// <summary>The platform services that a window backend supplies; headless runs use <see cref="HeadlessAppHost"/>.</summary>
public interface IAppHost
{
    void OpenUrl(string url);

    string GetClipboard();

    void SetClipboard(string text);
}
