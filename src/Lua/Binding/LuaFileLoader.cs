using System.Buffers;
using System.IO.Compression;
using System.Reflection;

namespace Lua.Binding;

/// <summary>
/// Reads scripts for the Lua states: from folders through search patterns ("dir/?.lua"), then from script bundles
/// (a zip file, an in-memory name-to-bytes map or an assembly's embedded resources), each known by a bundle name.
/// One loader is the process-wide <see cref="Current"/>. A file name is a module name ("game.main") or a path
/// ("game/main.lua"); both name the bundle entry "game/main.lua".
/// </summary>
public class LuaFileLoader
{
    private const string Extension = ".lua";
    private static LuaFileLoader? s_current;
    private static readonly SearchValues<char> s_refused = SearchValues.Create(
        "\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\v\f\r\u000e\u000f\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f\u007f:?");

    private readonly List<string> _searchPaths = [];
    private readonly List<KeyValuePair<string, IReadOnlyDictionary<string, byte[]>>> _bundles = [];

    /// <summary>The loader every state reads through; a plain loader until one is installed.</summary>
    public static LuaFileLoader Current => s_current ??= new LuaFileLoader();

    /// <summary>Makes <paramref name="loader"/> the process-wide loader.</summary>
    public static void SetCurrent(LuaFileLoader loader) => s_current = loader ?? throw new ArgumentNullException(nameof(loader));

    /// <summary>Search patterns in search order.</summary>
    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Bundle names in search order.</summary>
    public IEnumerable<string> BundleNames => _bundles.Select(bundle => bundle.Key);

    /// <summary>The search pattern of a directory: forward slashes, one separator, then "?.lua".</summary>
    public static string ToPattern(string directory)
    {
        if (directory.Contains("?.lua", StringComparison.Ordinal)) return directory;
        string path = directory.Replace('\\', '/');
        return path.Length == 0 || path.EndsWith('/') ? path + "?.lua" : path + "/?.lua";
    }

    /// <summary>Adds a search pattern at the end (or the front); a pattern already present is not added twice.</summary>
    public void AddSearchPath(string pattern, bool front = false)
    {
        if (_searchPaths.Contains(pattern)) return;
        if (front) _searchPaths.Insert(0, pattern);
        else _searchPaths.Add(pattern);
    }

    public bool RemoveSearchPath(string pattern) => _searchPaths.Remove(pattern);

    /// <summary>Adds the zip file as a bundle named after the file without its extension.</summary>
    public void AddBundle(string zipPath) => AddBundle(Path.GetFileNameWithoutExtension(zipPath), zipPath);

    public void AddBundle(string name, string zipPath)
    {
        using FileStream stream = File.OpenRead(zipPath);
        AddBundle(name, stream);
    }

    /// <summary>Adds the scripts of a zip archive (entries "x/y.lua", or "x/y.lua.bytes").</summary>
    public void AddBundle(string name, Stream zip)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            using Stream content = entry.Open();
            using var buffer = new MemoryStream();
            content.CopyTo(buffer);
            files[EntryKey(entry.FullName)] = buffer.ToArray();
        }
        AddBundle(name, files);
    }

    /// <summary>Adds scripts held in memory, keyed by their path inside the bundle ("x/y.lua").</summary>
    public void AddBundle(string name, IReadOnlyDictionary<string, byte[]> files)
    {
        var copy = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in files) copy[EntryKey(path)] = bytes;
        RemoveBundle(name);
        _bundles.Add(new(name, copy));
    }

    /// <summary>Adds the embedded resources of <paramref name="assembly"/> whose names start with <paramref name="prefix"/> (the rest is the path).</summary>
    public void AddBundle(string name, Assembly assembly, string prefix)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal)) continue;
            using Stream content = assembly.GetManifestResourceStream(resource)!;
            using var buffer = new MemoryStream();
            content.CopyTo(buffer);
            files[resource[prefix.Length..]] = buffer.ToArray();
        }
        AddBundle(name, files);
    }

    /// <summary>Drops the bundle of that name; false when there is none.</summary>
    public bool RemoveBundle(string name) => _bundles.RemoveAll(bundle => bundle.Key == name) > 0;

    /// <summary>
    /// Where the file is found: a full path on disk inside a search folder, or "bundle:entry"; null when nowhere,
    /// and for a name that is no module path inside a folder (see <see cref="ModulePath"/>).
    /// </summary>
    public string? FindFile(string fileName)
    {
        string? module = ModulePath(fileName);
        if (module is null) return null;
        foreach (string pattern in _searchPaths)
        {
            string? path = FolderFile(pattern, module);
            if (path is not null) return path;
        }
        string entry = module + Extension;
        foreach (var (name, files) in _bundles)
        {
            if (files.ContainsKey(entry)) return name + ":" + entry;
        }
        return null;
    }

    public bool HasFile(string fileName) => FindFile(fileName) is not null;

    /// <summary>The file's bytes, or null when it is found nowhere.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        string? module = ModulePath(fileName);
        if (module is null) return null;
        foreach (string pattern in _searchPaths)
        {
            string? path = FolderFile(pattern, module);
            if (path is not null) return File.ReadAllBytes(path);
        }
        string entry = module + Extension;
        foreach (var (_, files) in _bundles)
        {
            if (files.TryGetValue(entry, out byte[]? bytes)) return bytes;
        }
        return null;
    }

    /// <summary>Drops the bundles named by the entries.</summary>
    public virtual void RemoveLuaBundle(string[] bundleNames)
    {
        foreach (string name in bundleNames) RemoveBundle(name);
    }

    /// <summary>
    /// "a.b" and "a/b.lua" both give "a/b". Null for a name that could leave the folder or bundle it is looked up
    /// in: empty, rooted ("/x", "C:x", "\\host\x"), with an empty, "." or ".." segment, or with a control
    /// character, ':' or '?'.
    /// </summary>
    internal static string? ModulePath(string fileName)
    {
        string path = fileName.Replace('\\', '/');
        path = path.EndsWith(Extension, StringComparison.Ordinal) ? path[..^Extension.Length] : path.Replace('.', '/');
        if (path.Length == 0 || path.AsSpan().IndexOfAny(s_refused) >= 0) return null;
        foreach (Range range in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> segment = path.AsSpan(range);
            if (segment.IsEmpty || segment is "." or "..") return null;
        }
        return path;
    }

    /// <summary>The pattern's file for the module when it exists as a regular file under the pattern's folder.</summary>
    private static string? FolderFile(string pattern, string module)
    {
        int hole = pattern.IndexOf('?', StringComparison.Ordinal);
        if (hole < 0) return null;
        string path = string.Concat(pattern.AsSpan(0, hole), module, pattern.AsSpan(hole + 1));
        if (!File.Exists(path)) return null;
        string folder = Path.GetFullPath(hole == 0 ? "." : pattern[..hole]);
        string full = Path.GetFullPath(path);
        return full.StartsWith(Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    private static string EntryKey(string path)
    {
        string key = path.Replace('\\', '/');
        return key.EndsWith(".lua.bytes", StringComparison.Ordinal) ? key[..^".bytes".Length] : key;
    }
}
