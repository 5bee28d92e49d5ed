using System.Runtime.InteropServices;

namespace Halden.MobileUpgrade.Runtime.MobileSDK.AndroidDll;

/// <summary>
/// The native library "bootstrap". Arguments go out as NUL-terminated UTF-8 that we allocate and free around
/// the call; a result is a fresh C-heap string that we copy and release with the C allocator's free (a null
/// result reads as empty). Hosts make the library resolvable (beside the program, or through
/// <c>AssemblyLoadContext.ResolvingUnmanagedDll</c>).
/// </summary>
public static partial class Bootstrap
{
    public const string Library = "bootstrap";

    /// <summary>The device's processor ABI, e.g. "arm64-v8a".</summary>
    public static string get_arch_abi() => Take(GetArchAbi());

    /// <summary>Hands the application's data directory and package path to the library; returns its answer.</summary>
    public static string use_data_dir(string _data_path, string _apk_path)
    {
        ArgumentNullException.ThrowIfNull(_data_path);
        ArgumentNullException.ThrowIfNull(_apk_path);
        return Take(UseDataDir(_data_path, _apk_path));
    }

    private static unsafe string Take(IntPtr result)
    {
        if (result == IntPtr.Zero) return "";
        try
        {
            return Marshal.PtrToStringUTF8(result) ?? "";
        }
        finally
        {
            NativeMemory.Free((void*)result);
        }
    }

    [LibraryImport(Library, EntryPoint = "get_arch_abi")]
    private static partial IntPtr GetArchAbi();

    [LibraryImport(Library, EntryPoint = "use_data_dir", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr UseDataDir(string dataPath, string apkPath);
}
