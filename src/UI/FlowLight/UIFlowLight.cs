/*
 * Supplies the shader path and material setup for a light band that sweeps over an image.
 * FlowEffect requests the shader on the first frame and calls Init with the answer; Init builds
 * the material and copies the fields into it once. Besides the values shared with the border
 * effect, it passes the sprite's texture rectangle, the pause and the sweep times derived from
 * Speed.
 */
using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.UI;

namespace Halden.UI.FlowLight;

/// <summary>A light band sweeping across the image, optionally back and forth, pausing between sweeps.</summary>
public sealed class UIFlowLight : LightFlowEffect
{
    public static string ShaderDefaultPath = "Unlit/MaskFlowLight";

    /// <summary>Sweep speed per axis; the shader gets 3 / speed, the seconds of one sweep (0 for no sweep).</summary>
    public Vector2 Speed;

    /// <summary>Seconds between sweeps.</summary>
    public float FlowIntervalTime;

    /// <summary>Every other sweep runs back.</summary>
    public bool IsBackAndForth;

    /// <summary>
    /// Despite their names, these two hold the sweep times computed in Init, not speeds.
    /// </summary>
    private float SpeedX;
    private float SpeedY;
    private Material? FlowLightMat;

    protected override string ShaderPath => ShaderDefaultPath;

    public override void Init(Shader? shader)
    {
        if (shader is null) return;
        Image image = Image;
        Material material = FlowLightMat = CreateMaterial(shader);
        image.Material = material;
        material.SetInt("_DstBlend", DstBlend);
        Sprite? sprite = ShownSprite(image);
        // With no live sprite the whole texture counts as the rectangle; otherwise its edges are
        // rounded, so 0.126 becomes 0.13.
        material.SetVector("_UvRect", sprite is null ? new Vector4(0f, 0f, 1f, 1f) : RoundedOuterUV(sprite));
        material.SetTexture("_MainTex", image.MainTexture);
        material.SetTexture("_LightTex", LightTex);
        material.SetTexture("_Mask", MaskTex);
        material.SetFloat("_IsBackAndForth", Flag(IsBackAndForth));
        material.SetFloat("_IsAddLitColor", Flag(IsAddLitColor));
        material.SetFloat("_IsOnlyFlowLight", Flag(IsOnlyFlowLight));
        material.SetFloat("_IsAlphaLightTex", Flag(IsAlphaLightTex));
        material.SetFloat("_IsMaskMain", Flag(ImageIsMask));
        material.SetFloat("_Interval", FlowIntervalTime);
        material.SetFloat("_AlphaAdj", AlphaAdj);
        material.SetColor("_LightColor", LightColor);
        material.SetFloat("_UseVertexColor", Flag(IsUseImageColor));
        SpeedX = SweepTime(Speed.X);
        SpeedY = SweepTime(Speed.Y);
        material.SetVector("_Speed", new Vector4(SpeedX, SpeedY, 0f, 0f));
    }

    /// <summary>
    /// A speed of 1.5 gives s = 0.5 and a time of 2 seconds. Zero is handled apart because the
    /// division would yield infinity; a negative speed gives a negative time.
    /// </summary>
    private static float SweepTime(float speed)
    {
        float s = speed / 3f;
        return s == 0f ? 0f : 1f / s;
    }
}
