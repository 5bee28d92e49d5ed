using PalluxEngine;
using PalluxEngine.Rendering;

namespace Halden.UI.FlowLight;

/// <summary>What the two light effects add to <see cref="FlowEffect"/>: the light texture and how it is drawn.</summary>
public abstract class LightFlowEffect : FlowEffect
{
    public Texture? LightTex;
    public Color LightColor = Color.White;

    /// <summary>Fades the light; designer range 0..1.</summary>
    public float AlphaAdj;

    /// <summary>Draw the light alone, without the image under it.</summary>
    public bool IsOnlyFlowLight = true;

    /// <summary>Take the light's strength from its alpha alone, not from its brightness too.</summary>
    public bool IsAlphaLightTex;
}
