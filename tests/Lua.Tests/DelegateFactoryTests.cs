/*
 * Tests how Lua functions become C# delegates and how they are taken out of delegate chains again.
 * The constructor installs a creator for ScoreHandler in the process-wide CheckRegisterHandle and
 * defines Lua functions that write to the global scores table. Create logs each call in _creations
 * and wraps the function in a ScoreAdapter, so tests can tell a new adapter from a cached one by
 * the log and by the delegate's Target. Released references wait in the state until ReleasePending
 * runs, which is why tests count them first.
 */
using Lua.Binding;

namespace Lua.Tests;

public sealed class DelegateFactoryTests : IDisposable
{
    private readonly LuaWorld _world = new();
    private readonly LuaState _state;
    /// <summary>
    /// One entry per call of Create, telling which arguments were present and the flag. A cached
    /// adapter adds no entry.
    /// </summary>
    private readonly List<(bool HasFunc, bool HasSelf, bool Flag)> _creations = [];

    public DelegateFactoryTests()
    {
        (_, _state) = _world.Start();
        // Returning null for a type means it has no creator, which the factory reports as "not
        // register".
        DelegateFactory.CheckRegisterHandle = type => type == typeof(ScoreHandler) ? Create : null;
        _state.DoString("""
            scores = {}
            function record(who, points) scores[#scores + 1] = who .. '=' .. points end
            function recordSelf(self, who, points) scores[#scores + 1] = self.name .. ':' .. who .. '=' .. points end
            table1 = { name = 'table1' }
            """);
    }

    public void Dispose() => _world.Dispose();

    public delegate void ScoreHandler(string who, int points);

    public delegate void Unregistered();

    /// <summary>
    /// An empty function gets a handler that does nothing and has no ScoreAdapter behind it.
    /// Otherwise the delegate's Target is the adapter, which the tests compare.
    /// </summary>
    private Delegate Create(LuaFunction? func, LuaTable? self, bool flag)
    {
        _creations.Add((func is not null, self is not null, flag));
        if (func is null) return new ScoreHandler((_, _) => { });
        return new ScoreHandler(new ScoreAdapter(func, self).Call);
    }

    /// <summary>
    /// Passes the typed arguments on to Lua. When self is set, the Lua function receives it first,
    /// as recordSelf expects.
    /// </summary>
    private sealed class ScoreAdapter(LuaFunction func, LuaTable? self) : LuaDelegate(func, self)
    {
        public void Call(string who, int points) => CallLua(who, points);
    }

    private string[] Scores() => _state.GetTable("scores")!.ToArray().Cast<string>().ToArray();

