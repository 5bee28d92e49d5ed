/*
 * Checks the static application facts, their return to defaults on Engine.Reset, and the headless
 * host that stands behind them in tests.
 */
using PalluxEngine.App;

namespace PalluxEngine.Tests;

public class AppInfoTests : EngineTest
{
    [Fact]
    public void FactsHaveDefaultsAndCanBeSet()
    {
        Assert.False(AppInfo.IsEditor);
        Assert.Equal(Path.Combine(AppInfo.DataPath, "StreamingAssets"), AppInfo.StreamingAssetsPath);
        Assert.False(Path.EndsInDirectorySeparator(AppInfo.DataPath));

        AppInfo.Platform = PlatformId.Android;
        AppInfo.StreamingAssetsPath = "/data/streaming/";
        AppInfo.PersistentDataPath = "/data/persistent";
        Assert.Equal(PlatformId.Android, AppInfo.Platform);
        // The setter drops the trailing separator, in line with DataPath, which does not end in
        // one either.
        Assert.Equal("/data/streaming", AppInfo.StreamingAssetsPath);
        Assert.Equal("/data/persistent", AppInfo.PersistentDataPath);

        Engine.Reset();
        Assert.NotEqual(PlatformId.Android, AppInfo.Platform);
    }

    [Fact]
    public void QuitRaisesItsEventOnceAndHeadlessServicesRecord()
    {
        int quits = 0;
        AppInfo.Quitting += () => quits++;
        AppInfo.Quit();
        AppInfo.Quit();
        Assert.True(AppInfo.IsQuitRequested);
        // The event fires for the first request only, while the quit flag stays set.
        Assert.Equal(1, quits);

        AppInfo.OpenUrl("https://example.invalid/page");
        AppInfo.Clipboard = "copied";
        var host = Assert.IsType<HeadlessAppHost>(AppInfo.Host);
        // The headless host keeps the address in a list instead of opening it.
        Assert.Equal(["https://example.invalid/page"], host.OpenedUrls);
        Assert.Equal("copied", AppInfo.Clipboard);
    }
}
