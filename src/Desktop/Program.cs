/*
 * Passes the arguments to DesktopProgram.Run and returns its result as the exit code.
 */
namespace Halden.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopProgram.Run(args);
}
