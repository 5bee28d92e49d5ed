/*
 * Checks which URLs the host agrees to open and that clipboard text survives a round trip through
 * the real window. The URL check is static and opens nothing.
 */
using PalluxEngine.App;
using PalluxEngine.Raylib;

namespace Halden.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class RaylibAppHostTests
{
    private readonly GpuWindow _gpu;

    public RaylibAppHostTests(GpuWindow gpu)
    {
        _gpu = gpu;
    }

    /// <summary>
    /// The scheme decides: file and javascript URLs are absolute too, yet they are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/path?q=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("mailto:someone@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteWebAndMailUrlsAreOpened(string url, bool openable)
    {
        Assert.Equal(openable, RaylibAppHost.IsOpenable(url));
    }

    [Fact]
    public void ClipboardRoundTripsThroughTheWindowSystem()
    {
        _gpu.FreshWorld();
        AppInfo.Host = new RaylibAppHost();
        AppInfo.Clipboard = "剪贴板 text";
        Assert.Equal("剪贴板 text", AppInfo.Clipboard);
    }
}
