using System.Numerics;

namespace PalluxEngine.Rendering;

/// <summary>One named value of a material; colours and floats are held in <see cref="Value"/> too.</summary>
public readonly struct MaterialProperty
{
    public readonly MaterialPropertyKind Kind;
    public readonly Vector4 Value;
    public readonly Texture? Texture;

    public MaterialProperty(MaterialPropertyKind kind, Vector4 value, Texture? texture)
    {
        Kind = kind;
        Value = value;
        Texture = texture;
    }
}
