using System.Collections.Concurrent;
using Halden.Game.Ai;
using Halden.Game.Rules;
using Halden.Game.Scripting;
using Halden.Game.Shots;
using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine;
using PalluxEngine.Scene;

namespace Halden.Online.Tests.Support;

/// <summary>
/// The thread on which one test's bots keep their tables and make their choices. The computer simulates a fixed
/// number of candidates with no time limit, so the same table always gives the same shot.
/// </summary>
internal sealed class BotBrain : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private Exception? _fault;

    public BotBrain(int simulations)
    {
        Computer = NewComputer(simulations);
        _thread = new Thread(Loop) { IsBackground = true, Name = "bots" };
        _thread.Start();
    }

    public ComputerPlayer Computer { get; }

    /// <summary>A computer of another level on the same rules, for use on this thread.</summary>
    public ComputerPlayer NewComputer(int simulations) => new(SharedRules.Instance) { MaxSimulations = simulations, Budget = TimeSpan.FromHours(1) };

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
        _work.Dispose();
    }

    private void Loop()
    {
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

    /// <summary>
    /// The match rules every brain's bots ask: one Lua world in the engine's ambient world, made once for the
    /// test run (nothing else in this project touches that world), answering one question at a time.
    /// </summary>
    private sealed class SharedRules : IMatchRules
    {
        private static readonly Lazy<SharedRules> s_instance = new(() => new SharedRules(Start()));

        private readonly Lock _gate = new();
        private readonly IMatchRules _inner;

        private SharedRules(IMatchRules inner) => _inner = inner;

        public static SharedRules Instance => s_instance.Value;

        public Ruling Judge(MatchState before, ShotOutcome outcome)
        {
            lock (_gate) return _inner.Judge(before, outcome);
        }

        public MatchState NextRack(MatchState finished)
        {
            lock (_gate) return _inner.NextRack(finished);
        }

        private static IMatchRules Start()
        {
            Engine.Reset();
            if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
            return new SceneObject("BotRules").Add<LuaWorldHost>().Start().Rules;
        }
    }
}
