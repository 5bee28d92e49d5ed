using System.Diagnostics;

namespace Halden.Desktop.Tests;

/// <summary>Runs the built desktop program from the test's output folder and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    /// <summary>The program in its own build output (with its hotfix/ folder), as a user runs it.</summary>
    public static string ProgramPath
    {
        get
        {
            var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string built = Path.Combine(tests.Parent!.Parent!.FullName, "Desktop", tests.Name, "Desktop.dll");
            return File.Exists(built) ? built : throw new FileNotFoundException("build src/Desktop first", built);
        }
    }

    /// <summary>The folder the program runs from.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(ProgramPath)!;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Starts the program with <paramref name="arguments"/>. With <paramref name="display"/> it needs a
    /// display: the current one, or a virtual one through xvfb-run when there is none. Without, the
    /// display variables are removed from its environment.
    /// </summary>
    public static Outcome Run(bool display, params string[] arguments) => Start(display, null, arguments);

    /// <summary>Without a display but with DISPLAY set to <paramref name="displayName"/>.</summary>
    public static Outcome RunOnDisplay(string displayName, params string[] arguments) => Start(false, displayName, arguments);

    private static Outcome Start(bool display, string? displayName, string[] arguments)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = ProgramFolder,
        };
        if (display && !HasDisplay)
        {
            start.FileName = "xvfb-run";
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        if (!display)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (displayName is not null) start.Environment["DISPLAY"] = displayName;

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not finish within two minutes");
        }
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }
}
