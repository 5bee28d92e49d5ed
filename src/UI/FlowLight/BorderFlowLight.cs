/*
 * Supplies the shader path and material setup for a light that runs around an image's border.
 * FlowEffect requests the shader on the first frame and passes the answer to Init, which copies
 * the fields once, so they must be set before then.
 */
using PalluxEngine.Rendering;
using PalluxEngine.UI;

namespace Halden.UI.FlowLight;

/// <summary>A light texture running around the border of the image.</summary>
public sealed class BorderFlowLight : LightFlowEffect
{
    /// <summary>
    /// Shared by all instances and read when each requests its shader, so a change affects only
    /// components whose first frame is still to come.
    /// </summary>
    public static string ShaderDefaultPath = "Unlit/BorderFlowLightSimple";

    /// <summary>Rounds per second along the border; designer range −20..20.</summary>
    public float Speed = 0.5f;

    private Material? FlowLightMat;

    protected override string ShaderPath => ShaderDefaultPath;

    public override void Init(Shader? shader)
    {
        if (shader is null) return;
        Image image = Image;
        Material material = FlowLightMat = CreateMaterial(shader);
        image.Material = material;
        material.SetTexture("_MainTex", image.MainTexture);
        material.SetTexture("_LightTex", LightTex);
        material.SetTexture("_Mask", MaskTex);
        material.SetColor("_LightColor", LightColor);
        // Goes to the shader unconverted, unlike UIFlowLight, which sends a sweep time.
        material.SetFloat("_Speed", Speed);
        material.SetFloat("_AlphaAdj", AlphaAdj);
        material.SetFloat("_UseVertexColor", Flag(IsUseImageColor));
        material.SetFloat("_IsAddLitColor", Flag(IsAddLitColor));
        material.SetFloat("_IsOnlyFlowLight", Flag(IsOnlyFlowLight));
        material.SetFloat("_IsAlphaLightTex", Flag(IsAlphaLightTex));
        material.SetFloat("_IsMaskMain", Flag(ImageIsMask));
        material.SetInt("_DstBlend", DstBlend);
    }
}
