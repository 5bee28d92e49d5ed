/*
 * Gathers engine log entries from construction, which subscribes to the log event, until Dispose
 * unsubscribes, so a test keeps one in a using scope around the code it observes.
 */
using PalluxEngine.Logging;

namespace Halden.Tests.Support;

/// <summary>Collects the engine log entries written while it is subscribed.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<(string Message, LogType Type)> _entries = [];

    public EngineLog() => LogStream.MessageThreaded += OnMessage;

    public IReadOnlyList<(string Message, LogType Type)> Entries
    {
        get
        {
            // Copies under the lock, so a caller can enumerate the result while OnMessage adds
            // entries from another thread.
            lock (_entries) return [.. _entries];
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public void Dispose() => LogStream.MessageThreaded -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (_entries) _entries.Add((message, type));
    }
}
