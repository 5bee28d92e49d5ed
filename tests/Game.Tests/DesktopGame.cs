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

    private DesktopGame(IEnumerable<string> arguments, IReadOnlyDictionary<string, string> environment, string? screen = null)
    {
        string program = ProgramPath;
        var start = new ProcessStartInfo(screen is null ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        if (screen is not null)
        {
            foreach (string a in (string[])["-a", "-s", $"-screen 0 {screen}x24 -noreset", "dotnet"]) start.ArgumentList.Add(a);
        }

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

    /// <summary>Started on a virtual screen of its own of <paramref name="width"/> × <paramref name="height"/>, for windows larger than the shared one.</summary>
    public static DesktopGame OnOwnScreen(int width, int height, params string[] arguments) =>
        new(arguments, new Dictionary<string, string>(), $"{width}x{height}");

    public static DesktopGame StartHeadless(params string[] arguments) =>
        new(arguments, new Dictionary<string, string> { ["HALDEN_HEADLESS"] = "1" });

    /// <summary>Completes when the game's scripts have loaded, that is the boot has handed over to the game.</summary>
    public Task Ready => _ready.Task.WaitAsync(TimeSpan.FromSeconds(60));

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
