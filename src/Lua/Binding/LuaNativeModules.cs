using System.Runtime.InteropServices;

namespace Lua.Binding;

/// <summary>
/// Finds the native Lua modules' openers (<c>luaopen_*</c>). The modules link no Lua core of their own: they take
/// the Lua API from the process, so the core that KeraLua loaded is first made global.
/// </summary>
public static class LuaNativeModules
{
    private const int RtldNow = 2;
    private const int RtldNoLoad = 4;
    private const int RtldGlobal = 0x100;

    private static readonly Dictionary<string, string> s_files = new(StringComparer.Ordinal)
    {
        ["luaopen_cjson"] = "cjson.so",
        ["luaopen_cjson_safe"] = "cjson.so",
        ["luaopen_lpeg"] = "lpeg.so",
        ["luaopen_socket_core"] = "socket/core.so",
        ["luaopen_protobuf_c"] = "libprotobuf_c.so",
    };

    private static readonly Dictionary<string, IntPtr> s_loaded = new(StringComparer.Ordinal);
    private static bool s_coreExported;

    /// <summary>Folders searched in order: the program's own, then the system's Lua 5.4 module folders.</summary>
    public static List<string> SearchDirectories { get; } = DefaultDirectories();

    /// <summary>Names the library file (relative to a search folder) that exports <paramref name="opener"/>.</summary>
    public static void Map(string opener, string relativeFile) => s_files[opener] = relativeFile;

    /// <summary>The address of <paramref name="opener"/>; a <see cref="LuaException"/> when no search folder has it.</summary>
    public static IntPtr Resolve(string opener)
    {
        ExportLuaCore();
        string file = s_files.TryGetValue(opener, out string? mapped)
            ? mapped
            : opener.Replace("luaopen_", "", StringComparison.Ordinal).Replace('_', '/') + ".so";
        foreach (string directory in SearchDirectories)
        {
            string path = Path.Combine(directory, file);
            if (!File.Exists(path)) continue;
            if (!s_loaded.TryGetValue(path, out IntPtr library))
            {
                library = NativeLibrary.Load(path);
                s_loaded[path] = library;
            }
            if (NativeLibrary.TryGetExport(library, opener, out IntPtr address)) return address;
        }
        throw new LuaException($"native Lua opener {opener} not found: no {file} in {string.Join(", ", SearchDirectories)}");
    }

    /// <summary>Reopens KeraLua's Lua core with global symbols, once, so that modules loaded later bind to it.</summary>
    internal static unsafe void ExportLuaCore()
    {
        if (s_coreExported || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("lua54", typeof(KeraLua.Lua).Assembly, null, out IntPtr core))
            throw new LuaException("the Lua core library lua54 is not loaded");
        IntPtr libc = NativeLibrary.Load("libc.so.6");
        var dladdr = (delegate* unmanaged<IntPtr, DlInfo*, int>)NativeLibrary.GetExport(libc, "dladdr");
        var dlopen = (delegate* unmanaged<byte*, int, IntPtr>)NativeLibrary.GetExport(libc, "dlopen");
        DlInfo info;
        if (dladdr(NativeLibrary.GetExport(core, "lua_newstate"), &info) == 0 || info.FileName == null)
            throw new LuaException("cannot locate the Lua core library");
        if (dlopen(info.FileName, RtldNow | RtldGlobal | RtldNoLoad) == IntPtr.Zero)
            throw new LuaException("cannot export the Lua core's symbols");
        s_coreExported = true;
    }

    private static List<string> DefaultDirectories()
    {
        List<string> directories = [AppContext.BaseDirectory];
        string? triplet = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet is not null) directories.Add($"/usr/lib/{triplet}/lua/5.4");
        directories.Add("/usr/local/lib/lua/5.4");
        directories.Add("/usr/lib/lua/5.4");
        return directories;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct DlInfo
    {
        public byte* FileName;
        public IntPtr FileBase;
        public byte* SymbolName;
        public IntPtr SymbolAddress;
    }
}
