using System.Numerics;
using Halden.Game.Scene;
using Halden.Tests.Support;
using PalluxEngine;

namespace Halden.Game.Tests;

/// <summary>Pixel probes of a 1280 × 720 picture of the table, placed in table units.</summary>
internal static class TablePixels
{
    private static readonly TableLayout s_layout = new();

    public static (int R, int G, int B) Probe(Screenshot shot, Vector2 table)
    {
        Vector2 p = s_layout.ToReferenceScreen(table);
        return shot.At((int)p.X, (int)p.Y);
    }

    public static void AssertNear(Color expected, (int R, int G, int B) actual, string what)
    {
        (byte r, byte g, byte b, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - actual.R) <= 10 && Math.Abs(g - actual.G) <= 10 && Math.Abs(b - actual.B) <= 10,
            $"{what}: expected {expected.ToHex()}, got {actual}");
    }

    /// <summary>The one ball's yellow, seen on its lit side away from the number.</summary>
    public static bool IsOneBall((int R, int G, int B) c) => c.R > 150 && c.G > 110 && c.B < 90;
}
