namespace Halden.Boot;

/// <summary>A dialog request waiting for the screen.</summary>
public readonly record struct ExecuteEntity(string Content, Action? OkHandle, Action? CancelHandle);
