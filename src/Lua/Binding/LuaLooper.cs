using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.Logging;

namespace Lua.Binding;

/// <summary>
/// Runs Lua's update handlers every frame: <c>UpdateBeat</c> in the frame pass and <c>LateUpdateBeat</c> in the
/// late pass, each called as handler([self,] deltaTime, unscaledDeltaTime), after <c>Time</c> (deltaTime,
/// unscaledDeltaTime, time, frameCount) is set. Lua code subscribes with <c>UpdateBeat:Add(fn [, self])</c> and
/// <c>UpdateBeat:Remove(fn [, self])</c>; a failing handler is logged with its traceback and the others still run. Deferred references
/// are released at the end of each frame.
/// </summary>
public sealed class LuaLooper : SceneComponent
{
    private const string BeatChunk = """
        local report = ...
        local xpcall, traceback = xpcall, debug.traceback
        local function event()
          local handlers, count, dispatching, holes = {}, 0, false, false
          local ev = {}
          function ev:Add(fn, obj)
            count = count + 1
            handlers[count] = { fn, obj }
          end
          function ev:Remove(fn, obj)
            for i = 1, count do
              local h = handlers[i]
              if h and h[1] == fn and h[2] == obj then
                -- While handlers run, a removal leaves a hole that is closed after the pass.
                if dispatching then handlers[i], holes = false, true
                else table.remove(handlers, i) count = count - 1 end
                return true
              end
            end
            return false
          end
          function ev:Count()
            local n = 0
            for i = 1, count do if handlers[i] then n = n + 1 end end
            return n
          end
          function ev.Dispatch(...)
            dispatching = true
            -- Handlers added during the pass first run in the next one.
            local n = count
            for i = 1, n do
              local h = handlers[i]
              if h then
                local ok, err
                if h[2] ~= nil then ok, err = xpcall(h[1], traceback, h[2], ...) else ok, err = xpcall(h[1], traceback, ...) end
                if not ok then report(err) end
              end
            end
            dispatching = false
            if holes then
              local j = 0
              for i = 1, count do
                local h = handlers[i]
                handlers[i] = nil
                if h then j = j + 1 handlers[j] = h end
              end
              count, holes = j, false
            end
          end
          return ev
        end
        UpdateBeat = UpdateBeat or event()
        LateUpdateBeat = LateUpdateBeat or event()
        Time = Time or { deltaTime = 0, unscaledDeltaTime = 0, time = 0, frameCount = 0 }
        local Time, update, late = Time, UpdateBeat, LateUpdateBeat
        return function(dt, udt, t)
          Time.deltaTime, Time.unscaledDeltaTime, Time.time = dt, udt, t
          Time.frameCount = Time.frameCount + 1
          update.Dispatch(dt, udt)
        end, function(dt, udt) late.Dispatch(dt, udt) end
        """;

    private LuaState? _state;
    private LuaFunction? _update;
    private LuaFunction? _lateUpdate;

    /// <summary>The state whose handlers run; setting it installs the beat tables in that state.</summary>
    public LuaState? State
    {
        get => _state;
        set
        {
            Detach();
            if (value is null) return;
            object?[] beats = value.Run(BeatChunk, "=looper", (LuaCSFunction)Report);
            _state = value;
            _update = (LuaFunction)beats[0]!;
            _lateUpdate = (LuaFunction)beats[1]!;
        }
    }

    public override void OnFrame()
    {
        if (_update is { IsAlive: true } update) update.Call((double)GameTime.DeltaTime, (double)GameTime.UnscaledDeltaTime, GameTime.TimeAsDouble);
    }

    public override void OnLateFrame()
    {
        if (_lateUpdate is not { IsAlive: true } late) return;
        late.Call((double)GameTime.DeltaTime, (double)GameTime.UnscaledDeltaTime);
        _state!.ReleasePending();
    }

    public override void OnDestroy() => Detach();

    /// <summary>Stops the handlers now and destroys the component at the end of the frame.</summary>
    public void Destroy()
    {
        Detach();
        World.Destroy(this);
    }

    private void Detach()
    {
        _update?.Dispose();
        _lateUpdate?.Dispose();
        _update = null;
        _lateUpdate = null;
        _state = null;
    }

    private static int Report(LuaStack stack)
    {
        LogStream.Error("Lua update handler failed: " + stack.CheckString(1));
        return 0;
    }
}
