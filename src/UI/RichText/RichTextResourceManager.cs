using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.UI.RichText;

/// <summary>
/// Pools the child image objects of rich texts per kind and loads sprites through the host's loader.
/// Pool objects are never destroyed here; one the scene destroyed is dropped when a later take meets it.
/// Main thread only.
/// </summary>
public sealed class RichTextResourceManager : LazySingleton<RichTextResourceManager>
{
    private readonly Dictionary<RichTextResourceType, List<SceneObject>> typeGoDic = [];

    // The default image control is made with no sprites at all.
    private readonly UIControlResources resources = default;

    private RuntimeLoadSprite? runtimeLoadSprite;

    public RichTextResourceManager()
    {
    }

    /// <summary>Installs the sprite loader, replacing any earlier one; null removes it.</summary>
    public void setLoadSpriteEvent(RuntimeLoadSprite? _RuntimeLoadSprite) => runtimeLoadSprite = _RuntimeLoadSprite;

    /// <summary>A live pooled object of the kind, activated, or a new one; null for an unknown kind.</summary>
    public SceneObject? GetPoolObject(RichTextResourceType type)
    {
        if (typeGoDic.TryGetValue(type, out List<SceneObject>? pool))
        {
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                SceneObject go = pool[i];
                if (!go.IsAlive())
                {
                    pool.RemoveAt(i);
                    continue;
                }
                go.Activate(true);
                pool.Remove(go);
                return go;
            }
        }
        return CreatePoolObject(type);
    }

    /// <summary>
    /// Returns <paramref name="go"/> to the pool of its kind and deactivates it; it keeps its parent. An object
    /// already in the pool is not added again, so it can never be handed out twice.
    /// </summary>
    public void SetPoolObject(RichTextResourceType type, SceneObject go)
    {
        if (!typeGoDic.TryGetValue(type, out List<SceneObject>? pool))
        {
            pool = [];
            typeGoDic[type] = pool;
        }
        if (!pool.Contains(go)) pool.Add(go);
        go.Activate(false);
    }

    /// <summary>
    /// Loads one sprite. An empty path answers null at once; otherwise the loader answers, and without a loader
    /// nothing answers.
    /// </summary>
    public void LoadSprite(string? path, Action<Sprite?>? callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            callback?.Invoke(null);
            return;
        }
        if (runtimeLoadSprite is null) return;
        runtimeLoadSprite(callback ?? IgnoreSprite, path);
    }

    /// <summary>
    /// Loads several sprites and delivers them together, in order of arrival, once every path has answered.
    /// An empty array never answers.
    /// </summary>
    public void LoadSprite(string?[] paths, Action<List<Sprite?>>? callback)
    {
        var sprites = new List<Sprite?>(paths.Length);
        void Arrived(Sprite? sprite)
        {
            sprites.Add(sprite);
            if (sprites.Count == paths.Length) callback?.Invoke(sprites);
        }
        foreach (string? path in paths) LoadSprite(path, Arrived);
    }

    /// <summary>Puts the sprite at <paramref name="path"/> on <paramref name="image"/> whenever it arrives.</summary>
    public void SetSprite(string? path, Image image) =>
        LoadSprite(path, sprite =>
        {
            if (image.IsAlive()) image.Sprite = sprite;
        });

    private static void IgnoreSprite(Sprite? sprite)
    {
    }

    private SceneObject? CreatePoolObject(RichTextResourceType type) => type switch
    {
        RichTextResourceType.ImageFrameAnimation => CreateImageFrameAnimation(),
        RichTextResourceType.Image => CreateImage(),
        _ => null,
    };

    private SceneObject CreateImage()
    {
        Image image = UIControls.CreateImage(resources);
        image.Owner.LayerName = "UI";
        image.Sprite = null;
        image.Color = Color.White;
        image.RaycastTarget = false;
        return image.Owner;
    }

    private SceneObject CreateImageFrameAnimation()
    {
        SceneObject go = CreateImage();
        go.Add<ImageFrameAnimation>();
        return go;
    }
}
