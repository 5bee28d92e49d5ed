/*
 * Pins the order in which PlayerLoop.Step drives component callbacks, using Probe components that
 * append "name:Call" to one shared static journal. Tests build scene objects, step frames by hand
 * and mostly compare the whole journal, so an extra call fails them as surely as a missing one.
 * Create and Activated are journalled as soon as Add runs, while FirstFrame, Frame and LateFrame
 * come only from Step. Tests that look at frames alone therefore clear the journal after setup.
 */
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void CallsRunInLifecycleOrderAcrossFrames()
    {
        var obj = new SceneObject("a");
        obj.Add<Probe>();
        Assert.Equal(["a:Create", "a:Activated"], Probe.Journal);

        PlayerLoop.Step(0.1f);
        PlayerLoop.Step(0.1f);
        World.DestroyNow(obj);

        Assert.Equal(
            ["a:Create", "a:Activated", "a:FirstFrame", "a:Frame", "a:LateFrame", "a:Frame", "a:LateFrame", "a:Deactivated", "a:Destroy"],
            Probe.Journal);
    }

    [Fact]
    public void EveryFirstFrameCallRunsBeforeAnyFrameCall()
    {
        new SceneObject("a").Add<Probe>();
        new SceneObject("b").Add<Probe>();
        Probe.Journal.Clear();

        PlayerLoop.Step(0.1f);

        Assert.Equal(["a:FirstFrame", "b:FirstFrame", "a:Frame", "b:Frame", "a:LateFrame", "b:LateFrame"], Probe.Journal);
    }

    [Fact]
    public void AComponentAddedDuringAFrameStartsInTheNextOne()
    {
        var host = new SceneObject("host");
        var adder = host.Add<Probe>();
        // FrameCount already reads 1 inside the first Step, so this spawns one object only.
        // Without the check the second frame would add another, and its Create and Activated
        // entries would break the exact comparison below.
        adder.FrameAction = p =>
        {
            if (GameTime.FrameCount == 1) new SceneObject("late").Add<Probe>();
        };
        PlayerLoop.Step(0.1f);
        Assert.DoesNotContain("late:Frame", Probe.Journal);
        Assert.DoesNotContain("late:FirstFrame", Probe.Journal);

        Probe.Journal.Clear();
        PlayerLoop.Step(0.1f);
        // The host had its FirstFrame in the first step, so only the late object is owed one, and
        // it still comes ahead of host:Frame.
        Assert.Equal(["late:FirstFrame", "host:Frame", "late:Frame", "host:LateFrame", "late:LateFrame"], Probe.Journal);
    }

    [Fact]
    public void InactiveObjectsAndDisabledComponentsGetNoFrameCallsUntilActive()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var probe = child.Add<Probe>();
        var disabled = new SceneObject("off").Add<Probe>();
        disabled.Enabled = false;
        parent.Activate(false);
        Probe.Journal.Clear();

        PlayerLoop.Step(0.1f);
        Assert.Empty(Probe.Journal);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        // Both probes went inactive before any step ran, so each is still owed its FirstFrame. The
        // Activated entries are written by these two statements, in this order, before Step
        // begins.
        parent.Activate(true);
        disabled.Enabled = true;
        PlayerLoop.Step(0.1f);
        Assert.Equal(
            ["child:Activated", "off:Activated", "child:FirstFrame", "off:FirstFrame", "child:Frame", "off:Frame", "child:LateFrame", "off:LateFrame"],
            Probe.Journal);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDeactivates()
    {
        var off = new SceneObject("off");
        off.Activate(false);
        var obj = new SceneObject("obj");
        obj.Add<Probe>();
        Probe.Journal.Clear();

        obj.SetParent(off);
        Assert.Equal(["obj:Deactivated"], Probe.Journal);
        // The journal is not cleared in between, so the second list repeats the first entry and
        // adds the new one.
        obj.SetParent(null);
        Assert.Equal(["obj:Deactivated", "obj:Activated"], Probe.Journal);
    }

    [Fact]
    public void AThrowingFrameCallIsLoggedAsExceptionAndTheFrameGoesOn()
    {
        // The throwing probe is added first and so runs first; the entries of "good" then prove
        // that the loop carried on past the exception.
        new SceneObject("bad").Add<Probe>().FrameAction = _ => throw new InvalidOperationException("boom");
        new SceneObject("good").Add<Probe>();

        PlayerLoop.Step(0.1f);

        Assert.Contains("good:Frame", Probe.Journal);
        Assert.Contains("good:LateFrame", Probe.Journal);
        var entry = Assert.Single(Log.Of(LogType.Exception));
        Assert.Equal("InvalidOperationException: boom", entry.Message);
        Assert.Contains(nameof(LifecycleTests), entry.StackTrace);
    }

    [Fact]
    public void StepRejectsNegativeOrNonFiniteDeltasAndReEntry()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerLoop.Step(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerLoop.Step(float.NaN));
        // The nested Step throws inside a frame callback, where the loop catches and logs it, so
        // the test looks in the log instead of using Assert.Throws. FrameCount ends at 1 because
        // neither the rejected deltas nor the nested call counts as a frame.
        new SceneObject("r").Add<Probe>().FrameAction = _ => PlayerLoop.Step(0.1f);
        PlayerLoop.Step(0.1f);
        Assert.Contains(Log.Of(LogType.Exception), e => e.Message.StartsWith("InvalidOperationException", StringComparison.Ordinal));
        Assert.Equal(1, GameTime.FrameCount);
    }
}
