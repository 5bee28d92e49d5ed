using Halden.Boot;
using PalluxEngine.App;

namespace Halden.Desktop;

/// <summary>
/// With <c>--quit-on-error-dialog</c>: once an error dialog is up the run ends after that frame, as at its last
/// frame, with the dialog left on screen (so exit code 1), instead of waiting for <c>--frames</c> or its OK.
/// </summary>
public static class ErrorDialogQuit
{
    /// <summary>Quits on the first error dialog shown until disposed.</summary>
    public static IDisposable Listen()
    {
        DialogView.Shown += OnShown;
        return new Subscription();
    }

    private static void OnShown(string text)
    {
        if (DialogView.IsShowingError) AppInfo.Quit(DesktopProgram.ExitErrorDialog);
    }

    private sealed class Subscription : IDisposable
    {
        public void Dispose() => DialogView.Shown -= OnShown;
    }
}
