using System.Collections;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;
using PalluxEngine.Timing;

namespace Lua.Binding;

/// <summary>
/// Frame-task helpers for Lua coroutines, run as frame tasks of a host component:
/// <c>coroutine.start(f, ...)</c> creates and resumes a coroutine; inside one, <c>coroutine.wait(seconds)</c> resumes
/// it after that much scaled game time and <c>coroutine.step([frames])</c> after that many frames (1 by default);
/// <c>coroutine.stop(co)</c> cancels its pending wait. An error in a resumed coroutine fails its frame task, which
/// the engine logs with the coroutine's traceback.
/// </summary>
public sealed class LuaFrameTasks
{
    private const string Chunk = """
        local wait, step, stop = ...
        local create, resume, running, yield = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield
        local error, traceback = error, debug.traceback
        function coroutine.start(f, ...)
          local co = create(f)
          local ok, err = resume(co, ...)
          if not ok then error(err, 2) end
          return co
        end
        local function current(co)
          if co then return co end
          local running_co, main = running()
          if main then error("coroutine.wait and coroutine.step must run inside a coroutine", 3) end
          return running_co
        end
        function coroutine.wait(seconds, co)
          wait(current(co), seconds)
          return yield()
        end
        function coroutine.step(frames, co)
          step(current(co), frames or 1)
          return yield()
        end
        function coroutine.stop(co) stop(co) end
        return function(co)
          local ok, err = resume(co)
          if not ok then error(traceback(co, tostring(err)), 0) end
        end
        """;

    private readonly LuaState _state;
    private readonly SceneComponent _host;
    private readonly LuaFunction _resume;
    private readonly Dictionary<IntPtr, (FrameTask Task, LuaThread Thread)> _pending = [];

    private LuaFrameTasks(LuaState state, SceneComponent host)
    {
        _state = state;
        _host = host;
        object?[] results = state.Run(Chunk, "=frametasks", (LuaCSFunction)Wait, (LuaCSFunction)Step, (LuaCSFunction)Stop);
        _resume = (LuaFunction)results[0]!;
    }

    /// <summary>Installs the helpers in <paramref name="state"/>; their waits run as tasks of <paramref name="host"/>.</summary>
    public static LuaFrameTasks Register(LuaState state, SceneComponent host) => new(state, host);

    /// <summary>Coroutines waiting now.</summary>
    public int PendingCount => _pending.Count;

    private int Wait(LuaStack stack)
    {
        Schedule(stack, new WaitSeconds((float)stack.CheckNumber(2)), 0);
        return 0;
    }

    private int Step(LuaStack stack)
    {
        Schedule(stack, null, (int)Math.Max(1, stack.CheckInteger(2)));
        return 0;
    }

    private int Stop(LuaStack stack)
    {
        if (stack.TypeAt(1) != KeraLua.LuaType.Thread) return 0;
        IntPtr key = stack.Raw.ToPointer(1);
        if (!_pending.Remove(key, out var pending)) return 0;
        _host.StopTask(pending.Task);
        pending.Thread.Dispose();
        return 0;
    }

    private void Schedule(LuaStack stack, WaitSeconds? wait, int frames)
    {
        if (stack.TypeAt(1) != KeraLua.LuaType.Thread) throw new LuaException("a coroutine expected");
        var thread = (LuaThread)_state.MakeReference(stack.Raw, 1);
        if (_pending.Remove(thread.Pointer, out var previous))
        {
            _host.StopTask(previous.Task);
            previous.Thread.Dispose();
        }
        FrameTask task = _host.StartTask(ResumeLater(thread, wait, frames));
        _pending[thread.Pointer] = (task, thread);
    }

    private IEnumerator ResumeLater(LuaThread thread, WaitSeconds? wait, int frames)
    {
        if (wait is not null) yield return wait;
        // Counted on the frame clock: a task started inside the task pass may get its first step in that same pass.
        int target = GameTime.FrameCount + frames;
        while (GameTime.FrameCount < target) yield return null;
        if (_pending.TryGetValue(thread.Pointer, out var pending) && ReferenceEquals(pending.Thread, thread)) _pending.Remove(thread.Pointer);
        if (_state.IsDisposed) yield break;
        try
        {
            _resume.Call(thread);
        }
        finally
        {
            thread.Dispose();
        }
    }
}
