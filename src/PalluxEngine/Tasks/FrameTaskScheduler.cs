using System.Collections;
using PalluxEngine.Logging;
using PalluxEngine.Timing;

namespace PalluxEngine.Tasks;

/// <summary>Runs the world's frame tasks: first steps at start, then in the task and end-of-frame phases.</summary>
internal sealed class FrameTaskScheduler
{
    private readonly List<FrameTask> _running = [];

    public FrameTask Start(ITaskOwner owner, IEnumerator routine, string? methodName, FrameTask? nestedIn)
    {
        var task = new FrameTask(owner, routine, methodName, nestedIn);
        _running.Add(task);
        owner.RunningTasks.Add(task);
        Resume(task);
        return task;
    }

    public void RunPass() => RunPass(endOfFrame: false);

    public void RunEndOfFramePass() => RunPass(endOfFrame: true);

    /// <summary>Resumes every task whose wait is over, in start order; tasks started meanwhile wait for later.</summary>
    private void RunPass(bool endOfFrame)
    {
        Clock clock = Engine.State.Clock;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            FrameTask t = _running[i];
            if (t.IsDone || t.Stepping || clock.FrameCount < t.ReadyFrame) continue;
            if (endOfFrame != (t.Wait == WaitKind.EndOfFrame)) continue;
            if (!IsReady(t, clock)) continue;
            Resume(t);
        }
        _running.RemoveAll(static t => t.IsDone);
    }

    public void Stop(FrameTask task)
    {
        if (task.IsDone) return;
        End(task, FrameTaskState.Stopped);
        // A nested enumerator is part of the task that yielded it.
        if (task.WaitingOn is { } inner && inner.NestedIn == task) Stop(inner);
        if (task.Waiters is null) return;
        int next = Engine.State.Clock.FrameCount + 1;
        foreach (FrameTask w in task.Waiters)
        {
            if (w.IsDone) continue;
            w.Wait = WaitKind.NextFrame;
            w.WaitingOn = null;
            w.ReadyFrame = next;
        }
    }

    private bool IsReady(FrameTask t, Clock clock)
    {
        switch (t.Wait)
        {
            case WaitKind.ScaledTime: return clock.Time >= t.Until;
            case WaitKind.UnscaledTime: return clock.UnscaledTime >= t.Until;
            case WaitKind.Task: return false;
            case WaitKind.Custom:
                try
                {
                    return t.Custom!.IsComplete;
                }
                catch (Exception ex)
                {
                    Fail(t, ex);
                    return false;
                }
            default: return true;
        }
    }

    private void Resume(FrameTask t)
    {
        if (t.IsDone || t.Stepping) return;
        t.Wait = WaitKind.None;
        t.WaitingOn = null;
        t.Custom = null;
        while (true)
        {
            bool moved;
            object? yielded;
            t.Stepping = true;
            try
            {
                moved = t.Routine.MoveNext();
                yielded = moved ? t.Routine.Current : null;
            }
            catch (Exception ex)
            {
                t.Stepping = false;
                Fail(t, ex);
                return;
            }
            t.Stepping = false;
            if (t.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                Complete(t);
                return;
            }
            if (!Park(t, yielded)) return;
        }
    }

    /// <summary>Sets up the wait for what the task yielded; true when the task should step again at once.</summary>
    private bool Park(FrameTask t, object? yielded)
    {
        Clock clock = Engine.State.Clock;
        int next = clock.FrameCount + 1;
        switch (yielded)
        {
            case null:
                t.Wait = WaitKind.NextFrame;
                t.ReadyFrame = next;
                return false;
            case WaitSeconds w:
                t.Wait = WaitKind.ScaledTime;
                t.Until = clock.Time + w.Seconds;
                t.ReadyFrame = next;
                return false;
            case WaitRealSeconds w:
                t.Wait = WaitKind.UnscaledTime;
                t.Until = clock.UnscaledTime + w.Seconds;
                t.ReadyFrame = next;
                return false;
            case WaitEndOfFrame:
                t.Wait = WaitKind.EndOfFrame;
                FramePhase phase = Engine.State.Loop.Phase;
                t.ReadyFrame = phase is FramePhase.Idle or FramePhase.EndOfFrame or FramePhase.Destroy ? next : clock.FrameCount;
                return false;
            case FrameTask other:
                return WaitFor(t, other);
            case IEnumerator inner:
                if (!t.Owner.TakesTasks) return false;
                return WaitFor(t, Start(t.Owner, inner, null, t));
            case IFrameWait custom:
                t.Wait = WaitKind.Custom;
                t.Custom = custom;
                t.ReadyFrame = next;
                return false;
            default:
                t.Wait = WaitKind.NextFrame;
                t.ReadyFrame = next;
                return false;
        }
    }

    private bool WaitFor(FrameTask t, FrameTask other)
    {
        if (other == t) throw new InvalidOperationException("A frame task cannot wait for itself.");
        switch (other.State)
        {
            case FrameTaskState.Running:
                t.Wait = WaitKind.Task;
                t.WaitingOn = other;
                (other.Waiters ??= []).Add(t);
                return false;
            case FrameTaskState.Failed:
                End(t, FrameTaskState.Failed, other.Error);
                EndWaiters(t, other.Error);
                return false;
            default:
                return !t.IsDone;
        }
    }

    private void Complete(FrameTask t)
    {
        End(t, FrameTaskState.Completed);
        if (t.Waiters is null) return;
        foreach (FrameTask w in t.Waiters.ToArray())
            if (!w.IsDone && w.WaitingOn == t) Resume(w);
    }

    private void Fail(FrameTask t, Exception ex)
    {
        End(t, FrameTaskState.Failed, ex);
        LogStream.Exception(ex);
        EndWaiters(t, ex);
    }

    private void EndWaiters(FrameTask t, Exception? ex)
    {
        if (t.Waiters is null) return;
        foreach (FrameTask w in t.Waiters.ToArray())
        {
            if (w.IsDone || w.WaitingOn != t) continue;
            End(w, FrameTaskState.Failed, ex);
            EndWaiters(w, ex);
        }
    }

    private static void End(FrameTask t, FrameTaskState state, Exception? error = null)
    {
        t.State = state;
        t.Error = error;
        t.Owner.RunningTasks.Remove(t);
    }
}
