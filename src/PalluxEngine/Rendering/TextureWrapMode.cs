namespace PalluxEngine.Rendering;

/// <summary>How texture coordinates outside 0..1 are resolved.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
