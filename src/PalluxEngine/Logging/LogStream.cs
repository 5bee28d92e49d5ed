using System.Diagnostics;
using PalluxEngine.Events;

namespace PalluxEngine.Logging;

/// <summary>
/// The engine's log stream. Every call may come from any thread; listeners of <see cref="MessageThreaded"/>
/// run on the logging thread, each in turn, and one failing listener does not keep the entry from the others.
/// <see cref="System.Diagnostics.Trace"/> output reaches it too, once the stream has been used.
/// </summary>
public static class LogStream
{
    // Trace output of engine-free libraries joins the stream from the first use of the log on.
    static LogStream() => System.Diagnostics.Trace.Listeners.Add(new TraceToLogStream());

    /// <summary>Raised for every entry with (message, stack trace, type) on the thread that logged it.</summary>
    public static event LogMessageHandler? MessageThreaded
    {
        add => AtomicHandlers.Add(ref Engine.State.Log.Threaded, value);
        remove => AtomicHandlers.Remove(ref Engine.State.Log.Threaded, value);
    }

    /// <summary>Also write entries to stdout (logs) and stderr (the rest). Off by default.</summary>
    public static bool EchoToConsole
    {
        get => Engine.State.Log.EchoToConsole;
        set => Engine.State.Log.EchoToConsole = value;
    }

    /// <summary>Capture a stack trace for ordinary and warning entries too; errors and asserts always get one.</summary>
    public static bool CaptureStackTraces
    {
        get => Engine.State.Log.CaptureStackTraces;
        set => Engine.State.Log.CaptureStackTraces = value;
    }

    public static void Log(object? message) => WriteCaptured(LogType.Log, message);

    public static void Warning(object? message) => WriteCaptured(LogType.Warning, message);

    public static void Error(object? message) => WriteCaptured(LogType.Error, message);

    /// <summary>Logs the exception as "Type: message" with its own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");
    }

    /// <summary>Logs an assert entry when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (condition) return;
        Write(LogType.Assert, message is null ? "Assertion failed" : "Assertion failed: " + message, Trace());
    }

    /// <summary>Writes one entry as given.</summary>
    public static void Write(LogType type, string message, string stackTrace)
    {
        LogState state = Engine.State.Log;
        if (state.EchoToConsole) Echo(state, type, message);
        LogMessageHandler? handlers = AtomicHandlers.Read(ref state.Threaded);
        if (handlers is null) return;
        foreach (LogMessageHandler handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(message, stackTrace, type);
            }
            catch (Exception ex)
            {
                // A listener must not break logging for the caller or the other listeners.
                Console.Error.WriteLine("log listener failed: " + ex);
            }
        }
    }

    private static void WriteCaptured(LogType type, object? message)
    {
        bool capture = type is LogType.Error or LogType.Assert || Engine.State.Log.CaptureStackTraces;
        Write(type, message?.ToString() ?? "Null", capture ? Trace() : "");
    }

    private static string Trace() => new StackTrace(2, true).ToString();

    private static void Echo(LogState state, LogType type, string message)
    {
        lock (state.EchoLock)
        {
            if (type == LogType.Log) Console.Out.WriteLine(message);
            else Console.Error.WriteLine("[" + type + "] " + message);
        }
    }
}
