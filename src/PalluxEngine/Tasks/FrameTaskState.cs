/*
 * Tells a running frame task apart from one that completed, was stopped or failed.
 */
namespace PalluxEngine.Tasks;

public enum FrameTaskState
{
    Running,
    Completed,
    Stopped,
    Failed,
}
