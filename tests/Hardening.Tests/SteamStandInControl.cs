/*
 * Passes scripted login answers from managed tests to a native library and tells the runtime where
 * to load that library from.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Halden.Tests.Support;

namespace Hardening.Tests;

/// <summary>Scripts the answers of the Steam plug-in's stand-in built from native/steam, and makes it resolvable for the bridge.</summary>
internal static partial class SteamStandInControl
{
    private const string Library = "VedevEvavODUVIR";

    /// <summary>
    /// A static constructor runs before the first member is used, so this resolver is in place only
    /// once Reset or ScriptLogin has been called.
    /// </summary>
    static SteamStandInControl() => AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;

    public static void Reset() => sgxtest_reset();

    public static void ScriptLogin(int code, string res) => sgxtest_script_login(code, res);

    /// <summary>
    /// Zero for another name leaves it to the runtime's remaining resolvers.
    /// </summary>
    private static IntPtr Resolve(Assembly assembly, string name) =>
        name == Library ? NativeLibrary.Load(RepoPaths.NativeLibrary(Library)) : IntPtr.Zero;

    [LibraryImport(Library)]
    private static partial void sgxtest_reset();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void sgxtest_script_login(int code, string res);
}
