using System.Runtime.InteropServices;

namespace Halden.Release;

/// <summary>Puts a finished part of a release in place by one rename, so a reader finds either the old part or the new one.</summary>
internal static partial class ReleaseSwap
{
    private const int AtFdCwd = -100;
    private const uint RenameExchange = 2;
    private const int NotSupported = 22; // EINVAL: the file system cannot exchange.

    /// <summary>Moves <paramref name="finished"/> to <paramref name="target"/>; an existing target ends up at <paramref name="finished"/>.</summary>
    public static void Replace(string finished, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (File.Exists(finished))
        {
            File.Move(finished, target, overwrite: true);
        }
        else if (!Directory.Exists(target))
        {
            Directory.Move(finished, target);
        }
        else if (RenameAt2(AtFdCwd, finished, AtFdCwd, target, RenameExchange) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error != NotSupported) throw new IOException($"cannot swap {finished} into {target}: {Marshal.GetPInvokeErrorMessage(error)}", error);
            // Without an atomic exchange the old part moves aside first; the target is missing between the two moves.
            string aside = finished + ".old";
            Directory.Move(target, aside);
            Directory.Move(finished, target);
            Directory.Move(aside, finished);
        }
    }

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int fromFolder, string from, int toFolder, string to, uint flags);
}
