using System.Collections;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;

namespace Halden.Core.ToolKit;

/// <summary>
/// Frame tasks, keyed delayed actions and keyed per-frame actions for code without a component of its own, all
/// run by one <see cref="AsyncKitBehaviour"/> on the persistent scene object "AsyncKit", created by the first
/// call of any operation. Main thread only.
/// </summary>
public static class AsyncKit
{
    private static AsyncKitBehaviour? s_runner;
    private static readonly object SynClock = new();

    private static AsyncKitBehaviour Runner
    {
        get
        {
            if (s_runner.IsAlive()) return s_runner;
            lock (SynClock)
            {
                if (s_runner.IsAlive()) return s_runner;
                var owner = new SceneObject("AsyncKit");
                s_runner = owner.Add<AsyncKitBehaviour>();
                World.KeepAcrossLoads(owner);
                return s_runner;
            }
        }
    }

    public static FrameTask StartFrameTask(IEnumerator routine) => Runner.StartTask(routine);

    /// <summary>Starts the runner's frame-task method of that name; the runner declares none, so the engine reports it.</summary>
    public static FrameTask? StartFrameTask(string methodName) => Runner.StartTask(methodName);

    public static void StopFrameTask(IEnumerator routine) => Runner.StopTask(routine);

    public static void StopFrameTask(FrameTask task) => Runner.StopTask(task);

    public static void StopFrameTask(string methodName) => Runner.StopTask(methodName);

    public static void StopAllFrameTasks() => Runner.StopAllTasks();

    /// <summary>
    /// Runs <paramref name="method"/> every <paramref name="delayTime"/> seconds of scaled game time, the first time
    /// after one delay: <paramref name="repeat"/> times, or forever for -1. Replaces any delayed action of
    /// <paramref name="key"/>; timing starts afresh.
    /// </summary>
    public static void StartAction(string key, AsyncDealData.DealMethod? method, float delayTime, int repeat)
    {
        var data = new AsyncDealData { dealMethod = method, DelayTime = delayTime, RepeatCount = repeat };
        Runner.AddAsyncData(key, data);
    }

    public static void StopAction(string key) => Runner.RemoveAsyncData(key);

    /// <summary>Drops every per-frame and delayed action; frame tasks keep running.</summary>
    public static void StopAllAction() => Runner.RemoveAllAction();

    /// <summary>Runs <paramref name="method"/> once in every frame until stopped; <paramref name="time"/> is kept but not consulted.</summary>
    public static void StartUpdateAction(string key, AsyncDealData.DealMethod? method, float time)
    {
        var data = new AsyncDealData { dealMethod = method, DelayTime = time, RepeatCount = -1 };
        Runner.AddUpdateAction(key, data);
    }

    public static void StopUpdateAction(string key) => Runner.RemoveUpdateAction(key);
}
