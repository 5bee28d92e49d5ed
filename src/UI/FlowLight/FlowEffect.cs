using System.Globalization;
using System.Numerics;
using Halden.UI.RichText;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.UI;

namespace Halden.UI.FlowLight;

/// <summary>
/// What the flow-light components share: before the first frame they ask the host's shader loader for their
/// shader; its answer (<see cref="Init"/>) makes a material, puts it on the image and copies the component's
/// fields into it. The shader animates on its own, so nothing runs per frame and later field changes are not seen.
/// </summary>
public abstract class FlowEffect : SceneComponent
{
    /// <summary>The destination blend factor "one": the effect adds its colour.</summary>
    public const int BlendOne = 1;

    /// <summary>The destination blend factor "one minus source alpha": the effect blends over.</summary>
    public const int BlendOneMinusSrcAlpha = 10;

    /// <summary>Tint the effect with the image's vertex colour.</summary>
    public bool IsUseImageColor;

    /// <summary>Where the effect shows (its alpha); unset shows it everywhere.</summary>
    public Texture? MaskTex;

    /// <summary>Add the effect's colour instead of blending it over.</summary>
    public bool IsAdditive;

    /// <summary>Add the effect to the image rather than mixing it in (when the image is drawn too).</summary>
    public bool IsAddLitColor = true;

    /// <summary>Use the image's own alpha as the mask.</summary>
    public bool ImageIsMask;

    /// <summary>Forwarded to the shader loader.</summary>
    public bool IsArtTest;

    /// <summary>The path handed to the shader loader.</summary>
    protected abstract string ShaderPath { get; }

    /// <summary>The image the material goes on; the component adds one when its object has none.</summary>
    protected Image Image => Owner.Get<Image>() ?? Owner.Add<Image>();

    public override void OnCreate() => _ = Image;

    public override void OnFirstFrame() => RuntimeLoaderManager.Instance.LoadShader(ShaderPath, Init, IsArtTest);

    /// <summary>The loader's answer; null leaves the image as it is.</summary>
    public abstract void Init(Shader? shader);

    protected static Material CreateMaterial(Shader shader) => new(shader) { DontSave = true };

    protected static float Flag(bool value) => value ? 1f : 0f;

    /// <summary>The destination blend factor of <see cref="IsAdditive"/>.</summary>
    protected int DstBlend => IsAdditive ? BlendOne : BlendOneMinusSrcAlpha;

    /// <summary>The sprite's rectangle in its texture (u min, v min, u max, v max), each value rounded to two decimals.</summary>
    protected static Vector4 RoundedOuterUV(Sprite? sprite)
    {
        Vector4 uv = sprite?.OuterUV ?? new Vector4(0f, 0f, 1f, 1f);
        return new Vector4(Round2(uv.X), Round2(uv.Y), Round2(uv.Z), Round2(uv.W));
    }

    /// <summary>A sprite the image shows, or null.</summary>
    protected static Sprite? ShownSprite(Image image) => image.Sprite is { IsDestroyed: false } sprite ? sprite : null;

    private static float Round2(float value) =>
        float.Parse(value.ToString("f2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
