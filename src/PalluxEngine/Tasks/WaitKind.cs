/*
 * Tags what a wait is for: nothing, a frame boundary, time, a custom condition or a task.
 */
namespace PalluxEngine.Tasks;

internal enum WaitKind
{
    None,
    NextFrame,
    ScaledTime,
    UnscaledTime,
    EndOfFrame,
    Custom,
    Task,
}
