namespace Halden.Boot;

/// <summary>A dialog request waiting for the screen.</summary>
public readonly record struct ExecuteEntity(string Content, Action? OkHandle, Action? CancelHandle)
{
    // Fields, not generated properties, like the system's other records.
    public readonly string Content = Content;
    public readonly Action? OkHandle = OkHandle;
    public readonly Action? CancelHandle = CancelHandle;
}
