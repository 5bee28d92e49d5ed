/*
 * Identifies a cached glyph by value; italic is absent because slanting happens when quads are
 * emitted.
 */
namespace PalluxEngine.Text;

internal readonly record struct GlyphKey(int Codepoint, int PixelSize, bool Bold);
