using Billiard.SimplePhysics.Base;
using Halden.Game.Balls;
using Halden.Game.Scene;
using Halden.UI.Assets;
using Halden.UI.RichText;
using PalluxEngine.Rendering;

namespace Halden.Game.Hud;

/// <summary>
/// Ball sprites for rich text icons, answered by the sprite loader for the paths "balls/N"; every other path
/// goes to the assets folder's loader.
/// </summary>
public sealed class BallIcons
{
    public const string Prefix = "balls/";

    private readonly Sprite[] _sprites = new Sprite[BallSet.Count];
    private readonly AssetLoaders _assets;

    private BallIcons(AssetLoaders assets)
    {
        _assets = assets;
        for (int n = 0; n < BallSet.Count; n++)
        {
            var texture = new Texture2D(BallPainter.Size, BallPainter.Size) { WrapMode = TextureWrapMode.Clamp };
            BallPainter.Paint(texture, n, SQuaternion.Identity);
            _sprites[n] = Sprite.FromTexture(texture);
            _sprites[n].Name = Prefix + n;
        }
    }

    /// <summary>Installs the asset loaders with ball icons in front of the sprite loader.</summary>
    public static BallIcons Install()
    {
        var icons = new BallIcons(AssetLoaders.Install());
        RichTextResourceManager.Instance.setLoadSpriteEvent(icons.LoadSprite);
        return icons;
    }

    /// <summary>The markup of one ball icon, as tall as the label's font.</summary>
    public static string Icon(int number) => $"<icon name={Prefix}{number} w=2 h=2/>";

    public void LoadSprite(Action<Sprite?> callBack, string path)
    {
        if (path.StartsWith(Prefix, StringComparison.Ordinal)
            && int.TryParse(path.AsSpan(Prefix.Length), out int n) && n is >= 0 and < BallSet.Count)
        {
            callBack(_sprites[n]);
            return;
        }

        _assets.LoadSprite(callBack, path);
    }
}
