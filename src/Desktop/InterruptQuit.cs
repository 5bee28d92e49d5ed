using System.Runtime.InteropServices;
using PalluxEngine.App;
using PalluxEngine.Scene;

namespace Halden.Desktop;

/// <summary>
/// Turns Ctrl-C and SIGTERM into a quit at the next frame, so the program ends as it does at its last frame
/// (screenshot saved, embedded server stopped) with exit code 130 or 143. A second signal ends the process at once.
/// </summary>
public sealed class InterruptQuit : SceneComponent
{
    public const int ExitInterrupted = 130;
    public const int ExitTerminated = 143;

    private static volatile int s_exitCode;

    /// <summary>Catches the signals until disposed; the component on a kept object turns them into the quit.</summary>
    public static IDisposable Listen()
    {
        var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Request(context, ExitInterrupted));
        var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Request(context, ExitTerminated));
        var keeper = new SceneObject(nameof(InterruptQuit));
        keeper.Add<InterruptQuit>();
        World.KeepAcrossLoads(keeper);
        return new Registrations(interrupt, terminate);
    }

    public override void OnFrame()
    {
        int code = s_exitCode;
        if (code != 0) AppInfo.Quit(code);
    }

    private static void Request(PosixSignalContext context, int exitCode)
    {
        // The first signal is handled on the main thread at the next frame; the second one is left to end the process.
        if (s_exitCode != 0) return;
        context.Cancel = true;
        s_exitCode = exitCode;
    }

    private sealed class Registrations(PosixSignalRegistration interrupt, PosixSignalRegistration terminate) : IDisposable
    {
        public void Dispose()
        {
            interrupt.Dispose();
            terminate.Dispose();
        }
    }
}
