/*
 * Runs a child program and lets a test wait for particular lines of its output. Standard output
 * arrives line by line on a background thread, which stores each line and completes the waits it
 * matches; standard error is gathered whole and handed out by ExitedAsync. The lock on _lines
 * guards both the lines and the waits.
 */
using System.Diagnostics;

namespace Halden.Online.Tests.Support;

/// <summary>A program started by a test, its output collected by line; ended by its own PID, never by name.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    /// <summary>
    /// Entries stay after they are met, so a later line may match again; TrySetResult then does
    /// nothing, and the first match stands.
    /// </summary>
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Found)> _waits = [];
    private readonly Task<string> _errors;

    public ChildProcess(string file, IEnumerable<string> arguments, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream and is not an empty line.
            if (e.Data is null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                foreach (var (match, found) in _waits)
                {
                    if (match(e.Data)) found.TrySetResult(e.Data);
                }
            }
        };
        _process.BeginOutputReadLine();
        // Reading starts at once, since a child that fills an undrained error pipe would block.
        _errors = _process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public string Output => string.Join("\n", Lines);

    /// <summary>The first line (already written or to come) that <paramref name="match"/> accepts.</summary>
    public Task<string> LineAsync(Func<string, bool> match, TimeSpan timeout)
    {
        // Searching old lines and registering the wait happen under one lock, so a line cannot
        // arrive between the two and be missed.
        lock (_lines)
        {
            foreach (string line in _lines)
            {
                if (match(line)) return Task.FromResult(line);
            }

            // Without this option, the waiter's code could run inside the output handler while it
            // holds the lock.
            var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waits.Add((match, found));
            return found.Task.WaitAsync(timeout);
        }
    }

    public async Task<(int ExitCode, string Errors)> ExitedAsync(TimeSpan timeout)
    {
        // Running out of time throws TimeoutException but leaves the process running until Kill or
        // Dispose.
        await _process.WaitForExitAsync().WaitAsync(timeout);
        return (_process.ExitCode, await _errors);
    }

    /// <summary>SIGKILL, as a crash would end it.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // Killing doesn't wait for the end, so this gives the process up to 5 seconds to be gone
        // before HasExited is read.
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
