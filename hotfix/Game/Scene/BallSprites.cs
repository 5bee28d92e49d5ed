/*
 * Shows each ball as two UI images, its own painted texture and a shadow whose texture is shared.
 * OnCreate builds the images at a size taken from Layout, so the layout must be set beforehand; a
 * later change moves the images but does not resize them. Each late frame Follow reads Table,
 * toggles and moves the pairs, and repaints balls that turned. The arrays are all indexed by ball
 * number.
 */
using System.Numerics;
using Billiard.SimplePhysics.Base;
using Halden.Game.Balls;
using Halden.Game.Table;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// The sixteen balls and their shadows as raw images under the table object. Each frame follows the table:
/// positions always, a ball's texture only when its orientation changed.
/// </summary>
public sealed class BallSprites : SceneComponent
{
    private readonly RawImage[] _balls = new RawImage[BallSet.Count];
    private readonly RawImage[] _shadows = new RawImage[BallSet.Count];
    private readonly Texture2D[] _textures = new Texture2D[BallSet.Count];
    private readonly SQuaternion[] _painted = new SQuaternion[BallSet.Count];
    private Texture2D? _shadowTexture;

    public TableWorld? Table { get; set; }

    public TableLayout Layout { get; set; } = new();

    /// <summary>
    /// Valid once OnCreate has filled the array; the number must be from 0 to BallSet.Count - 1.
    /// </summary>
    public RawImage BallImage(int number) => _balls[number];

    public override void OnCreate()
    {
        _shadowTexture = SoftShadow();
        float size = 2f * TableGeometry.BallRadius * Layout.Scale;
        // A separate loop creates the shadows ahead of the balls, so they come first among the
        // siblings and stay beneath every ball.
        for (int n = 0; n < BallSet.Count; n++)
        {
            _shadows[n] = Sprite("Shadow" + n, _shadowTexture, size * 1.5f);
        }

        for (int n = 0; n < BallSet.Count; n++)
        {
            _textures[n] = new Texture2D(BallPainter.Size, BallPainter.Size) { WrapMode = TextureWrapMode.Clamp };
            _balls[n] = Sprite("Ball" + n, _textures[n], size);
            // A zero quaternion equals no real rotation, so the first Follow paints each ball that
            // is on the table.
            _painted[n] = new SQuaternion(0, 0, 0, 0);
        }
    }

    public override void OnLateFrame() => Follow();

    /// <summary>Moves every sprite onto its ball; repaints the balls that turned.</summary>
    public void Follow()
    {
        if (Table is null) return;
        var shadowOffset = new Vector2(0.09f, -0.11f) * Layout.Scale;
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball ball = Table.Balls[n];
            bool shown = ball.OnTable;
            // Ball and shadow are switched together, so the ball's active state answers for both,
            // and Activate is called only on a change.
            if (_balls[n].Owner.ActiveSelf != shown)
            {
                _balls[n].Owner.Activate(shown);
                _shadows[n].Owner.Activate(shown);
            }

            // A potted ball keeps its last position and texture while hidden; both are brought up
            // to date once it is on the table again.
            if (!shown) continue;
            Vector2 at = Layout.ToCanvas(TableWorld.ToVector(ball.Position));
            _balls[n].RectTransform.AnchoredPosition = at;
            _shadows[n].RectTransform.AnchoredPosition = at + shadowOffset;
            SQuaternion r = ball.Rotation;
            // This Paint overload also applies the texture, so a ball that slides without turning
            // skips both the pixel work and the upload.
            if (!SameRaw(r, _painted[n]))
            {
                BallPainter.Paint(_textures[n], n, r);
                _painted[n] = r;
            }
        }
    }

    public override void OnDestroy()
    {
        // Entries are null until OnCreate fills them, hence the null check.
        foreach (Texture2D t in _textures) t?.Destroy();
        _shadowTexture?.Destroy();
    }

    private RawImage Sprite(string name, Texture texture, float size)
    {
        var obj = new SceneObject(name, Owner) { Layer = Owner.Layer };
        RawImage image = obj.Add<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
        RectTransform rt = image.RectTransform;
        // With both anchors at the parent's centre, AnchoredPosition is an offset from that centre
        // and SizeDelta is the full size.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(size);
        return image;
    }

    private static bool SameRaw(SQuaternion a, SQuaternion b) =>
        a.x.RawValue == b.x.RawValue && a.y.RawValue == b.y.RawValue && a.z.RawValue == b.z.RawValue && a.w.RawValue == b.w.RawValue;

    /// <summary>A dark disc fading out to its rim.</summary>
    private static Texture2D SoftShadow()
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Pixel (28, 16) lies about 12.5 pixels from the centre, so d is 0.78, a is 0.44
                // and the squared factor is 0.19. Corners have d above 1 and clamp to transparent.
                float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                texture.SetPixel(x, y, TablePalette.Shadow.WithAlpha(TablePalette.Shadow.A * a * a));
            }
        }

        texture.Apply();
        return texture;
    }
}
