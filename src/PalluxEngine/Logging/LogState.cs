/*
 * Holds the log listeners and switches; LogStream takes EchoLock only for console output.
 */
namespace PalluxEngine.Logging;

internal sealed class LogState
{
    public LogMessageHandler? Threaded;
    public volatile bool EchoToConsole;
    public volatile bool CaptureStackTraces;
    public readonly Lock EchoLock = new();
}
