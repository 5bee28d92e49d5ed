using System.Diagnostics;

namespace Halden.Tests.Support;

/// <summary>How a <see cref="DesktopLaunch"/> starts the program.</summary>
public sealed record DesktopStart
{
    /// <summary>Desktop.dll to run; the program of its own build output (<see cref="DesktopLaunch.BuiltProgram"/>) unless set.</summary>
    public string? Program { get; init; }

    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Variables set for the program; a null value removes the variable.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    /// <summary>Runs the program under xvfb-run when the test itself has no display.</summary>
    public bool VirtualDisplayWhenNone { get; init; }

    /// <summary>
    /// Runs a copy of the program (<see cref="DesktopLaunch.CopyProgram"/>) on a <see cref="PrivateXServer"/> of
    /// its own, with a user data folder of its own (XDG_DATA_HOME, where the default persistent data lives), all
    /// gone with it: its window shares no screen with the test's windows or real pointer input, and runs side by
    /// side neither pack nor stage into one folder.
    /// </summary>
    public bool Isolated { get; init; }

    /// <summary>The size of an <see cref="Isolated"/> run's X screen.</summary>
    public (int Width, int Height) Screen { get; init; } = (1280, 720);
}

/// <summary>
/// The built desktop program as a child process, as a user runs it: its standard output and error read line by
/// line as they come, so a test can wait for a line, signal or kill it, or let it run to its end.
/// </summary>
public sealed class DesktopLaunch : IDisposable
{
    /// <summary>Environment of a run nobody watches (the game then plays the computer against itself).</summary>
    public const string HeadlessVariable = "HALDEN_HEADLESS";

    /// <summary>The folder beside itself where the program packs the releases it serves.</summary>
    public const string ReleasesFolder = "release";

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PrivateXServer? _display;
    private readonly string? _isolation;

