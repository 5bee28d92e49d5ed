using Halden.UI.RichText;
using PalluxEngine.Logging;
using PalluxEngine.Rendering;
using PalluxEngine.Resources;
using PalluxEngine.Scene;

namespace Halden.UI.Assets;

/// <summary>
/// The host's sprite and shader loaders reading the application's assets folder: shaders by path through
/// <see cref="Shader.Find"/>, sprites from PNG files under "sprites/" (the ".png" extension may be left out).
/// Every request is answered at once, with null when nothing usable is found; a path that would leave the
/// sprite folder finds nothing. Loaded sprites are kept per path.
/// </summary>
public sealed class AssetLoaders
{
    public const string SpriteFolder = "sprites";
    public const string SpriteExtension = ".png";

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private AssetLoaders()
    {
    }

    /// <summary>Makes these loaders the ones <see cref="RuntimeLoaderManager"/> and <see cref="RichTextResourceManager"/> call.</summary>
    public static AssetLoaders Install()
    {
        var loaders = new AssetLoaders();
        RuntimeLoaderManager.Instance.setLoadShaderEvent(loaders.LoadShader);
        RichTextResourceManager.Instance.setLoadSpriteEvent(loaders.LoadSprite);
        return loaders;
    }

    public void LoadShader(Action<Shader?> callBack, string path) => callBack(Shader.Find(path));

    public void LoadSprite(Action<Sprite?> callBack, string path) => callBack(FindSprite(path));

    /// <summary>The sprite of the PNG file at <paramref name="path"/> below the sprite folder, or null.</summary>
    public Sprite? FindSprite(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (_sprites.TryGetValue(path, out Sprite? known) && known.IsAlive()) return known;
        string? file = SpriteFile(path);
        if (file is null || !File.Exists(file)) return null;
        Texture2D texture;
        try
        {
            texture = PngReader.Read(file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            LogStream.Warning($"sprite {path} cannot be read: {e.Message}");
            return null;
        }
        Sprite sprite = Sprite.FromTexture(texture);
        sprite.Name = path;
        _sprites[path] = sprite;
        return sprite;
    }

    private static string? SpriteFile(string path)
    {
        if (Path.IsPathRooted(path)) return null;
        string relative = Path.Combine(SpriteFolder, path.EndsWith(SpriteExtension, StringComparison.OrdinalIgnoreCase) ? path : path + SpriteExtension);
        string folder;
        string full;
        try
        {
            folder = PackagedResources.ResolveAsset(SpriteFolder) + Path.DirectorySeparatorChar;
            full = PackagedResources.ResolveAsset(relative);
        }
        catch (ArgumentException)
        {
            return null;
        }
        return full.StartsWith(folder, StringComparison.Ordinal) ? full : null;
    }
}
