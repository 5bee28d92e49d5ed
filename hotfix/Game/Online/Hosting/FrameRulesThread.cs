using System.Collections.Concurrent;
using Halden.Game.Rules;

namespace Halden.Game.Online.Hosting;

/// <summary>The game's own frame thread as the rules' thread of a server hosted in the program: work waits for <see cref="Serve"/>.</summary>
public sealed class FrameRulesThread(IMatchRules rules) : IRulesThread
{
    private readonly ConcurrentQueue<Action> _work = new();

    public Task<T> RunAsync<T>(Func<IMatchRules, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Enqueue(() =>
        {
            try
            {
                done.SetResult(work(rules));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>On the frame thread, once a frame: plays what the server has waiting.</summary>
    public void Serve()
    {
        while (_work.TryDequeue(out Action? work)) work();
    }
}
