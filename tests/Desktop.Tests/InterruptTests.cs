/*
 * Starts the program with no frame limit, waits until its output shows a failed request, sends it
 * a real signal with kill, then checks the exit code and the saved image. It starts the process
 * itself because DesktopProcess.Run returns only after the program has ended.
 */
using System.Diagnostics;

namespace Halden.Desktop.Tests;

/// <summary>Ctrl-C and SIGTERM end a run without --frames the way its last frame would: screenshot saved, exit 128 + signal.</summary>
public sealed class InterruptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-interrupt").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// SIGINT is signal 2 and SIGTERM 15, so the rule gives 130 and 143.
    /// </summary>
    [Theory]
    [InlineData("INT", InterruptQuit.ExitInterrupted)]
    [InlineData("TERM", InterruptQuit.ExitTerminated)]
    public void A_signal_while_the_boot_runs_saves_the_screenshot_and_exits_with_128_plus_the_signal(string signal, int exitCode)
    {
        Assert.True(DesktopProcess.HasDisplay, "run under a display (xvfb-run), so the signal reaches the program itself");
        string shot = Path.Combine(_folder, "last.png");
        // A download server that refuses: the boot retries one second of game time apart, so frames go on meanwhile.
        string streaming = Directory.CreateDirectory(Path.Combine(_folder, "streaming")).FullName;
        File.WriteAllText(Path.Combine(streaming, "data.json"), """{"httpUrl":"http://127.0.0.1:1/","gameWebCfgInterface":"gameWebCfg"}""");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { DesktopProcess.ProgramPath, "--streaming-assets", streaming, "--screenshot", shot },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DesktopProcess.ProgramFolder,
        };
        using var running = new ManualResetEventSlim();
        using var program = new Process { StartInfo = start };
        program.OutputDataReceived += (_, e) =>
        {
            // Data is null once the stream ends, hence the comparison with true. The callback runs
            // on another thread, so an event carries the news to the test.
            if (e.Data?.StartsWith("Error: com.trelwick.lum gm访问读取失败", StringComparison.Ordinal) == true) running.Set();
        };
        // Errors are read and dropped, as a full pipe would block the program.
        program.ErrorDataReceived += (_, _) => { };
        program.Start();
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromMinutes(2)), "the boot made no request");

            using (Process kill = Process.Start("kill", ["-s", signal, program.Id.ToString()]))
                kill.WaitForExit();

            Assert.True(program.WaitForExit(TimeSpan.FromMinutes(1)), "the program did not end on the signal");
            Assert.Equal(exitCode, program.ExitCode);
            Screenshot image = Screenshot.Load(shot);
            // No --size was given, so the image has the default window size.
            Assert.Equal((1280, 720), (image.Width, image.Height));
        }
        finally
        {
            // After a failed assertion the program would run on without end.
            if (!program.HasExited) program.Kill();
        }
    }
}
