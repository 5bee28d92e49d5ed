/*
 * Copies Next into Current before clearing Next's one-shots, which would otherwise be lost.
 */
namespace PalluxEngine.Input;

internal sealed class InputState
{
    public readonly InputFrame Next = new();
    public readonly InputSnapshot Current = new();

    public void BeginFrame()
    {
        Next.CopyTo(Current);
        Next.ClearOneShots();
    }
}