    [Fact]
    public void OneLuaFunctionMapsToOneAdapterAndTheCreatorRunsOnce()
    {
        // Two separate lookups of the same Lua function; the cache must treat them as one.
        LuaFunction first = _state.GetFunction("record")!;
        LuaFunction again = _state.GetFunction("record")!;
        LuaTable self = _state.GetTable("table1")!;

        var a = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), first);
        var b = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), again);
        var bound = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), _state.GetFunction("recordSelf")!, self);
        var boundAgain = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), _state.GetFunction("recordSelf")!, _state.GetTable("table1")!);
        a("ann", 3);
        b("bob", 1);
        bound("cat", 2);

        Assert.Same(a.Target, b.Target);
        Assert.Same(bound.Target, boundAgain.Target);
        Assert.NotEqual((LuaDelegate)a.Target!, (LuaDelegate)bound.Target!);
        // Four delegates, but two creations: one for record alone and one for recordSelf with
        // table1. The flag is true only for the pair with a self table.
        Assert.Equal([(true, false, false), (true, true, true)], _creations);
        Assert.Equal(["ann=3", "bob=1", "table1:cat=2"], Scores());
    }

    [Fact]
    public void AnEmptyFunctionGetsWhateverTheCreatorMakesAndTouchesNoCache()
    {
        Delegate first = DelegateFactory.CreateDelegate(typeof(ScoreHandler), null);
        Delegate second = DelegateFactory.CreateDelegate(typeof(ScoreHandler), null, _state.GetTable("table1")!);

        Assert.IsType<ScoreHandler>(first);
        Assert.IsType<ScoreHandler>(second);
        // With no function the self table is not handed to the creator either, yet the flag still
        // tells that one was given.
        Assert.Equal([(false, false, false), (false, false, true)], _creations);
        Assert.Null(_state.GetLuaDelegate(_state.GetFunction("record")!));
    }

    [Fact]
    public void ATypeWithoutACreatorFailsWithItsNameEvenForAnEmptyFunction()
    {
        // The message writes nested types with a dot and type arguments in angle brackets, unlike
        // Type.FullName.
        const string message = "Delegate Lua.Tests.DelegateFactoryTests.Unregistered not register";
        Assert.Equal(message, Assert.Throws<LuaException>(() => DelegateFactory.CreateDelegate(typeof(Unregistered), null)).Message);
        Assert.Equal(message, Assert.Throws<LuaException>(() => DelegateFactory.CreateDelegate(typeof(Unregistered), _state.GetFunction("record"))).Message);

        // Without any handle, even ScoreHandler, which had a creator until now, fails in the same
        // way.
        DelegateFactory.CheckRegisterHandle = null;
        Assert.Equal("Delegate Lua.Tests.DelegateFactoryTests.ScoreHandler not register",
            Assert.Throws<LuaException>(() => DelegateFactory.CreateDelegate(typeof(ScoreHandler), null)).Message);
        Assert.Equal("Delegate System.Action<System.Collections.Generic.List<System.String>> not register",
            Assert.Throws<LuaException>(() => DelegateFactory.CreateDelegate(typeof(Action<List<string>>), null)).Message);
    }

    [Fact]
    public void RemovingByFunctionTakesOnlyTheFirstMatchingEntryAndReleasesOneReference()
    {
        LuaFunction record = _state.GetFunction("record")!;
        var lua = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), record);
        var other = new List<string>();
        ScoreHandler plain = (who, _) => other.Add(who);
        // The chain is record, plain, record, with the same adapter at both ends.
        ScoreHandler combined = lua + plain + (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), _state.GetFunction("record")!);

        var rest = (ScoreHandler?)DelegateFactory.RemoveDelegate(combined, _state.GetFunction("record")!);
        // Taking out the first record queues one reference for release. The other record must
        // survive ReleasePending, so "dan" is then scored once by Lua and once by the plain
        // handler.
        Assert.Equal(1, _state.PendingReleaseCount);
        _state.ReleasePending();
        rest!("dan", 4);

        Assert.Equal(2, rest.GetInvocationList().Length);
        Assert.Equal(["dan=4"], Scores());
        Assert.Equal(["dan"], other);
        // Without a match the same chain comes back unchanged.
        Assert.Same(combined, DelegateFactory.RemoveDelegate(combined, _state.GetFunction("recordSelf")!));
    }

    [Fact]
    public void RemovingALuaDelegateReleasesFunctionAndSelfAndAPlainOneReleasesNothing()
    {
        LuaTable self = _state.GetTable("table1")!;
        var bound = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), _state.GetFunction("recordSelf")!, self);
        var unbound = (ScoreHandler)DelegateFactory.CreateDelegate(typeof(ScoreHandler), _state.GetFunction("recordSelf")!);
        ScoreHandler plain = (_, _) => { };
        ScoreHandler combined = unbound + bound + plain;

        var withoutPlain = (ScoreHandler?)DelegateFactory.RemoveDelegate(combined, plain);
        // The plain handler has no Lua values behind it, so nothing is queued.
        Assert.Equal(0, _state.PendingReleaseCount);
        var withoutBound = (ScoreHandler?)DelegateFactory.RemoveDelegate(withoutPlain, bound);

        // One reference for the function and one for its self table.
        Assert.Equal(2, _state.PendingReleaseCount);
        Assert.Equal([unbound], withoutBound!.GetInvocationList());
        _state.ReleasePending();
        // The bound adapter is gone from the cache, while the one for the same function without
        // self stays, since the two are cached apart.
        Assert.Null(_state.GetLuaDelegate(_state.GetFunction("recordSelf")!, _state.GetTable("table1")!));
        Assert.NotNull(_state.GetLuaDelegate(_state.GetFunction("recordSelf")!));
    }

    [Fact]
    public void ALuaFunctionHandedToCSharpTwiceBecomesOneAdapterAndSubtractionTakesOneEntry()
    {
        // Shared by both callbacks below, so Lua adds to and takes from one C# delegate chain.
        ScoreHandler? handlers = null;
        _state.Register("onScore", stack =>
        {
            handlers += stack.GetDelegate<ScoreHandler>(1);
            return 0;
        });
        _state.Register("offScore", stack =>
        {
            handlers = stack.RemoveDelegate(handlers, 1);
            return 0;
        });

        _state.DoString("onScore(record) onScore(record)");
        Delegate[] entries = handlers!.GetInvocationList();
        // The first call takes one of the two record entries. recordSelf was not added, so the
        // second takes nothing and one entry is left.
        _state.DoString("offScore(record) offScore(recordSelf)");
        _state.ReleasePending();
        handlers!("eve", 5);

        Assert.Same(entries[0].Target, entries[1].Target);
        Assert.Single(_creations);
        Assert.Single(handlers.GetInvocationList());
        Assert.Equal(["eve=5"], Scores());
    }

    [Fact]
    public void AFailedConversionFromLuaRaisesTheMessageAndKeepsNoReference()
    {
        _state.Register("onOther", stack =>
        {
            // The function is at stack position 1 and its self table at 2. Both are already on the
            // stack when the missing creator makes the conversion fail.
            stack.GetDelegate<Unregistered>(1, 2);
            return 0;
        });

        // References to Lua values are kept in the registry, so finding neither f nor t there
        // shows that the failed conversion held on to nothing.
        object?[] results = _state.DoString("""
            local f, t = function() end, {}
            local ok, err = pcall(onOther, f, t)
            local held = 0
            for _, v in pairs(debug.getregistry()) do if v == f or v == t then held = held + 1 end end
            return ok, err, held
            """, "=convert");

        Assert.Equal([false, "Delegate Lua.Tests.DelegateFactoryTests.Unregistered not register", 0L], results);
    }

    [Fact]
    public void ALuaFunctionReadOrReturnedAsADelegateTypeGoesThroughTheFactory()
    {
        var taken = new List<ScoreHandler>();
        _state.Register("take", stack =>
        {
            taken.Add(stack.Get<ScoreHandler>(1));
            return 0;
        });
        _state.DoString("take(record) take(record) function giveRecord() return record end");
        using LuaFunction give = _state.GetFunction("giveRecord")!;

        // The result type alone asks for the conversion, and it must reach the adapter already
        // made for the two arguments above.
        ScoreHandler returned = give.Invoke<ScoreHandler>();
        returned("fay", 6);

        Assert.Same(taken[0].Target, taken[1].Target);
        Assert.Same(taken[0].Target, returned.Target);
        Assert.Single(_creations);
        Assert.Equal(["fay=6"], Scores());
    }
}
