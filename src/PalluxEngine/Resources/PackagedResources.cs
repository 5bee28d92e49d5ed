using PalluxEngine.Json;

namespace PalluxEngine.Resources;

/// <summary>
/// Resources packaged with the application, by name. A name is a path relative to the "Resources" folder of
/// <see cref="Root"/>, with or without its extension (".txt", ".json", ".bytes" are tried in that order).
/// Resources registered in memory take precedence. The built-in font is named <see cref="BuiltinFontName"/>.
/// </summary>
public static class PackagedResources
{
    public const string BuiltinFontName = "LegacyRuntime.ttf";
    public const string BuiltinFontFile = "fonts/wqy-microhei.ttc";

    private static readonly string[] s_extensions = ["", ".txt", ".json", ".bytes"];

    /// <summary>The assets folder; default "assets" next to the application's base directory.</summary>
    public static string Root
    {
        get => Engine.State.Resources.Root;
        set => Engine.State.Resources.Root = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Full path of a file under <see cref="Root"/> (fonts, shaders); the name may not leave the folder.</summary>
    public static string ResolveAsset(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        string rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            throw new ArgumentException("The asset path leaves the assets folder: " + relativePath, nameof(relativePath));
        return full;
    }

    /// <summary>Adds or replaces an in-memory resource (the exact name is matched).</summary>
    public static void Register(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        ResourceStore store = Engine.State.Resources;
        lock (store.Lock) store.InMemory[name] = bytes;
    }

    public static void RegisterText(string name, string text) => Register(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The resource's bytes and text, or null when there is none.</summary>
    public static TextResource? LoadText(string name)
    {
        byte[]? bytes = LoadBytes(name);
        return bytes is null ? null : new TextResource(name, bytes);
    }

    public static byte[]? LoadBytes(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Registered(name) is { } held) return held;
        string? path = FindFile(name);
        return path is null ? null : File.ReadAllBytes(path);
    }

    /// <summary>A data asset: the JSON resource of that name mapped onto a new record, or null when there is none.</summary>
    public static T? LoadData<T>(string name) where T : class
    {
        TextResource? text = LoadText(name);
        return text is null ? null : JsonRecord.FromJson<T>(text.Text);
    }

    /// <summary>
    /// A font by name: <see cref="BuiltinFontName"/> gives the bundled font; other names are resources
    /// (registered or under the Resources folder). Null when there is none.
    /// </summary>
    public static FontResource? LoadFont(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Registered(name) is { } held) return new FontResource(name, null, () => held);
        string? path = name == BuiltinFontName ? ResolveAsset(BuiltinFontFile) : FindFile(name);
        if (path is null || !File.Exists(path)) return null;
        return new FontResource(name, path, () => File.ReadAllBytes(path));
    }

    private static byte[]? Registered(string name)
    {
        ResourceStore store = Engine.State.Resources;
        lock (store.Lock) return store.InMemory.GetValueOrDefault(name);
    }

    private static string? FindFile(string name)
    {
        if (name.Length == 0) return null;
        string folder = ResolveAsset("Resources") + Path.DirectorySeparatorChar;
        foreach (string ext in s_extensions)
        {
            string candidate;
            try
            {
                candidate = ResolveAsset(Path.Combine("Resources", name + ext));
            }
            catch (ArgumentException)
            {
                return null;
            }
            if (candidate.StartsWith(folder, StringComparison.Ordinal) && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
