/*
 * Pins down when objects die and which callbacks they still receive. World.Destroy only marks an
 * object, and PlayerLoop.Step carries the destruction out at the end of the frame;
 * World.DestroyNow does it before returning. Probe components write "name:Call" entries to the
 * static Probe.Journal, whose order the tests compare. Where callbacks re-enter destruction, an
 * empty Log.Traced shows that nothing was reported.
 */
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class DestructionTests : EngineTest
{
    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndTakesChildrenAlong()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Add<Probe>();
        var probe = child.Add<Probe>();
        PlayerLoop.Step(0.1f);
        // Drops the entries of creation and the first frame, so that only the frame of the
        // destruction is compared.
        Probe.Journal.Clear();

        World.Destroy(parent);
        Assert.True(parent.IsAlive());
        PlayerLoop.Step(0.1f);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Empty(World.Roots);
        // Both objects still get their full frame. Destruction then goes parent first, finishing
        // Deactivated and Destroy for one object before it moves to the next.
        Assert.Equal(
            ["p:Frame", "c:Frame", "p:LateFrame", "c:LateFrame", "p:Deactivated", "p:Destroy", "c:Deactivated", "c:Destroy"],
            Probe.Journal);
    }

    [Fact]
    public void DestroyFromAFrameCallLetsTheRestOfTheFrameRun()
    {
        var victim = new SceneObject("v");
        victim.Add<Probe>();
        new SceneObject("killer").Add<Probe>().FrameAction = _ => World.Destroy(victim);
        PlayerLoop.Step(0.1f);

        Assert.Contains("v:LateFrame", Probe.Journal);
        // The victim's destruction has to be the very last entry, after the late calls of the same
        // frame.
        Assert.Equal("v:Destroy", Probe.Journal[^1]);
        Assert.False(victim.IsAlive());
    }

    [Fact]
    public void DestroyNowRunsDestructionBeforeReturningAndSkipsLaterCalls()
    {
        var obj = new SceneObject("o");
        obj.Add<Probe>();
        new SceneObject("killer").Add<Probe>().FrameAction = _ => World.DestroyNow(obj);
        // Null is accepted and does nothing.
        World.DestroyNow(null);

        PlayerLoop.Step(0.1f);

        Assert.DoesNotContain("o:LateFrame", Probe.Journal);
        Assert.False(obj.IsAlive());
        Assert.Throws<InvalidOperationException>(() => obj.Add<Probe>());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var obj = new SceneObject("o");
        var probe = obj.Add<Probe>();
        World.DestroyNow(probe);
        Assert.True(obj.IsAlive());
        Assert.Null(obj.Get<Probe>());
        Assert.False(probe.IsAlive());
        PlayerLoop.Step(0.1f);
        Assert.DoesNotContain("o:Frame", Probe.Journal);
    }

    [Fact]
    public void IsAliveIsFalseForNullAndDestroyed()
    {
        SceneObject? none = null;
        // IsAlive can be called on a null reference, so callers need no null check of their own.
        Assert.False(none.IsAlive());
        var obj = new SceneObject("o");
        Assert.True(obj.IsAlive());
        World.DestroyNow(obj);
        Assert.False(obj.IsAlive());
        // Repeating either call on a dead object must do nothing, also when the next frame ends.
        World.DestroyNow(obj);
        World.Destroy(obj);
        PlayerLoop.Step(0.1f);
    }

    private sealed class SelfDestroying : SceneComponent
    {
        /// <summary>
        /// Re-enters the destruction that is already running for the same object; without a guard
        /// this would recurse without end.
        /// </summary>
        public override void OnDestroy() => World.DestroyNow(Owner);
    }

    [Fact]
    public void DestroyCallsThatReenterTheirOwnObjectAreHarmless()
    {
        var obj = new SceneObject("o");
        obj.Add<SelfDestroying>();
        World.DestroyNow(obj);
        Assert.False(obj.IsAlive());
        Assert.Empty(Log.Traced);
    }

    private sealed class Texture : EngineObject
    {
        public int Releases;
        protected override void OnReleased() => Releases++;
    }

    [Fact]
    public void AssetsMadeFromCodeAreReleasedOnce()
    {
        var tex = new Texture();
        World.Destroy(tex);
        World.Destroy(tex);
        PlayerLoop.Step(0.1f);
        World.DestroyNow(tex);
        // Two deferred requests and a later immediate one add up to a single release.
        Assert.Equal(1, tex.Releases);
        Assert.False(tex.IsAlive());
    }

    private sealed class Duplicate : SceneComponent
    {
        public override void OnCreate()
        {
            // The component must already be findable during OnCreate: otherwise the first one
            // would get null here, differ from it and destroy its own object.
            if (World.FindFirst<Duplicate>() != this) World.DestroyNow(Owner);
        }
    }

    [Fact]
    public void AComponentMayDestroyItsOwnObjectWhileBeingCreated()
    {
        var first = new SceneObject("first").Add<Duplicate>();
        // The object dies inside Add, which still returns the component, so the caller gets a dead
        // reference and not null.
        var second = new SceneObject("second").Add<Duplicate>();

        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.False(second.Owner.IsAlive());
        Assert.Equal(["first"], World.Roots.Select(r => r.Name));
        PlayerLoop.Step(0.1f);
        Assert.Empty(Log.Traced);
    }
}
