/*
 * Draws an image through a flow shader by building a material and handing it the effect's
 * settings. Init does all the work: it creates the material, puts it on the image and copies the
 * public fields, with the mask, blend and flag settings from the base class, into shader
 * properties. Nothing here runs per frame; speeds go over as plain numbers. Fields must therefore
 * be set before Init, which does not watch them for later changes.
 */
using System.Numerics;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.UI;

namespace Halden.UI.FlowLight;

/// <summary>An effect texture flowing over the image, shifted by noise and distortion textures.</summary>
public sealed class UIFlowTex : FlowEffect
{
    /// <summary>
    /// Static and writable, so assigning it changes the path ShaderPath returns for every instance
    /// from then on.
    /// </summary>
    public static string ShaderDefaultPath = "Unlit/UIFlowTex";

    public Texture? EffectTex;
    public Vector2 EffectScale = Vector2.One;
    public Color EffectColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Designer range 0..4.</summary>
    public float Brightness = 1f;

    /// <summary>Texture coordinates per second the effect moves by.</summary>
    public Vector2 Speed;

    public Texture? NoiseTex;

    /// <summary>Designer range 0.1..3.</summary>
    public float NoiseAdjust = 1f;

    public Vector2 NoiseScale = Vector2.One;
    public Vector2 NoiseSpeed;
    public Texture? DistortTex;

    /// <summary>Designer range 0..1.</summary>
    public float DistortStrength;

    public Vector2 DistortScale = Vector2.One;
    public Vector2 DistortSpeed;
    public bool IsOnlyEffTex = true;
    public bool IsAlphaTex;

    private Material? FlowTexMat;

    protected override string ShaderPath => ShaderDefaultPath;

    public override void Init(Shader? shader)
    {
        // Without a shader the image keeps the material it already has.
        if (shader is null) return;
        Image image = Image;
        Texture? mainTexture = image.MainTexture;
        Material material = FlowTexMat = CreateMaterial(shader);
        image.Material = material;
        material.SetInt("_DstBlend", DstBlend);
        // No sprite counts as the whole texture, the rectangle the image draws then.
        material.SetVector("_UvRect", RoundedOuterUV(ShownSprite(image)));
        material.SetTexture("_MainTex", mainTexture);
        // Textures are passed on unchecked, so an unset one reaches the material as null.
        material.SetTexture("_EffectTex", EffectTex);
        material.SetVector("_EffectScale", new Vector4(EffectScale, 0f, 0f));
        material.SetTexture("_Mask", MaskTex);
        material.SetTexture("_Noise", NoiseTex);
        material.SetTexture("_DistortTex", DistortTex);
        material.SetFloat("_IsOnlyEffTex", Flag(IsOnlyEffTex));
        material.SetFloat("_IsAlphaTex", Flag(IsAlphaTex));
        material.SetFloat("_IsMaskMain", Flag(ImageIsMask));
        material.SetVector("_Speed", new Vector4(Speed, 0f, 0f));
        material.SetColor("_EffectColor", EffectColor);
        material.SetFloat("_UseVertexColor", Flag(IsUseImageColor));
        material.SetFloat("_IsAddLitColor", Flag(IsAddLitColor));
        material.SetFloat("_Brightness", Brightness);
        // Packs two vectors into one property, scale in x and y, speed in z and w: scale (2, 3)
        // with speed (0.1, 0) becomes (2, 3, 0.1, 0).
        material.SetVector("_NoiseParams", new Vector4(NoiseScale, NoiseSpeed.X, NoiseSpeed.Y));
        material.SetFloat("_NoiseAdjust", NoiseAdjust);
        material.SetVector("_DistortParams", new Vector4(DistortScale, DistortSpeed.X, DistortSpeed.Y));
        material.SetFloat("_DistortStrength", DistortStrength);
    }
}
