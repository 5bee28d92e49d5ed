/*
 * Drives enumerators as cooperative tasks, stepping each until it yields something to wait for.
 * Start runs the first step at once; after that the two per-frame passes poll timed, custom and
 * end-of-frame waits and resume whatever is due. A wait on another task is not polled: the end of
 * that task resumes, reschedules or fails its waiters. Resume and Park form the core, one stepping
 * the routine and the other turning the yielded value into wait fields on the task.
 */
using System.Collections;
using PalluxEngine.Logging;
using PalluxEngine.Timing;

namespace PalluxEngine.Tasks;

/// <summary>Runs the world's frame tasks: first steps at start, then in the task and end-of-frame phases.</summary>
internal sealed class FrameTaskScheduler
{
    /// <summary>
    /// In start order. Ended tasks stay here until Sweep, so indices hold while a pass is resuming
    /// tasks.
    /// </summary>
    private readonly List<FrameTask> _running = [];

    // Whether a task ended since the last sweep of the running list, and whether one may wait for the end of a frame.
    private bool _ended;
    private bool _endOfFrameWaits;

    public FrameTask Start(ITaskOwner owner, IEnumerator routine, string? methodName, FrameTask? nestedIn)
    {
        // The task is in both lists before its first step, because that step may already end it
        // and End takes it off the owner's list. The returned task can therefore be done.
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
        if (endOfFrame)
        {
            if (!_endOfFrameWaits)
            {
                Sweep();
                return;
            }
            // Cleared before the walk; Park sets it again for a task that yields another
            // end-of-frame wait, and the loop for one that is not due yet.
            _endOfFrameWaits = false;
        }
        Clock clock = Engine.State.Clock;
        // Tasks started by a resumed one land beyond this count; they have had their first step in
        // Start.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            FrameTask t = _running[i];
            if (t.IsDone || endOfFrame != (t._wait == WaitKind.EndOfFrame)) continue;
            if (t._stepping || clock.FrameCount < t._readyFrame || !IsReady(t, clock))
            {
                if (endOfFrame) _endOfFrameWaits = true;
                continue;
            }
            Resume(t);
        }
        Sweep();
    }

    private void Sweep()
    {
        if (!_ended) return;
        _ended = false;
        _running.RemoveAll(static t => t.IsDone);
    }

    public void Stop(FrameTask task)
    {
        if (task.IsDone) return;
        // Ended before its inner task, so that stopping the inner one finds this waiter done and
        // does not reschedule it.
        End(task, FrameTaskState.Stopped);
        // A nested enumerator is part of the task that yielded it.
        if (task._waitingOn is { } inner && inner.NestedIn == task) Stop(inner);
        if (task._waiters is null) return;
        int next = Engine.State.Clock.FrameCount + 1;
        foreach (FrameTask w in task._waiters)
        {
            if (w.IsDone) continue;
            w._wait = WaitKind.NextFrame;
            w._waitingOn = null;
            w._readyFrame = next;
        }
    }

    private bool IsReady(FrameTask t, Clock clock)
    {
        switch (t._wait)
        {
            case WaitKind.ScaledTime: return clock.Time >= t._until;
            case WaitKind.UnscaledTime: return clock.UnscaledTime >= t._until;
            // Complete, Stop or EndWaiters moves such a task on, so polling must not.
            case WaitKind.Task: return false;
            case WaitKind.Custom:
                try
                {
                    return t._custom!.IsComplete;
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
        if (t.IsDone || t._stepping) return;
        // Complete and EndWaiters act on a waiter if _waitingOn still names their task, so an old
        // wait must not linger.
        t._wait = WaitKind.None;
        t._waitingOn = null;
        t._custom = null;
        while (true)
        {
            bool moved;
            object? yielded;
            t._stepping = true;
            try
            {
                moved = t.Routine.MoveNext();
                yielded = moved ? t.Routine.Current : null;
            }
            catch (Exception ex)
            {
                t._stepping = false;
                Fail(t, ex);
                return;
            }
            t._stepping = false;
            // Going on would let Complete overwrite the Stopped state.
            if (t.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                Complete(t);
                return;
            }
            // Loops when the awaited task is already over: an inner enumerator that finishes in
            // its first step costs no frame.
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
                t._wait = WaitKind.NextFrame;
                t._readyFrame = next;
                return false;
            case WaitSeconds w:
                t._wait = WaitKind.ScaledTime;
                // At time 5.0, a wait of 1.5 seconds ends in the first pass with time 6.5 or more.
                // Even a wait of zero lasts until the next frame, through _readyFrame.
                t._until = clock.Time + w.Seconds;
                t._readyFrame = next;
                return false;
            case WaitRealSeconds w:
                t._wait = WaitKind.UnscaledTime;
                t._until = clock.UnscaledTime + w.Seconds;
                t._readyFrame = next;
                return false;
            case WaitEndOfFrame:
                t._wait = WaitKind.EndOfFrame;
                _endOfFrameWaits = true;
                FramePhase phase = Engine.State.Loop.Phase;
                // Yielded in frame 10 before the end-of-frame phase, the wait ends in frame 10;
                // from that phase on, or between frames, it needs frame 11.
                t._readyFrame = phase is FramePhase.Idle or FramePhase.EndOfFrame or FramePhase.Destroy ? next : clock.FrameCount;
                return false;
            case FrameTask other:
                return WaitFor(t, other);
            case IEnumerator inner:
                if (!t.Owner.TakesTasks) return false;
                // Start runs the inner routine's first step, so WaitFor may receive a task that
                // has already ended.
                return WaitFor(t, Start(t.Owner, inner, null, t));
            case IFrameWait custom:
                t._wait = WaitKind.Custom;
                t._custom = custom;
                t._readyFrame = next;
                return false;
            default:
                t._wait = WaitKind.NextFrame;
                t._readyFrame = next;
                return false;
        }
    }

    private bool WaitFor(FrameTask t, FrameTask other)
    {
        if (other == t) throw new InvalidOperationException("A frame task cannot wait for itself.");
        switch (other.State)
        {
            case FrameTaskState.Running:
                t._wait = WaitKind.Task;
                t._waitingOn = other;
                (other._waiters ??= []).Add(t);
                return false;
            case FrameTaskState.Failed:
                // Takes over the error without logging it, as Fail did that when the error arose.
                End(t, FrameTaskState.Failed, other.Error);
                EndWaiters(t, other.Error);
                return false;
            default:
                // Completed or stopped: go on at once, unless the waiting task was itself ended
                // while the inner one took its first step.
                return !t.IsDone;
        }
    }

    private void Complete(FrameTask t)
    {
        End(t, FrameTaskState.Completed);
        if (t._waiters is null) return;
        // Waiters continue within the same frame, in the order they began waiting. Resuming one
        // can end another, hence the check on each.
        foreach (FrameTask w in t._waiters.ToArray())
            if (!w.IsDone && w._waitingOn == t) Resume(w);
    }

    private void Fail(FrameTask t, Exception ex)
    {
        End(t, FrameTaskState.Failed, ex);
        LogStream.Exception(ex);
        EndWaiters(t, ex);
    }

    private void EndWaiters(FrameTask t, Exception? ex)
    {
        if (t._waiters is null) return;
        foreach (FrameTask w in t._waiters.ToArray())
        {
            if (w.IsDone || w._waitingOn != t) continue;
            End(w, FrameTaskState.Failed, ex);
            // Failure climbs the whole chain: if A waits on B and B on C, an exception in C ends
            // all three with that same exception.
            EndWaiters(w, ex);
        }
    }

    private void End(FrameTask t, FrameTaskState state, Exception? error = null)
    {
        t.State = state;
        t.Error = error;
        _ended = true;
        // The owner's list shrinks immediately, unlike _running, so a loop over it that stops
        // tasks must allow for removal.
        t.Owner.RunningTasks.Remove(t);
    }
}
