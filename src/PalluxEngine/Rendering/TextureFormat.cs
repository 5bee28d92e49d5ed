namespace PalluxEngine.Rendering;

/// <summary>
/// The declared pixel layout of a texture. Pixels are always held as 8-bit RGBA on the CPU;
/// the format only records what the creator asked for.
/// </summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    Alpha8,
}
