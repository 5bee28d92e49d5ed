using System.Runtime.InteropServices;

namespace Halden.Release;

/// <summary>
/// Resolves a request path to a regular file under a root without following a symbolic link anywhere below the
/// root, so neither a link out of the root nor a FIFO or device node inside it is ever opened.
/// </summary>
internal static partial class RootedPath
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;
    private const ushort DirectoryType = 0x4000;

    /// <summary>The file's full path, or null when a part is missing, a link or not a folder, or the file is no regular file.</summary>
    public static string? RegularFile(string root, string requestPath)
    {
        string[] segments = requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        string path = root;
        for (int i = 0; i < segments.Length; i++)
        {
            string segment = segments[i];
            if (segment is "." or ".." || segment.Contains('\\') || segment.Contains('\0')) return null;
            path = Path.Combine(path, segment);
            ushort? type = TypeOf(path);
            if (type != (i == segments.Length - 1 ? RegularType : DirectoryType)) return null;
        }
        return path;
    }

    /// <summary>The type bits of the entry itself (a link is not followed), or null when there is none.</summary>
    private static unsafe ushort? TypeOf(string path)
    {
        byte* buffer = stackalloc byte[StatxSize];
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return null;
        return (ushort)(*(ushort*)(buffer + ModeOffset) & TypeMask);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* result);
}
