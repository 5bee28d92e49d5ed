/*
 * Checks the parsing, conversion and clamping of Color and the edge rules of Rect. These are plain
 * values that need no running engine, so the class does not derive from EngineTest.
 */
using System.Numerics;

namespace PalluxEngine.Tests;

public class ValueTypeTests
{
    /// <summary>
    /// In the short forms each digit is doubled, so "#1234" gives 11, 22, 33 and 44 in hex. Without
    /// alpha digits the alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("#1234", 0x11, 0x22, 0x33, 0x44)]
    public void HexColoursParse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out Color c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// "#+12" has the length of a valid three-digit form, so only a check of the characters
    /// themselves can reject it.
    /// </summary>
    [Theory]
    [InlineData("FF0000")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("#")]
    [InlineData("#+12")]
    public void BadHexColoursAreRejected(string text)
    {
        Assert.False(Color.TryParseHex(text, out _));
    }

    [Fact]
    public void ColourBytesRoundTripAndClamp()
    {
        Assert.Equal("#102030FF", Color.FromBytes(0x10, 0x20, 0x30).ToHex());
        // Red 2 clamps to 255, green -1 to 0, and the omitted alpha counts as fully opaque.
        Assert.Equal(0xFF0000FFu, new Color(2f, -1f, 0f).ToRgba32());
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
    }

    [Fact]
    public void RectContainsItsMinEdgeButNotItsMaxEdge()
    {
        // Spans x from 10 to 40 and y from 20 to 60, so the two rejected points lie exactly on the
        // right and the far y edge.
        var r = new Rect(10, 20, 30, 40);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(40, 30)));
        Assert.False(r.Contains(new Vector2(20, 60)));
        Assert.Equal(new Vector2(25, 40), r.Center);
        // Shares a one by one corner with r, whereas the next rectangle only touches its edge at x
        // = 40.
        Assert.True(r.Overlaps(new Rect(39, 59, 5, 5)));
        Assert.False(r.Overlaps(new Rect(40, 20, 5, 5)));
        Assert.Equal(r, Rect.FromMinMax(r.Min, r.Max));
    }
}
