using System.Collections;

namespace PalluxEngine.Tasks;

/// <summary>
/// Handle of a running frame task. Yield it from another task to wait for it to end. A failed task ends every
/// task waiting on it; a stopped one lets its waiters resume in the next frame.
/// </summary>
public sealed class FrameTask
{
    internal FrameTask(ITaskOwner owner, IEnumerator routine, string? methodName, FrameTask? nestedIn)
    {
        Owner = owner;
        Routine = routine;
        MethodName = methodName;
        NestedIn = nestedIn;
    }

    public ITaskOwner Owner { get; }

    /// <summary>The method name it was started by, or null when started from an enumerator.</summary>
    public string? MethodName { get; }

    public FrameTaskState State { get; internal set; }

    public bool IsDone => State != FrameTaskState.Running;

    /// <summary>The exception that ended it, its own or that of a task it waited on.</summary>
    public Exception? Error { get; internal set; }

    internal IEnumerator Routine { get; }

    /// <summary>The task whose yielded enumerator this one runs; stopping that task stops this one.</summary>
    internal FrameTask? NestedIn { get; }

    internal List<FrameTask>? _waiters;
    internal FrameTask? _waitingOn;
    internal WaitKind _wait;
    internal int _readyFrame;
    internal double _until;
    internal IFrameWait? _custom;
    internal bool _stepping;
}
