using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class DestructionTests : EngineTest
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_children_along()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Add<Probe>();
        var probe = child.Add<Probe>();
        PlayerLoop.Step(0.1f);
        Probe.Journal.Clear();

        World.Destroy(parent);
        Assert.True(parent.IsAlive());
        PlayerLoop.Step(0.1f);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Empty(World.Roots);
        Assert.Equal(
            ["p:Frame", "c:Frame", "p:LateFrame", "c:LateFrame", "p:Deactivated", "p:Destroy", "c:Deactivated", "c:Destroy"],
            Probe.Journal);
    }

    [Fact]
    public void Destroy_from_a_frame_call_lets_the_rest_of_the_frame_run()
    {
        var victim = new SceneObject("v");
        victim.Add<Probe>();
        new SceneObject("killer").Add<Probe>().FrameAction = _ => World.Destroy(victim);
        PlayerLoop.Step(0.1f);

        Assert.Contains("v:LateFrame", Probe.Journal);
        Assert.Equal("v:Destroy", Probe.Journal[^1]);
        Assert.False(victim.IsAlive());
    }

    [Fact]
    public void Destroy_now_runs_destruction_before_returning_and_skips_later_calls()
    {
        var obj = new SceneObject("o");
        obj.Add<Probe>();
        new SceneObject("killer").Add<Probe>().FrameAction = _ => World.DestroyNow(obj);
        World.DestroyNow(null);

        PlayerLoop.Step(0.1f);

        Assert.DoesNotContain("o:LateFrame", Probe.Journal);
        Assert.False(obj.IsAlive());
        Assert.Throws<InvalidOperationException>(() => obj.Add<Probe>());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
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
    public void Is_alive_is_false_for_null_and_destroyed()
    {
        SceneObject? none = null;
        Assert.False(none.IsAlive());
        var obj = new SceneObject("o");
        Assert.True(obj.IsAlive());
        World.DestroyNow(obj);
        Assert.False(obj.IsAlive());
        World.DestroyNow(obj);
        World.Destroy(obj);
        PlayerLoop.Step(0.1f);
    }

    private sealed class SelfDestroying : SceneComponent
    {
        public override void OnDestroy() => World.DestroyNow(Owner);
    }

    [Fact]
    public void Destroy_calls_that_reenter_their_own_object_are_harmless()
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
    public void Assets_made_from_code_are_released_once()
    {
        var tex = new Texture();
        World.Destroy(tex);
        World.Destroy(tex);
        PlayerLoop.Step(0.1f);
        World.DestroyNow(tex);
        Assert.Equal(1, tex.Releases);
        Assert.False(tex.IsAlive());
    }

    private sealed class Duplicate : SceneComponent
    {
        public override void OnCreate()
        {
            if (World.FindFirst<Duplicate>() != this) World.DestroyNow(Owner);
        }
    }

    [Fact]
    public void A_component_may_destroy_its_own_object_while_being_created()
    {
        var first = new SceneObject("first").Add<Duplicate>();
        var second = new SceneObject("second").Add<Duplicate>();

        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.False(second.Owner.IsAlive());
        Assert.Equal(["first"], World.Roots.Select(r => r.Name));
        PlayerLoop.Step(0.1f);
        Assert.Empty(Log.Traced);
    }
}
