using System.Collections.Concurrent;
using Halden.Game.Ai;
using Halden.Game.Rules;
using Halden.Game.Scripting;
using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine;
using PalluxEngine.Scene;

namespace Halden.Online.Tests.Support;

/// <summary>
/// The one thread on which every bot's table and choices run: it owns the engine's ambient world and the
/// rules' Lua world, which allow one thread. The computer simulates a fixed number of candidates with no time
/// limit, so the same table always gives the same shot.
/// </summary>
internal sealed class BotBrain : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Exception? _fault;
    private IMatchRules _rules = null!;

    public BotBrain(int simulations)
    {
        _thread = new Thread(() => Loop(simulations)) { IsBackground = true, Name = "bots" };
        _thread.Start();
        _started.Task.GetAwaiter().GetResult();
    }

    public ComputerPlayer Computer { get; private set; } = null!;

    /// <summary>A computer of another level on the same rules, for use on this thread.</summary>
    public ComputerPlayer NewComputer(int simulations) => new(_rules) { MaxSimulations = simulations, Budget = TimeSpan.FromHours(1) };

    /// <summary>The first error a piece of bot work raised, if any.</summary>
    public Exception? Fault => Volatile.Read(ref _fault);

    public void Post(Action work)
    {
        if (!_work.IsAddingCompleted) _work.Add(work);
    }

    public void PostAfter(TimeSpan delay, Action work) => _ = Task.Delay(delay).ContinueWith(_ => Post(work), TaskScheduler.Default);

    public Task<T> RunAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(work());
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
        _thread.Join(TimeSpan.FromSeconds(10));
        Engine.Reset();
        _work.Dispose();
    }

    private void Loop(int simulations)
    {
        try
        {
            Engine.Reset();
            if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
            _rules = new SceneObject("BotRules").Add<LuaWorldHost>().Start().Rules;
            Computer = NewComputer(simulations);
            _started.SetResult();
        }
        catch (Exception e)
        {
            _started.SetException(e);
            return;
        }

        foreach (Action work in _work.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }
        }
    }
}
