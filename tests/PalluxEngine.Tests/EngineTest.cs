/*
 * Base class that gives derived tests an empty world and a cleared probe journal, and collects log
 * entries in Logged. It subscribes only after the first reset and unsubscribes before the last, so
 * log messages from either reset stay out of the record.
 */
using PalluxEngine.Logging;

namespace PalluxEngine.Tests;

/// <summary>Starts every test from a fresh world and records the log stream.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly List<(string Message, string StackTrace, LogType Type)> Logged = [];
    private readonly Lock _logLock = new();

    protected EngineTest()
    {
        Engine.Reset();
        Probe.Journal.Clear();
        LogStream.MessageThreaded += Record;
    }

    protected IReadOnlyList<(string Message, string StackTrace, LogType Type)> LogOf(LogType type)
    {
        // ToList copies under the lock that Record also takes, so the result does not change while
        // a test walks it.
        lock (_logLock) return Logged.Where(e => e.Type == type).ToList();
    }

    public virtual void Dispose()
    {
        LogStream.MessageThreaded -= Record;
        Engine.Reset();
        GC.SuppressFinalize(this);
    }

    private void Record(string message, string stackTrace, LogType type)
    {
        lock (_logLock) Logged.Add((message, stackTrace, type));
    }
}
