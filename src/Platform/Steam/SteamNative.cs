using System.Runtime.InteropServices;

namespace SteamPlugin;

/// <summary>
/// The plug-in library's exports. Strings go out as NUL-terminated UTF-8 valid for the call; bools travel as
/// 32-bit integers. Hosts make "VedevEvavODUVIR" resolvable (beside the program, on the loader's search path,
/// or through <c>AssemblyLoadContext.ResolvingUnmanagedDll</c>).
/// </summary>
internal static unsafe partial class SteamNative
{
    public const string Library = "VedevEvavODUVIR";

    [LibraryImport(Library)]
    public static partial void sgx_SetIsDebug(int isDebug);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int sgx_init(int gameid, string channel);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void sgx_SetBaseUrl(string url);

    [LibraryImport(Library)]
    public static partial int sgx_SteamUser_BLoggedOn();

    [LibraryImport(Library)]
    public static partial int sgx_SteamInput_Init();

    [LibraryImport(Library)]
    public static partial int sgx_SteamHttp_Login(delegate* unmanaged<int, byte*, int, void> response);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int sgx_SteamHttp_Order(delegate* unmanaged<int, byte*, int, void> response_t, string mchOrderId,
        int itemid, int itemcount, float amount, int qty, string description);

    [LibraryImport(Library)]
    public static partial void sgx_SteamAPI_RunCallbacks();
}
