using System.Diagnostics;
using System.Text;

namespace PalluxEngine.Logging;

/// <summary>
/// Carries <see cref="Trace"/> output into the log stream, so libraries that know no engine (physics,
/// codecs) reach the engine log: lines at ordinary severity, trace events at theirs, failures as asserts.
/// Text written without a line end waits for the next line.
/// </summary>
internal sealed class TraceToLogStream : TraceListener
{
    [ThreadStatic] private static bool s_writing;

    private readonly StringBuilder _pending = new();

    public override void Write(string? message)
    {
        lock (_pending) _pending.Append(message);
    }

    public override void WriteLine(string? message)
    {
        string line;
        lock (_pending)
        {
            line = _pending.Append(message).ToString();
            _pending.Clear();
        }
        Forward(LogType.Log, line);
    }

    public override void TraceEvent(TraceEventCache? eventCache, string source, TraceEventType eventType, int id, string? message) =>
        Forward(TypeOf(eventType), message ?? "");

    public override void TraceEvent(TraceEventCache? eventCache, string source, TraceEventType eventType, int id,
        string? format, params object?[]? args) =>
        Forward(TypeOf(eventType), args is null || args.Length == 0 ? format ?? "" : string.Format(format ?? "", args));

    public override void Fail(string? message, string? detailMessage) =>
        Forward(LogType.Assert, string.IsNullOrEmpty(detailMessage) ? message ?? "" : message + " " + detailMessage);

    private static LogType TypeOf(TraceEventType eventType) => eventType switch
    {
        TraceEventType.Critical or TraceEventType.Error => LogType.Error,
        TraceEventType.Warning => LogType.Warning,
        _ => LogType.Log,
    };

    // A log listener that traces would otherwise loop back here.
    private static void Forward(LogType type, string message)
    {
        if (s_writing) return;
        s_writing = true;
        try
        {
            LogStream.Write(type, message, type is LogType.Error or LogType.Assert ? new StackTrace(3, true).ToString() : "");
        }
        finally
        {
            s_writing = false;
        }
    }
}
