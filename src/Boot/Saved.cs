namespace Halden.Boot;

/// <summary>How <see cref="AotGlobalTool.SaveFile"/> ended.</summary>
public enum SaveOutcome
{
    Unreadable,
    Mismatch,
    Saved,
}

/// <summary>The outcome of <see cref="AotGlobalTool.SaveFile"/>, filled when the frame task ends.</summary>
public sealed class Saved
{
    public SaveOutcome Outcome { get; set; }

    /// <summary>Bytes received.</summary>
    public long Length { get; set; }
}
