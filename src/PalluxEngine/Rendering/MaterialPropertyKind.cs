/*
 * Tells which kind of value a MaterialProperty carries, numeric or texture.
 */
namespace PalluxEngine.Rendering;

public enum MaterialPropertyKind
{
    Float,
    Vector,
    Color,
    Texture,
}
