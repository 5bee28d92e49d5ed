/*
 * Tests calls in both directions between C# and Lua: running script files, calling Lua functions
 * by name, registering C# functions and passing C# objects. The constructor starts a Lua state and
 * writes game/score.lua, which tests load with DoFile before they use its globals. Failures are
 * checked in two forms, a logged error with a null result for a missing function and a
 * LuaException for a missing file or a script error.
 */
using Lua.Binding;
using PalluxEngine.Logging;

namespace Lua.Tests;

public sealed class CallTests : IDisposable
{
    private readonly LuaWorld _world = new();
    private readonly LuaWorld.TestKit _kit;
    private readonly LuaState _state;

    public CallTests()
    {
        (_kit, _state) = _world.Start();
        _kit.AddSearchPath(Path.Combine(_world.Folder, "lua"));
        _world.Write("lua/game/score.lua", """
            function add(a, b) return a + b, 'sum' end
            function count(list) return { #list, list[1], list[#list] } end
            function boom(x) error('bad shot ' .. tostring(x)) end
            tables = { nested = { echo = function(...) return ... end } }
            """);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void DoFileDefinesGlobalsAndCallsSpreadOrPackTheArguments()
    {
        _kit.DoFile("game/score.lua");

        // CallFunction spreads the array over the parameters and returns all results, here 2 + 3
        // and 'sum'. Whole numbers come back as long, others as double.
        Assert.Equal([5L, "sum"], _kit.CallFunction("add", [2, 3]));
        Assert.Equal([2.5, "sum"], _kit.CallFunction("add", [2, 0.5]));
        Assert.Equal(["a", null, true], _kit.CallFunction("tables.nested.echo", ["a", null, true]));
        // CallFunctionByGenericity passes the array as one table, so count sees 3 elements, the
        // first "x" and the last 7. The table it returns comes back as its elements.
        Assert.Equal([3L, "x", 7L], _kit.CallFunctionByGenericity("count", ["x", "y", 7]));
        using LuaFunction add = Assert.IsType<LuaFunction>(_kit.GetFunction("add"));
        // The last type argument is the result type; the second result, 'sum', is not asked for.
        Assert.Equal(9, add.Invoke<int, int, int>(4, 5));
    }

    [Fact]
    public void MissingFunctionsAndFilesReportInsteadOfCalling()
    {
        Assert.Null(_kit.CallFunction("nowhere", []));
        Assert.Null(_kit.GetFunction("tables.none.deeper"));
        Assert.Null(_kit.CallFunctionByGenericity("nowhere", []));
        Assert.Contains(_world.Log.Entries, entry => entry.Message == "Lua function nowhere not exists" && entry.Type == LogType.Error);
        Assert.Contains(_world.Log.Entries, entry => entry.Message == "Lua function tables.none.deeper not exists");
        Assert.False(_kit.HasFile("game/missing.lua"));
        // Unlike a missing function, a missing file throws.
        Assert.Equal("cannot open game/missing.lua", Assert.Throws<LuaException>(() => _kit.DoFile("game/missing.lua")).Message);
    }

    [Fact]
    public void LuaErrorsReachTheCallerAndLeaveTheStackAsItWas()
    {
        _kit.DoFile("game/score.lua");
        _world.Write("lua/game/broken.lua", "local x = ");

        var call = Assert.Throws<LuaException>(() => _kit.CallFunction("boom", [7]));
        var generic = Assert.Throws<LuaException>(() => _kit.CallFunctionByGenericity("boom", [1]));
        var syntax = Assert.Throws<LuaException>(() => _kit.DoFile("game/broken.lua"));
        // The leading = makes Lua use the chunk name as it stands, which gives the probe:1: prefix
        // checked below.
        var runtime = Assert.Throws<LuaException>(() => _state.DoString("local t = nil; return t.x", "=probe"));

        Assert.StartsWith("game/score.lua:3: bad shot 7\nstack traceback:", call.Message);
        Assert.Contains("game/score.lua:3: in function 'boom'", call.Message);
        // The packed argument reaches boom as a table, whose printed address varies, so only the
        // start is compared.
        Assert.StartsWith("game/score.lua:3: bad shot table", generic.Message);
        Assert.StartsWith("game/broken.lua:1:", syntax.Message);
        Assert.StartsWith("probe:1: attempt to index a nil value (local 't')\nstack traceback:", runtime.Message);
        // Four failed calls in a row must leave no value behind on the Lua stack.
        Assert.Equal(0, _state.Top);
    }

    [Fact]
    public void CSharpFunctionsTakeAndReturnValuesAndTheirExceptionsBecomeLuaErrors()
    {
        // Arguments are read by stack position from 1, and the returned number tells Lua how many
        // pushed values are results.
        _state.Register("game", "scale", stack =>
        {
            if (stack.CheckNumber(1) < 0) throw new InvalidOperationException("negative power");
            stack.Push(stack.CheckNumber(1) * 2);
            stack.Push(stack.CheckString(2).ToUpperInvariant());
            return 2;
        });

        object?[] results = _state.DoString("""
            local a, b = game.scale(1.5, 'cue')
            local ok, err = pcall(game.scale, -1, 'x')
            return a, b, ok, err
            """);
        var thrown = Assert.Throws<LuaException>(() => _state.DoString("game.scale(-2, 'x')", "=shot"));

        // Caught by pcall, the message is bare; raised from the chunk, it gains the position
        // shot:1: and a traceback, and the C# exception is kept as the inner one.
        Assert.Equal([3.0, "CUE", false, "negative power"], results);
        Assert.StartsWith("shot:1: negative power\nstack traceback:", thrown.Message);
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void ObjectsPassThroughByReferenceAndTheirMembersAreReachable()
    {
        var ball = new Ball { Number = 8 };
        _state["ball"] = ball;

        // Lua's write of 8 + 1 must show in the very same C# object, so Describe gives "ball 9".
        object?[] results = _state.DoString("ball.Number = ball.Number + 1; return ball, ball:Describe()");

        Assert.Same(ball, results[0]);
        Assert.Equal("ball 9", results[1]);
    }

    [Fact]
    public void LuaGCRunsAFullCollection()
    {
        // Setting the global to nil leaves 10,000 small tables unreachable, so a full collection
        // should free well over half of the memory in use.
        _state.DoString("garbage = {} for i = 1, 10000 do garbage[i] = { i } end garbage = nil");
        double beforeKb = (double)_state.DoString("return collectgarbage('count')")[0]!;

        _kit.LuaGC();

        double afterKb = (double)_state.DoString("return collectgarbage('count')")[0]!;
        Assert.True(afterKb < beforeKb / 2, $"{afterKb} KB after, {beforeKb} KB before");
    }

    public sealed class Ball
    {
        public long Number { get; set; }

        public string Describe() => "ball " + Number;
    }
}
