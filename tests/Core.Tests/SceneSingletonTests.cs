/*
 * Checks how SceneSingleton<T> finds, creates and registers its component while scene objects come
 * and go. Instance yields the registered component while it lives, otherwise one found in the
 * scene, otherwise a new one on its own root object. A component that is created while another is
 * registered gives way and takes its object with it. The engine is reset before and after a test,
 * but registrations are static, so the tests use separate component types.
 */
using Halden.Core.Base;
using PalluxEngine;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace Halden.Core.Tests;

public sealed class SceneSingletonTests : IDisposable
{
    public SceneSingletonTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    // Each test uses its own closed type: the registration is per type and outlives a test's world.
    private abstract class Counting<T> : SceneSingleton<T> where T : Counting<T>, new()
    {
        /// <summary>
        /// Lets a test tell a single Init from a repeated one, and from none at all on a rejected
        /// duplicate.
        /// </summary>
        public int InitRuns;

        public override void Init() => InitRuns++;
    }

    private sealed class Placed : Counting<Placed>;

    private sealed class Created : Counting<Created>;

    private sealed class Duplicated : Counting<Duplicated>;

    private sealed class Replaced : Counting<Replaced>;

    [Fact]
    public void InstanceReturnsTheComponentAlreadyInTheScene()
    {
        var holder = new SceneObject("holder");
        var placed = new SceneObject("child", holder).Add<Placed>();

        Assert.Same(placed, Placed.Instance);
        Assert.Equal(1, placed.InitRuns);
        // No bracketed object may appear beside the holder, since the existing component is
        // enough.
        Assert.Equal(["holder"], World.Roots.Select(r => r.Name));
        // The component sits on the child, yet the flag is expected on the root above it.
        Assert.True(holder.KeepsAcrossLoads);
    }

    [Fact]
    public void InstanceCreatesOnePersistentBracketedObject()
    {
        var created = Created.Instance;
        Assert.Same(created, Created.Instance);
        Assert.Equal(1, created.InitRuns);

        var root = Assert.Single(World.Roots);
        Assert.Equal("[ Created ]", root.Name);
        Assert.Same(root, created.Owner);

        World.LoadScene("Next");
        // Runs a frame after the load, so that destruction put off until then would show in the
        // checks below.
        PlayerLoop.Step(0.1f);
        Assert.True(created.IsAlive());
        Assert.Same(created, Created.Instance);
        Assert.Single(World.Roots);
    }

    [Fact]
    public void LaterDuplicateDestroysItsOwnObjectWithoutInit()
    {
        // Must come before the scene loads; otherwise the component in the scene would be the
        // first one and would register itself.
        var registered = Duplicated.Instance;
        World.RegisterScene("Second", () =>
        {
            var other = new SceneObject("second scene object");
            other.Add<Duplicated>();
            new SceneObject("child", other);
        });

        World.LoadScene("Second");
        // Fetched before the step, because afterwards the object can no longer be found by name.
        var duplicate = World.FindObject("second scene object")!.Get<Duplicated>()!;
        PlayerLoop.Step(0.1f);

        Assert.False(duplicate.IsAlive());
        Assert.Equal(0, duplicate.InitRuns);
        // The whole object has to go, including its child, and not just the surplus component.
        Assert.Null(World.FindObject("second scene object"));
        Assert.Same(registered, Duplicated.Instance);
        Assert.Equal(1, registered.InitRuns);
    }

    [Fact]
    public void DestroyedRegistrationIsReplacedByASceneComponentOrANewObject()
    {
        var first = Replaced.Instance;
        // Destroys at once, while the static registration still refers to the dead component; the
        // next access must notice that.
        World.DestroyNow(first.Owner);

        var created = Replaced.Instance;
        Assert.NotSame(first, created);
        Assert.Equal(1, created.InitRuns);
        Assert.Equal("[ Replaced ]", Assert.Single(World.Roots).Name);

        // A component placed while the registration is dead registers itself when created.
        World.DestroyNow(created.Owner);
        var placed = new SceneObject("placed").Add<Replaced>();
        Assert.Same(placed, Replaced.Instance);
        Assert.Equal(1, placed.InitRuns);
    }

    private sealed class EarlyLookup : SceneSingleton<EarlyLookup>
    {
        public int InitRuns;
        public EarlyLookup? SeenBeforeRegistration;

        public override void Init() => InitRuns++;

        // Something in the hook reaches for the singleton before the base hook has registered this component;
        // the scene search finds this very component.
        public override void OnCreate()
        {
            // This lookup registers the component and the base hook then meets it as already
            // registered. It must recognise itself there instead of treating itself as a
            // duplicate, and Init must still run only once.
            SeenBeforeRegistration = Instance;
            base.OnCreate();
        }
    }

    [Fact]
    public void ComponentFoundBeforeItsHookRanRecognisesItself()
    {
        var scene = new SceneObject("scene");
        var component = scene.Add<EarlyLookup>();
        // If the component had taken itself for a duplicate, its destruction would have happened
        // by the end of this frame.
        PlayerLoop.Step(0.1f);

        Assert.Same(component, component.SeenBeforeRegistration);
        Assert.True(component.IsAlive());
        Assert.True(scene.IsAlive());
        Assert.Same(component, EarlyLookup.Instance);
        Assert.Equal(1, component.InitRuns);
        Assert.Equal(["scene"], World.Roots.Select(r => r.Name));
    }
}
