namespace PalluxEngine.Rendering;

/// <summary>
/// Finds shaders by path below one folder: "UI/SpriteGlow" is the fragment stage UI/SpriteGlow.fs and,
/// when present, the vertex stage UI/SpriteGlow.vs. Each path is read once; later finds answer the same shader.
/// </summary>
public sealed class ShaderLibrary
{
    public const string FragmentExtension = ".fs";
    public const string VertexExtension = ".vs";

    private readonly Dictionary<string, Shader?> _cache = new(StringComparer.Ordinal);
    private readonly string _root;

    public ShaderLibrary(string root)
    {
        _root = Path.GetFullPath(root);
    }

    public string Root => _root;

    /// <summary>The shader at <paramref name="path"/>, or null when the path names none or leaves the folder.</summary>
    public Shader? Find(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (_cache.TryGetValue(path, out Shader? known)) return known;
        Shader? shader = Load(path);
        _cache[path] = shader;
        return shader;
    }

    private Shader? Load(string path)
    {
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..")) return null;
        string basePath = Path.GetFullPath(Path.Combine(_root, path));
        string rootWithSeparator = Path.EndsInDirectorySeparator(_root) ? _root : _root + Path.DirectorySeparatorChar;
        if (!basePath.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return null;
        string fragmentFile = basePath + FragmentExtension;
        if (!File.Exists(fragmentFile)) return null;
        string vertexFile = basePath + VertexExtension;
        string? vertex = File.Exists(vertexFile) ? File.ReadAllText(vertexFile) : null;
        return new Shader(path, vertex, File.ReadAllText(fragmentFile));
    }
}
