/*
 * Checks the order in which a kit's InitStart builds a Lua state, and what Close takes down again.
 * A fresh LuaWorld per test supplies the host component, a delegate registrar and the kits, and
 * its Dispose closes those kits. Binder and registrar handlers are subscribed through static
 * members, so a test that adds its own must remove them.
 */
using Lua.Binding;
using Lua.ToolKit;

namespace Lua.Tests;

public sealed class KitStartupTests : IDisposable
{
    private readonly LuaWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void InitStartRunsOpenersBindersRegistrarsHelpersAndLooperInOrderBeforeTheEntry()
    {
        var steps = new List<string>();
        // Runs while the state is being built: coroutine.wait and the looper are still missing
        // here, which places this step before the looper is created.
        LuaBinder.LuaBinderBuildHandle binder = L =>
        {
            object?[] seen = L.DoString("""
                local loaded = package.loaded
                return type(loaded['protobuf.c']), type(loaded['cjson']), type(loaded['cjson.safe']), type(coroutine.wait)
                """);
            steps.Add($"bind top={L.Top} {string.Join(",", seen)} looper={_world.Host.Owner.Get<LuaLooper>() is not null}");
        };
        DelegateFactory.DelegateFactoryRegisterHandle registrar = () => steps.Add("register");
        LuaBinder.SubscribeLuaBinderBuild(binder);
        // The world has already subscribed a registrar that counts; this second one exists to
        // record its place in the order.
        DelegateFactory.SubscribeDelegateFactoryRegisterEvent(registrar);
        try
        {
            LuaWorld.TestKit kit = _world.NewKit();
            kit.SubLib = () => steps.Add("sublib");
            var entry = new LuaWorld.RecordingEntry
            {
                OnStart = L =>
                {
                    LuaLooper? looper = _world.Host.Owner.Get<LuaLooper>();
                    steps.Add($"entry looper={ReferenceEquals(looper?.State, L)} wait={L.DoString("return type(coroutine.wait)")[0]} started={L.IsStarted}");
                },
            };

            kit.InitStart(_world.Host, entry);

            Assert.Equal(
                [
                    "sublib",
                    "bind top=0 table,table,table,nil looper=False",
                    "register",
                    "entry looper=True wait=function started=True",
                ],
                steps);
        }
        finally
        {
            // Left subscribed, these handlers would also run for kits started by other tests.
            LuaBinder.RemoveLuaBinderBuild(binder);
            DelegateFactory.RemoveDelegateFactoryRegisterEvent(registrar);
        }
    }

    [Fact]
    public void EntryObjectWinsOverInitCompleteSubscribersWhichAreRaisedOnlyWithoutIt()
    {
        var raised = new List<LuaState>();
        LuaWorld.TestKit withBoth = _world.NewKit();
        withBoth.AddInterfaceInitCompleteEvent(raised.Add);
        var entry = new LuaWorld.RecordingEntry();
        withBoth.InitStart(_world.Host, entry);
        Assert.NotNull(entry.State);
        Assert.Empty(raised);
        // The world closes this kit again on dispose, so Close has to tolerate a second call.
        withBoth.Close();

        LuaWorld.TestKit eventOnly = _world.NewKit();
        eventOnly.AddInterfaceInitCompleteEvent(raised.Add);
        eventOnly.InitStart(_world.Host, null);
        LuaState state = Assert.Single(raised);
        Assert.False(state.IsDisposed);
    }

    [Fact]
    public void WithoutAnEntryInitStartThrowsAfterTheLooperExistsAndCloseDisposesBoth()
    {
        LuaWorld.TestKit kit = _world.NewKit();
        LuaInterfaceInitCompleteHandle handle = _ => { };
        kit.AddInterfaceInitCompleteEvent(handle);
        // Removal needs the same delegate instance, hence the variable; a second identical lambda
        // would not match, and the subscriber would still count as an entry.
        kit.RemoveInterfaceInitCompleteEvent(handle);

        var error = Assert.Throws<LuaException>(() => kit.InitStart(_world.Host, null));

        Assert.Equal("没有lua入口 检查项目", error.Message);
        LuaLooper looper = Assert.IsType<LuaLooper>(_world.Host.Owner.Get<LuaLooper>());
        // Taken before Close, which sets looper.State to null.
        LuaState state = looper.State!;
        kit.Close();
        Assert.True(state.IsDisposed);
        Assert.Null(looper.State);
        Assert.Null(kit.Loader);
    }

    [Fact]
    public void WithoutADelegateRegistrarInitStartFailsBeforeTheLooper()
    {
        _world.RemoveRegistrar();

        // A valid entry is passed so that the missing registrar is what makes the start fail, not
        // a missing entry.
        var error = Assert.Throws<LuaException>(() => _world.NewKit().InitStart(_world.Host, new LuaWorld.RecordingEntry()));

        Assert.Equal("DelegateFactory init fail,please check register", error.Message);
        Assert.Null(_world.Host.Owner.Get<LuaLooper>());
    }

    [Fact]
    public void AKitThatNeverStartedCollectsNothingAndCloseOnlyClearsTheLoader()
    {
        LuaWorld.TestKit kit = _world.NewKit();
        // Kept in a local because Close clears kit.Loader, while LuaFileLoader.Current goes on
        // pointing at this instance.
        LuaFileLoader loader = kit.Loader!;
        Assert.Same(loader, LuaFileLoader.Current);

        kit.LuaGC();
        kit.Close();

        Assert.Null(kit.Loader);
        Assert.Same(loader, LuaFileLoader.Current);
    }
}
