using System.Collections.Concurrent;
using Halden.Game.Rules;
using Halden.Game.Scripting;
using PalluxEngine;
using PalluxEngine.Scene;

namespace Halden.Game.Online.Hosting;

/// <summary>
/// A thread of its own with the rules' Lua world, for a process that is only a server: it takes the engine's
/// ambient world for itself.
/// </summary>
public sealed class LuaRulesThread : IRulesThread, IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IMatchRules _rules = null!;

    public LuaRulesThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "match rules" };
        _thread.Start();
    }

    /// <summary>Completes once the Lua world is up (or faults with why it is not).</summary>
    public Task Started => _started.Task;

    public Task<T> RunAsync<T>(Func<IMatchRules, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work(_rules));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _work.Dispose();
    }

    private void Loop()
    {
        try
        {
            Engine.Reset();
            _rules = new SceneObject("MatchRules").Add<LuaWorldHost>().Start().Rules;
            _started.SetResult();
        }
        catch (Exception e)
        {
            _started.SetException(e);
            return;
        }

        foreach (Action work in _work.GetConsumingEnumerable()) work();
    }
}
