namespace Halden.Boot;

/// <summary>
/// How much outside input the boot takes in: replies and downloads over a cap fail like unreadable ones.
/// Settings for the whole process; <see cref="BootSession"/> restores the defaults.
/// </summary>
public static class BootLimits
{
    public const long DefaultConfigBytes = 1 << 20;
    public const long DefaultFileBytes = 256L << 20;
    public const int DefaultQuotedChars = 1024;

    /// <summary>data.json, the web configuration reply, config.json and its signature, a Version file.</summary>
    public static long ConfigBytes { get; set; } = DefaultConfigBytes;

    /// <summary>Each staged or loaded file; downloads stream to disk, so this bounds disk use, not memory.</summary>
    public static long FileBytes { get; set; } = DefaultFileBytes;

    /// <summary>How much of an outside text a log line quotes.</summary>
    public static int QuotedChars { get; set; } = DefaultQuotedChars;

    internal static void Forget()
    {
        ConfigBytes = DefaultConfigBytes;
        FileBytes = DefaultFileBytes;
        QuotedChars = DefaultQuotedChars;
    }
}
