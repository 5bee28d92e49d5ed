namespace PalluxEngine.App;

/// <summary>Keeps the clipboard in memory and records opened URLs instead of opening them.</summary>
public sealed class HeadlessAppHost : IAppHost
{
    private readonly Lock _lock = new();
    private readonly List<string> _openedUrls = [];
    private string _clipboard = "";

    public IReadOnlyList<string> OpenedUrls
    {
        get { lock (_lock) return _openedUrls.ToArray(); }
    }

    public void OpenUrl(string url)
    {
        lock (_lock) _openedUrls.Add(url);
    }

    public string GetClipboard()
    {
        lock (_lock) return _clipboard;
    }

    public void SetClipboard(string text)
    {
        lock (_lock) _clipboard = text ?? "";
    }
}
