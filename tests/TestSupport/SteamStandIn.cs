using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
namespace Halden.Tests.Support;

/// <summary>
/// The plug-in library's stand-in built from native/steam (cmake puts it in native/build/lib): makes it
/// resolvable for the bridge and scripts its answers.
/// </summary>
public static partial class SteamStandIn
{
    private const string Library = "VedevEvavODUVIR";

    static SteamStandIn() => AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;

    /// <summary>Forgets scripts, pending answers, counters and the call journal.</summary>
    public static void Reset() => sgxtest_reset();

    public static void ScriptLogin(int code, string res) => sgxtest_script_login(code, res);

    public static void ScriptOrder(int code, string res) => sgxtest_script_order(code, res);

    public static void SetFlags(bool loggedOn, bool inputInit) => sgxtest_set_flags(loggedOn ? 1 : 0, inputInit ? 1 : 0);

    public static int PumpCount => sgxtest_pump_count();

    public static int PendingCount => sgxtest_pending_count();

    /// <summary>One entry per call into the library since the last reset, e.g. "sgx_init(7,steam)".</summary>
    public static string[] Journal =>
        (Marshal.PtrToStringUTF8(sgxtest_journal()) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static IntPtr Resolve(Assembly assembly, string name) =>
        name == Library ? NativeLibrary.Load(RepoPaths.NativeLibrary(Library)) : IntPtr.Zero;

    [LibraryImport(Library)]
    private static partial void sgxtest_reset();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void sgxtest_script_login(int code, string res);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void sgxtest_script_order(int code, string res);

    [LibraryImport(Library)]
    private static partial void sgxtest_set_flags(int loggedOn, int inputInit);

    [LibraryImport(Library)]
    private static partial int sgxtest_pump_count();

    [LibraryImport(Library)]
    private static partial int sgxtest_pending_count();

    [LibraryImport(Library)]
    private static partial IntPtr sgxtest_journal();
}
