namespace PalluxEngine.Tasks;

/// <summary>What frame tasks run for: it keeps the list of its running tasks and says whether it still takes new ones.</summary>
public interface ITaskOwner
{
    /// <summary>False once the owner is gone or going: a task's yielded enumerator then starts no nested task.</summary>
    internal bool TakesTasks { get; }

    internal List<FrameTask> RunningTasks { get; }
}
