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

    public static void AssertNear(Color expected, (int R, int G, int B) actual, string what) =>
        Assert.True(IsNear(expected, actual), $"{what}: expected {expected.ToHex()}, got {actual}");

    /// <summary>
    /// Captures <paramref name="displayName"/> until the open table is drawn there, undimmed by a menu on its way
    /// out: a loaded machine may take a while over the first frames of a match. The last capture after
    /// <paramref name="seconds"/> otherwise, for the caller's assertion to report.
    /// </summary>
    public static async Task<Screenshot> WaitForTableAsync(string? displayName, string path, double seconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Screenshot shot = XScreen.Capture(path, displayName);
            if (IsNear(TablePalette.Cloth, Probe(shot, new Vector2(-3f, 4.5f))) || clock.Elapsed.TotalSeconds > seconds) return shot;
            await Task.Delay(200);
        }
    }

    private static bool IsNear(Color expected, (int R, int G, int B) actual)
    {
        (byte r, byte g, byte b, _) = expected.ToBytes();
        return Math.Abs(r - actual.R) <= 10 && Math.Abs(g - actual.G) <= 10 && Math.Abs(b - actual.B) <= 10;
    }

    /// <summary>The one ball's yellow, seen on its lit side away from the number.</summary>
    public static bool IsOneBall((int R, int G, int B) c) => c.R > 150 && c.G > 110 && c.B < 90;
}
