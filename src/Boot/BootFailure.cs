using System.Reflection;
using PalluxEngine.Logging;

namespace Halden.Boot;

/// <summary>The dialog for an error that ended a boot task before any step showed one, so no start stops silently.</summary>
internal static class BootFailure
{
    /// <summary>A file could not be read or written.</summary>
    public const int FileUnreadable = 6;

    /// <summary>An assembly or a signed file was refused.</summary>
    public const int AssemblyRefused = 7;

    /// <summary>Anything else; the log names the error's type.</summary>
    public const int Unexpected = 1;

    public static void Report(Exception error)
    {
        if (error is TargetInvocationException { InnerException: { } inner }) error = inner;
        // A boot step's own failure has shown its dialog already, or has a retry under way.
        if (error is BootException || DialogView.IsShowingError) return;
        LogStream.Error("com.trelwick.lum boot step failed, " + error.GetType().FullName + ": " + LogQuote.Quote(error.Message));
        DialogView.ShowErrorCodeExit(CodeOf(error));
    }

    public static int CodeOf(Exception error) => error switch
    {
        BadImageFormatException or FileLoadException => AssemblyRefused,
        IOException or UnauthorizedAccessException => FileUnreadable,
        _ => Unexpected,
    };
}