    private DesktopLaunch(DesktopStart options)
    {
        string program = options.Program ?? BuiltProgram;
        if (options.Isolated)
        {
            _isolation = Directory.CreateTempSubdirectory("desktop-isolated-").FullName;
            CopyDevelopmentKey(program, _isolation);
            program = CopyProgram(program, Path.Combine(_isolation, "program"));
            _display = new PrivateXServer(options.Screen.Width, options.Screen.Height);
        }
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        if (options.VirtualDisplayWhenNone && !HasDisplay)
        {
            start.FileName = "xvfb-run";
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "dotnet" }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(program);
        foreach (string a in options.Arguments) start.ArgumentList.Add(a);
        foreach ((string name, string? value) in options.Environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        if (_display is not null)
        {
            start.Environment["DISPLAY"] = _display.DisplayName;
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(_isolation!, "data")).FullName;
        }
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Add(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_errors, e.Data);
        _process.Exited += (_, _) => _exited.TrySetResult();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Desktop.dll in its own build output beside this test's (with the game in its hotfix/ folder).</summary>
    public static string BuiltProgram
    {
        get
        {
            var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string built = Path.Combine(tests.Parent!.Parent!.FullName, "Desktop", tests.Name, "Desktop.dll");
            return File.Exists(built) ? built : throw new FileNotFoundException("build src/Desktop first", built);
        }
    }

    /// <summary>The copy of Desktop.dll in the test's own output, which boots whatever that output's hotfix/ folder holds.</summary>
    public static string ProgramInTestOutput => Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

    /// <summary>True when a display is named for the test (and so for the programs it starts).</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Environment that takes every display away.</summary>
    public static IReadOnlyDictionary<string, string?> NoDisplay { get; } =
        new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>The folder <see cref="BuiltProgram"/> runs from.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(BuiltProgram)!;

    public static DesktopLaunch Start(DesktopStart options) => new(options);

    /// <summary>The built program on the test's display.</summary>
    public static DesktopLaunch Start(params string[] arguments) => new(new DesktopStart { Arguments = arguments });

    /// <summary>The built program, <see cref="DesktopStart.Isolated"/>, told that nobody watches (<see cref="HeadlessVariable"/>).</summary>
    public static DesktopLaunch StartHeadless(params string[] arguments) => new(new DesktopStart
    {
        Arguments = arguments,
        Environment = new Dictionary<string, string?> { [HeadlessVariable] = "1" },
        Isolated = true,
    });

    /// <summary>The built program, <see cref="DesktopStart.Isolated"/>.</summary>
    public static DesktopLaunch StartIsolated(params string[] arguments) =>
        new(new DesktopStart { Arguments = arguments, Isolated = true });

    /// <summary>
    /// Copies the folder of <paramref name="program"/> into <paramref name="folder"/>, without the releases it packed
    /// beside itself (its "release" folder), and returns the copy's program. A test that removes what the program
    /// leaves there then pulls nothing from under other runs.
    /// </summary>
    public static string CopyProgram(string program, string folder)
    {
        string source = Path.GetDirectoryName(program)!;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith(ReleasesFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string target = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return Path.Combine(folder, Path.GetFileName(program));
    }

    /// <summary>
    /// The program looks for the development signing key in the folders above itself; a copy outside the checkout
    /// gets the key of the checkout it was built in.
    /// </summary>
    private static void CopyDevelopmentKey(string program, string isolation)
    {
        string key = Path.Combine("artifacts", "signing", "release-private.pem");
        for (var folder = new DirectoryInfo(Path.GetDirectoryName(program)!); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, key);
            if (!File.Exists(candidate)) continue;
            string target = Path.Combine(isolation, key);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(candidate, target);
            return;
        }
    }

    /// <summary>The copy in the test's output (<see cref="ProgramInTestOutput"/>) on the test's display.</summary>
    public static DesktopLaunch StartInTestOutput(params string[] arguments) =>
        new(new DesktopStart { Program = ProgramInTestOutput, Arguments = arguments });

    /// <summary>The built program to its end on the test's display, or a virtual one when the test has none.</summary>
    public static Outcome Run(params string[] arguments) => Run(new DesktopStart { Arguments = arguments, VirtualDisplayWhenNone = true });

    /// <summary>The built program to its end with no display named.</summary>
    public static Outcome RunWithoutDisplay(params string[] arguments) => Run(new DesktopStart { Arguments = arguments, Environment = NoDisplay });

    /// <summary>The built program to its end with DISPLAY set to <paramref name="displayName"/> and no other display.</summary>
    public static Outcome RunOnDisplay(string displayName, params string[] arguments) => Run(new DesktopStart
    {
        Arguments = arguments,
        Environment = new Dictionary<string, string?> { ["DISPLAY"] = displayName, ["WAYLAND_DISPLAY"] = null },
    });

    /// <summary>Runs the program to its end (at most <paramref name="timeout"/>, two minutes by default).</summary>
    public static Outcome Run(DesktopStart options, TimeSpan? timeout = null)
    {
        using var launch = new DesktopLaunch(options);
        TimeSpan limit = timeout ?? TimeSpan.FromMinutes(2);
        if (!launch.WaitForExit(limit))
            throw new TimeoutException($"the desktop program did not finish within {limit.TotalSeconds:0} s\n{launch.Output}\n{launch.Errors}");
        return new Outcome(launch.ExitCode, launch.Output, launch.Errors);
    }

    public int Id => _process.Id;

    /// <summary>The X display of an <see cref="DesktopStart.Isolated"/> run; null when the program is on the test's own.</summary>
    public string? DisplayName => _display?.DisplayName;

    /// <summary>Lines of standard output so far.</summary>
    public string[] Lines
    {
        get
        {
            lock (_output) return [.. _output];
        }
    }

    public string Output => string.Join("\n", Lines);

    public string Errors
    {
        get
        {
            lock (_errors) return string.Join("\n", _errors);
        }
    }

    /// <summary>Both streams, for a failure message.</summary>
    public string Transcript => Output + "\nstandard error:\n" + Errors;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until <paramref name="done"/> holds for the output lines so far, or the program ends, or <paramref name="timeout"/> passes.</summary>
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
            lock (_output) Monitor.Wait(_output, TimeSpan.FromMilliseconds(50));
        }
        return false;
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>.</summary>
    public bool WaitForLine(string text, TimeSpan timeout) =>
        WaitFor(lines => lines.Any(l => l.Contains(text, StringComparison.Ordinal)), timeout);

    /// <summary><see cref="WaitForLine"/> off the test's thread.</summary>
    public Task<bool> WaitForLineAsync(string text, TimeSpan timeout) => Task.Run(() => WaitForLine(text, timeout));

    /// <summary>Waits for the end of the program and of its output.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>Waits for the program to end; its exit code and standard error.</summary>
    public async Task<(int ExitCode, string Errors)> Exited(TimeSpan timeout)
    {
        try
        {
            await _exited.Task.WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"the desktop program did not end within {timeout.TotalSeconds:0} s\n{Transcript}");
        }
        _process.WaitForExit();
        return (_process.ExitCode, Errors);
    }

    /// <summary>Sends a signal by name (INT, TERM, ...) with kill(1).</summary>
    public void Signal(string name)
    {
        using Process kill = Process.Start("kill", ["-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _exited.Task.Wait(TimeSpan.FromSeconds(10));
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        _display?.Dispose();
        if (_isolation is not null) Directory.Delete(_isolation, recursive: true);
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    public sealed record Outcome(int ExitCode, string Output, string Error);
}
