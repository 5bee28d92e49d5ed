using System.Diagnostics;

namespace Halden.Game.Tests;

/// <summary>The built desktop program, started with the game packed, as a user runs it; its output collected by line.</summary>
internal sealed class DesktopGame : IDisposable
{
    public const string ReadyLine = "lua: match rules loaded";

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<string> _errors;

    private DesktopGame(IEnumerable<string> arguments, IReadOnlyDictionary<string, string> environment)
    {
        string program = ProgramPath;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        start.ArgumentList.Add(program);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        foreach ((string name, string value) in environment) start.Environment[name] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException("the desktop program did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
            if (e.Data.Contains(ReadyLine, StringComparison.Ordinal)) _ready.TrySetResult();
        };
        _process.BeginOutputReadLine();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Desktop.dll in its own build output beside this test's, with the game in its hotfix/ folder.</summary>
    public static string ProgramPath
    {
        get
        {
            var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string built = Path.Combine(tests.Parent!.Parent!.FullName, "Desktop", tests.Name, "Desktop.dll");
            if (!File.Exists(built)) throw new FileNotFoundException("build src/Desktop first", built);
            if (!File.Exists(Path.Combine(Path.GetDirectoryName(built)!, "hotfix", "Game.dll")))
                throw new InvalidOperationException("the desktop program packs another hot-update assembly than the game");
            return built;
        }
    }

    public static DesktopGame Start(params string[] arguments) => new(arguments, new Dictionary<string, string>());

    public static DesktopGame StartHeadless(params string[] arguments) =>
        new(arguments, new Dictionary<string, string> { ["HALDEN_HEADLESS"] = "1" });

    /// <summary>Completes when the game's scripts have loaded, that is the boot has handed over to the game.</summary>
    public Task Ready => _ready.Task.WaitAsync(TimeSpan.FromSeconds(60));

    /// <summary>Lines of output so far: a mark to wait for a line after.</summary>
    public int Mark
    {
        get
        {
            lock (_lines) return _lines.Count;
        }
    }

    /// <summary>Waits for a line after <paramref name="mark"/> containing <paramref name="text"/> and returns it.</summary>
    public Task<string> WaitFor(string text, int mark = 0, double seconds = 60) =>
        WaitFor(line => line.Contains(text, StringComparison.Ordinal), text, mark, seconds);

    /// <summary>Waits for a line after <paramref name="mark"/> that matches <paramref name="pattern"/> and returns it.</summary>
    public Task<string> WaitForMatch(string pattern, int mark = 0, double seconds = 60) =>
        WaitFor(line => System.Text.RegularExpressions.Regex.IsMatch(line, pattern), pattern, mark, seconds);

    private async Task<string> WaitFor(Func<string, bool> wanted, string text, int mark, double seconds)
    {
        var timeout = TimeSpan.FromSeconds(seconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            lock (_lines)
            {
                for (int i = mark; i < _lines.Count; i++)
                {
                    if (wanted(_lines[i])) return _lines[i];
                }
            }

            if (_process.HasExited) break;
            await Task.Delay(50);
        }

        throw new TimeoutException($"no line with \"{text}\" after line {mark}:\n{Output}");
    }

    /// <summary>The lines after <paramref name="mark"/> containing <paramref name="text"/>.</summary>
    public IReadOnlyList<string> LinesWith(string text, int mark = 0)
    {
        lock (_lines) return [.. _lines.Skip(mark).Where(l => l.Contains(text, StringComparison.Ordinal))];
    }

    public string Output
    {
        get
        {
            lock (_lines) return string.Join("\n", _lines);
        }
    }

    /// <summary>Waits for the program to end and returns its exit code and standard error.</summary>
    public async Task<(int ExitCode, string Errors)> Exited(TimeSpan timeout)
    {
        await _process.WaitForExitAsync().WaitAsync(timeout);
        return (_process.ExitCode, await _errors);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
