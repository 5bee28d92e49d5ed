/*
 * Checks that LoadGame.Ins gives one driver object that survives a scene load and keeps the paths
 * it took when made, so HotMain.rootPath must be set before Ins is first read.
 */
using Halden.Boot;
using PalluxEngine.Scene;

namespace Boot.Tests;

public sealed class LoadGameTests : BootState
{
    [Fact]
    public void TheDriverIsOneObjectThatOutlivesSceneLoads()
    {
        HotMain.rootPath = Path.Combine(Folder, "rw");
        LoadGame driver = LoadGame.Ins;
        World.RegisterScene("Next", static () => _ = new SceneObject("NextRoot"));

        World.LoadScene("Next");

        // A driver lost with the old scene would be replaced by a new instance here.
        Assert.Same(driver, LoadGame.Ins);
        Assert.True(driver.IsAlive());
        Assert.Same(driver.Owner, World.FindObject(" ---- [[[ LoadGame ]]] ----"));
        Assert.True(driver.Owner.KeepsAcrossLoads);
        // Paths are fixed when the driver is made, from the writable root set before.
        Assert.Equal(Path.Join(HotMain.rootPath, LoadGame.AotRootPath), driver.AotRootDir);
        Assert.Equal("aot/config.json", driver.configPath);
    }
}
