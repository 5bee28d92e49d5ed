using Halden.Boot;
using PalluxEngine.Logging;

namespace Halden.Desktop;

/// <summary>
/// Writes every engine log entry to standard output as "Log: ", "Warning: ", "Error: ", "Assert: " or
/// "Exception: " + text, and every dialog shown as "dialog: " + text, one line each (line breaks inside a
/// text are written as "\n"), so operators see why a start stopped.
/// </summary>
public sealed class StandardOutputEcho : IDisposable
{
    private readonly TextWriter _output;
    private readonly Lock _lock = new();

    public StandardOutputEcho(TextWriter output)
    {
        _output = output;
        LogStream.MessageThreaded += OnLog;
        DialogView.Shown += OnDialog;
    }

    public void Dispose()
    {
        LogStream.MessageThreaded -= OnLog;
        DialogView.Shown -= OnDialog;
    }

    /// <summary>The line written for a log entry.</summary>
    public static string LineOf(LogType type, string message) => type + ": " + OneLine(message);

    private void OnLog(string message, string stackTrace, LogType type) => Write(LineOf(type, message));

    private void OnDialog(string text) => Write("dialog: " + OneLine(text));

    private void Write(string line)
    {
        lock (_lock) _output.WriteLine(line);
    }

    private static string OneLine(string text) => text.Replace("\r\n", "\\n").Replace('\r', '\n').Replace("\n", "\\n");
}
