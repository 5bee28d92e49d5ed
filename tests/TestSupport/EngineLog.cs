using PalluxEngine.Logging;

namespace Halden.Tests.Support;

/// <summary>Collects the engine log entries written, from any thread, while it is subscribed.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<(string Message, string StackTrace, LogType Type)> _entries = [];

    public EngineLog() => LogStream.MessageThreaded += OnMessage;

    /// <summary>Message and type of each entry so far, in order.</summary>
    public IReadOnlyList<(string Message, LogType Type)> Entries
    {
        get
        {
            lock (_entries) return [.. _entries.Select(e => (e.Message, e.Type))];
        }
    }

    /// <summary>Each entry so far with its stack trace.</summary>
    public IReadOnlyList<(string Message, string StackTrace, LogType Type)> Traced
    {
        get
        {
            lock (_entries) return [.. _entries];
        }
    }

    public IReadOnlyList<string> Messages => [.. Entries.Select(e => e.Message)];

    public IEnumerable<string> Errors => Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    /// <summary>The entries of one type, with their stack traces.</summary>
    public IReadOnlyList<(string Message, string StackTrace, LogType Type)> Of(LogType type) => [.. Traced.Where(e => e.Type == type)];

    /// <summary>Every message and stack trace so far, one per line, for a search through all of it.</summary>
    public string Text => string.Concat(Traced.Select(e => e.Message + "\n" + e.StackTrace + "\n"));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Dispose() => LogStream.MessageThreaded -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (_entries) _entries.Add((message, stackTrace, type));
    }
}
