using System.Diagnostics;

namespace Hardening.Tests;

/// <summary>
/// The built desktop program as a child process, its standard output read line by line as it comes, so a
/// test can kill it (SIGKILL) at a chosen line or stop it once it has loaded.
/// </summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private DesktopRun(Process process) => _process = process;

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static DesktopRun Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var run = new DesktopRun(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (run._lines)
            {
                run._lines.Add(e.Data);
                Monitor.PulseAll(run._lines);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (run._lines) run._lines.Add("stderr: " + e.Data);
        };
        process.Exited += (_, _) => run._exited.TrySetResult();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    public string[] Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until <paramref name="done"/> holds for the lines so far, or the program ends, or <paramref name="timeout"/> passes.</summary>
    public bool WaitFor(Func<string[], bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (done(Lines)) return true;
            if (_process.HasExited)
            {
                _process.WaitForExit(); // drains the output
                return done(Lines);
            }
            // Woken by the next line; the bound only notices an exit that prints nothing more.
            lock (_lines) Monitor.Wait(_lines, TimeSpan.FromMilliseconds(50));
        }
        return false;
    }

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: false);
        _exited.Task.Wait(TimeSpan.FromSeconds(10));
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
