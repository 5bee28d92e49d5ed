/*
 * Tests Lua code that runs over several frames: coroutines that wait for game time or step frames,
 * and handlers on the update beats. Nothing runs on real time; each test moves the engine on with
 * PlayerLoop.Step, given a frame length and a number of frames, and then checks what Lua has
 * noted. The constructor defines note, which appends to the global log table that Log reads back.
 */
using Lua.Binding;
using PalluxEngine.Logging;
using PalluxEngine.Timing;

namespace Lua.Tests;

public sealed class FrameTaskTests : IDisposable
{
    private readonly LuaWorld _world = new();
    private readonly LuaWorld.TestKit _kit;
    private readonly LuaState _state;

    public FrameTaskTests()
    {
        (_kit, _state) = _world.Start();
        _state.DoString("log = {} function note(text) log[#log + 1] = text end");
    }

    public void Dispose() => _world.Dispose();

    private object?[] Log() => _state.GetTable("log")!.ToArray();

    [Fact]
    public void ACoroutineWaitsTwoSecondsOfGameTimeThenStepsFrames()
    {
        _state.DoString("""
            co = coroutine.start(function(name)
              note(name)
              note(coroutine.wait(2) == nil and 'woke' or 'odd')
              coroutine.step(3)
              note('stepped')
            end, 'started')
            """);

        // Seven frames of 0.25 make 1.75 seconds, short of the 2 that were asked for; the eighth
        // reaches 2.0 and wakes the coroutine.
        PlayerLoop.Step(0.25f, 7);
        Assert.Equal(["started"], Log());
        PlayerLoop.Step(0.25f);
        Assert.Equal(["started", "woke"], Log());
        // step(3) counts from the frame that woke it, so two more frames are not enough and the
        // third goes on.
        PlayerLoop.Step(0.25f, 2);
        Assert.Equal(["started", "woke"], Log());
        PlayerLoop.Step(0.25f);
        Assert.Equal(["started", "woke", "stepped"], Log());
    }

    [Fact]
    public void GameTimeScaleStretchesTheWaitAndStopCancelsIt()
    {
        _state.DoString("""
            slow = coroutine.start(function() coroutine.wait(1) note('slow') end)
            stopped = coroutine.start(function() coroutine.wait(0.5) note('never') end)
            coroutine.stop(stopped)
            """);

        // At half speed a frame of 0.25 adds 0.125 of game time. Seven frames give 0.875 and
        // nothing is due; nine give 1.125, past the wait of 1. The stopped coroutine would have
        // been due at 0.5, by the fourth frame.
        GameTime.TimeScale = 0.5f;
        PlayerLoop.Step(0.25f, 7);
        Assert.Empty(Log());
        PlayerLoop.Step(0.25f, 2);
        Assert.Equal(["slow"], Log());
    }

    [Fact]
    public void WaitingOutsideACoroutineFailsAndAnErrorAfterAWaitIsLogged()
    {
        var outside = Assert.Throws<LuaException>(() => _state.DoString("coroutine.wait(1)", "=main"));
        // The error comes after a step, when DoString has already returned, so it cannot be thrown
        // to the caller and must be looked for in the log.
        _state.DoString("coroutine.start(function() coroutine.step() error('after the step') end)", "=late");

        PlayerLoop.Step(0.1f, 2);

        Assert.StartsWith("main:1: coroutine.wait and coroutine.step must run inside a coroutine\nstack traceback:", outside.Message);
        // The coroutine's own traceback, not a second one of the resuming call.
        string late = Assert.Single(_world.Log.Entries, entry => entry.Type == LogType.Exception).Message;
        Assert.Contains("late:1: after the step\nstack traceback:", late);
        // Splitting at the heading leaves one piece after each occurrence, so a single piece means
        // a single traceback.
        Assert.Single(late.Split("stack traceback:").Skip(1));
    }

    [Fact]
    public void TheLooperRunsUpdateHandlersEveryFrameUntilTheKitCloses()
    {
        var seen = new List<string>();
        _state.Register("record", stack =>
        {
            seen.Add(stack.CheckString(1));
            return 0;
        });
        // The second handler fails in each frame, yet the counter handler after it must still run.
        // The late beat comes after the update beat, so it already reads the raised count.
        _state.DoString("""
            local counter = { name = 'counter', frames = 0 }
            UpdateBeat:Add(function(dt) record(string.format('update %.2f %d', dt, Time.frameCount)) end)
            UpdateBeat:Add(function() error('handler broke') end)
            UpdateBeat:Add(function(self) self.frames = self.frames + 1 end, counter)
            LateUpdateBeat:Add(function(self, dt) record(self.name .. ' ' .. self.frames) end, counter)
            """);

        PlayerLoop.Step(0.5f);
        PlayerLoop.Step(0.25f);
        _kit.Close();
        PlayerLoop.Step(0.25f);

        // The frame after Close adds nothing. The broken handler is logged once for each of the
        // two frames before it, and the closed state refuses further scripts.
        Assert.Equal(["update 0.50 1", "counter 1", "update 0.25 2", "counter 2"], seen);
        Assert.Equal(2, _world.Log.Entries.Count(entry => entry.Type == LogType.Error && entry.Message.Contains("handler broke\nstack traceback:", StringComparison.Ordinal)));
        Assert.Throws<ObjectDisposedException>(() => _state.DoString("return 1"));
    }

    [Fact]
    public void HandlersRemovedOrAddedWhileTheBeatRunsTakeEffectFromTheNextFrame()
    {
        // first changes the beat while it is running. Frame one must still call second and not yet
        // late; frame two calls second and then late, without first.
        _state.DoString("""
            local function second() note('second') end
            local function late() note('late') end
            local function first()
              note('first')
              UpdateBeat:Remove(first)
              UpdateBeat:Add(late)
            end
            UpdateBeat:Add(first)
            UpdateBeat:Add(second)
            """);

        PlayerLoop.Step(0.1f);
        PlayerLoop.Step(0.1f);

        Assert.Equal(["first", "second", "second", "late"], Log());
        Assert.Equal(2L, _state.DoString("return UpdateBeat:Count()")[0]);
    }

    [Fact]
    public void PrintWritesToTheEngineLog()
    {
        _state.DoString("print('break', 3, nil, true)");

        // print turns each value into text, nil included, and joins them with tabs into one log
        // entry.
        Assert.Contains(_world.Log.Entries, entry => entry.Type == LogType.Log && entry.Message == "break\t3\tnil\ttrue");
    }
}
