using System.Numerics;
using Billiard.SimplePhysics.Base;
using Halden.Game.Balls;
using PalluxEngine;
using PalluxEngine.Rendering;

namespace Halden.Game.Scene;

/// <summary>
/// Paints a ball as seen from above into a small texture: every pixel's point on the sphere is turned back
/// through the ball's orientation into the ball's own frame, where the stripe band, the number circles and the
/// digits are fixed, so markings roll and spin with the ball. Lit from the upper left with a highlight.
/// </summary>
/// <remarks>
/// The physics' frame has Y pointing up from the cloth and Z along the table's y axis, so the view point
/// (screen x, screen y, height h) is the physics point (x, h, y).
/// </remarks>
public static class BallPainter
{
    public const int Size = 32;

    private const float NumberCircle = 0.86f;     // cos of the number circle's angular radius
    private const float CircleRadius = 0.5f;       // the circle's radius in the pole's tangent plane
    private const float StripeHalf = 0.5f;
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
    private static readonly Vector3 s_half = Vector3.Normalize(s_light + Vector3.UnitZ);
    private static readonly Color s_white = Color.FromBytes(246, 243, 232);
    private static readonly Color s_ink = Color.FromBytes(16, 16, 16);
    private static readonly Color s_spot = Color.FromBytes(200, 30, 30);

    // 3 × 5 digit glyphs, rows top to bottom, bit 2 the left column.
    private static readonly int[][] s_digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 2, 2, 2], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>Paints the ball over the whole of a <see cref="Size"/> × <see cref="Size"/> texture and applies it.</summary>
    public static void Paint(Texture2D texture, int number, SQuaternion rotation)
    {
        Paint(texture.RawPixels, texture.Width, 0, 0, number, rotation);
        texture.Apply();
    }

    /// <summary>Paints the ball into the cell at (<paramref name="x0"/>, <paramref name="y0"/>) of RGBA pixels <paramref name="width"/> wide.</summary>
    public static void Paint(Span<byte> pixels, int width, int x0, int y0, int number, SQuaternion rotation)
    {
        Quaternion q = Quaternion.Conjugate(new Quaternion((float)rotation.x, (float)rotation.y, (float)rotation.z, (float)rotation.w));
        Color body = BallSet.ColourOf(number);
        float half = Size / 2f;
        for (int j = 0; j < Size; j++)
        {
            for (int i = 0; i < Size; i++)
            {
                float sx = (i + 0.5f - half) / half;
                float sy = (j + 0.5f - half) / half;
                float d2 = sx * sx + sy * sy;
                int at = ((y0 + j) * width + x0 + i) * 4;
                float edge = Math.Clamp((1f - MathF.Sqrt(d2)) * half, 0f, 1f);
                if (edge <= 0f)
                {
                    pixels.Slice(at, 4).Clear();
                    continue;
                }

                float h = MathF.Sqrt(MathF.Max(0f, 1f - d2));
                Vector3 local = Vector3.Transform(new Vector3(sx, h, sy), q);
                Color c = Surface(number, body, local);
                var view = new Vector3(sx, sy, h);
                float shade = 0.5f + 0.5f * MathF.Max(0f, Vector3.Dot(view, s_light));
                float gloss = Gloss(MathF.Max(0f, Vector3.Dot(view, s_half)));
                pixels[at] = ToByte(c.R * shade + gloss);
                pixels[at + 1] = ToByte(c.G * shade + gloss);
                pixels[at + 2] = ToByte(c.B * shade + gloss);
                pixels[at + 3] = ToByte(edge);
            }
        }
    }

    /// <summary>The highlight: 0.7 · x^48, by squaring.</summary>
    private static float Gloss(float x)
    {
        float x2 = x * x;
        float x4 = x2 * x2;
        float x16 = x4 * x4 * x4 * x4;
        return x16 * x16 * x16 * 0.7f;
    }

    /// <summary>The colour of the ball's surface at a point of its own frame.</summary>
    private static Color Surface(int number, Color body, Vector3 p)
    {
        if (number == BallSet.CueBall)
        {
            bool spot = MathF.Abs(p.X) > 0.93f || MathF.Abs(p.Y) > 0.93f || MathF.Abs(p.Z) > 0.93f;
            return spot ? s_spot : s_white;
        }

        if (MathF.Abs(p.Y) > NumberCircle)
        {
            // Looking at the pole from outside: mirror the far pole so the digits read the right way round.
            float u = (p.Y > 0f ? p.X : -p.X) / CircleRadius;
            float v = p.Z / CircleRadius;
            return InDigits(number, u, v) ? s_ink : s_white;
        }

        if (BallSet.IsStripe(number)) return MathF.Abs(p.Z) < StripeHalf ? body : s_white;
        return body;
    }

    private static bool InDigits(int number, float u, float v)
    {
        int tens = number / 10;
        int count = tens > 0 ? 2 : 1;
        int columns = count * 3 + (count - 1);
        float cell = count == 1 ? 0.3f : 0.22f;
        int col = (int)MathF.Floor(u / cell + columns / 2f);
        int row = (int)MathF.Floor(2.5f - v / cell);
        if (col < 0 || col >= columns || row < 0 || row >= 5) return false;
        int glyph = count == 2 && col < 3 ? tens : number % 10;
        int x = count == 2 && col >= 4 ? col - 4 : col;
        if (x == 3) return false;
        return (s_digits[glyph][row] & (4 >> x)) != 0;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
