using System.Reflection;
using Xunit.Sdk;

namespace Halden.Desktop.Tests;

/// <summary>Ctrl-C and SIGTERM end a run without --frames the way its last frame would: screenshot saved, exit 128 + signal.</summary>
public sealed class InterruptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-interrupt").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [SignalData("INT", InterruptQuit.ExitInterrupted)]
    [SignalData("TERM", InterruptQuit.ExitTerminated)]
    public void ASignalWhileTheBootRunsSavesTheScreenshotAndExitsWith128PlusTheSignal(string signal, int exitCode)
    {
        Assert.True(DesktopLaunch.HasDisplay, "run under a display (xvfb-run), so the signal reaches the program itself");
        string shot = Path.Combine(_folder, "last.png");
        // A download server that refuses: the boot retries one second of game time apart, so frames go on meanwhile.
        string streaming = Directory.CreateDirectory(Path.Combine(_folder, "streaming")).FullName;
        File.WriteAllText(Path.Combine(streaming, "data.json"), """{"httpUrl":"http://127.0.0.1:1/","gameWebCfgInterface":"gameWebCfg"}""");
        using DesktopLaunch program = DesktopLaunch.Start("--streaming-assets", streaming, "--screenshot", shot);

        Assert.True(program.WaitForLine("Error: com.trelwick.lum gm访问读取失败", TimeSpan.FromMinutes(2)), "the boot made no request\n" + program.Transcript);
        program.Signal(signal);

        Assert.True(program.WaitForExit(TimeSpan.FromMinutes(1)), "the program did not end on the signal\n" + program.Transcript);
        Assert.Equal(exitCode, program.ExitCode);
        Screenshot image = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    /// <summary>One signal's case; skipped, saying why, for SIGINT when this run ignores it (and so the program would).</summary>
    private sealed class SignalDataAttribute : DataAttribute
    {
        private readonly object[] _row;

        public SignalDataAttribute(string signal, int exitCode)
        {
            _row = [signal, exitCode];
            if (signal == "INT" && InheritedSignals.InterruptIgnored) Skip = InheritedSignals.InterruptIgnoredReason;
        }

        public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [_row];
    }
}
