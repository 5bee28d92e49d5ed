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
/// One test's bots on the one thread where every bot's table and choices run: that thread owns the engine's
/// ambient world and the rules' Lua world, which allow one thread, for the whole run, so tests with bots run side
/// by side. Each brain has its own computer and its own first fault. The computer simulates a fixed number of
/// candidates with no time limit, so the same table always gives the same shot.
/// </summary>
internal sealed class BotBrain : IDisposable
{
    private static readonly Lazy<BotThread> s_thread = new(() => new BotThread());

    private readonly BotThread _thread;
    private Exception? _fault;
    private volatile bool _closed;

    public BotBrain(int simulations)
    {
        _thread = s_thread.Value;
        Computer = NewComputer(simulations);
    }

    public ComputerPlayer Computer { get; }

    /// <summary>A computer of another level on the same rules, for use on the bots' thread.</summary>
    public ComputerPlayer NewComputer(int simulations) => new(_thread.Rules) { MaxSimulations = simulations, Budget = TimeSpan.FromHours(1) };

    /// <summary>The first error a piece of this brain's work raised, if any.</summary>
    public Exception? Fault => Volatile.Read(ref _fault);

    public void Post(Action work)
    {
        if (_closed) return;
        _thread.Post(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }
        });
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

    /// <summary>Takes no more work and waits for what was posted before.</summary>
    public void Dispose()
    {
        var drained = new ManualResetEventSlim();
        _thread.Post(drained.Set);
        _closed = true;
        drained.Wait(TimeSpan.FromSeconds(10));
        drained.Dispose();
    }

    /// <summary>The thread itself, started with the first brain and kept until the test process ends.</summary>
    private sealed class BotThread
    {
        private readonly BlockingCollection<Action> _work = [];

        public BotThread()
        {
            var started = new TaskCompletionSource<IMatchRules>(TaskCreationOptions.RunContinuationsAsynchronously);
            new Thread(() => Loop(started)) { IsBackground = true, Name = "bots" }.Start();
            Rules = started.Task.GetAwaiter().GetResult();
        }

        public IMatchRules Rules { get; }

        public void Post(Action work) => _work.Add(work);

        private void Loop(TaskCompletionSource<IMatchRules> started)
        {
            try
            {
                Engine.Reset();
                if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
                started.SetResult(new SceneObject("BotRules").Add<LuaWorldHost>().Start().Rules);
            }
            catch (Exception e)
            {
                started.SetException(e);
                return;
            }

            foreach (Action work in _work.GetConsumingEnumerable()) work();
        }
    }
}
