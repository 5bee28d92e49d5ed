/*
 * Checks which objects survive a scene load and which survive an engine reset. LoadScene destroys
 * the roots not marked with KeepAcrossLoads, together with their children, then runs the builder
 * registered for the scene; Engine.Reset destroys the marked ones too.
 */
using PalluxEngine.Scene;

namespace PalluxEngine.Tests;

public class SceneLoadTests : EngineTest
{
    [Fact]
    public void LoadingASceneDestroysAllButPersistentRootsAndBuildsTheNewOne()
    {
        var keep = new SceneObject("keep");
        var keptChild = new SceneObject("kept child", keep);
        var marker = new SceneObject("marked via child");
        // The mark is set on a child, yet it is the whole tree that must survive, so marking any
        // member has to reach its root.
        World.KeepAcrossLoads(new SceneObject("grandchild", marker));
        var drop = new SceneObject("drop");
        var dropChild = new SceneObject("drop child", drop);
        World.KeepAcrossLoads(keep);
        var loaded = new List<string>();
        World.SceneLoaded += loaded.Add;
        World.RegisterScene("Game", () => _ = new SceneObject("built"));

        World.LoadScene("Game");

        Assert.True(keep.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.True(keptChild.KeepsAcrossLoads);
        Assert.True(marker.IsAlive());
        Assert.False(drop.IsAlive());
        Assert.False(dropChild.IsAlive());
        Assert.Equal(["keep", "marked via child", "built"], World.Roots.Select(r => r.Name));
        Assert.Equal("Game", World.ActiveScene);
        Assert.Equal(["Game"], loaded);

        // No builder is registered under this name. The load still clears "built" and leaves only
        // the kept roots.
        World.LoadScene("Empty");
        Assert.Equal(["keep", "marked via child"], World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void ResetDestroysEveryObjectOfTheOldWorldPersistentOnesIncluded()
    {
        var kept = new SceneObject("kept");
        World.KeepAcrossLoads(kept);
        Probe probe = kept.Add<Probe>();
        // Probe writes its own Name into the journal, so the entry expected below is "p:Destroy".
        probe.Name = "p";
        Probe.Journal.Clear();

        Engine.Reset();

        Assert.False(kept.IsAlive());
        Assert.False(probe.IsAlive());
        // Filtering leaves other calls made during teardown out of the comparison, while still
        // requiring exactly one Destroy.
        Assert.Equal(["p:Destroy"], Probe.Journal.Where(e => e.EndsWith(":Destroy")));
        Assert.Empty(World.Roots);
    }
}
