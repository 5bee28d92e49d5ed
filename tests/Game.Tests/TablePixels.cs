using System.Numerics;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;

namespace Halden.Game.Tests;

/// <summary>Pixel probes of a 1280 × 720 picture of the table, placed in table units.</summary>
internal static class TablePixels
{
    private static readonly TableLayout s_layout = new();

    /// <summary>A point of bare cloth, clear of balls, rails and markings in every position the tests use.</summary>
    public static readonly Vector2 OpenCloth = new(-3f, 4.5f);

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
            if (IsNear(TablePalette.Cloth, Probe(shot, OpenCloth)) || clock.Elapsed.TotalSeconds > seconds) return shot;
            await Task.Delay(200);
        }
    }

    /// <summary>The break with the real pointer: over the rack, down behind the cue ball, pulled back and let go.</summary>
    public static async Task BreakByPointerAsync(XTestInput x)
    {
        await MovePointer(x, TableGeometry.FootSpot);
        await MovePointer(x, TableGeometry.HeadSpot + new Vector2(1f, 0f));
        x.LeftButton(true);
        await Task.Delay(150);
        await MovePointer(x, TableGeometry.HeadSpot + new Vector2(-2.5f, 0f));
        x.LeftButton(false);
    }

    private static async Task MovePointer(XTestInput x, Vector2 table)
    {
        Vector2 p = s_layout.ToReferenceScreen(table);
        x.MoveTo((int)p.X, (int)p.Y);
        await Task.Delay(150);
    }

    private static bool IsNear(Color expected, (int R, int G, int B) actual)
    {
        (byte r, byte g, byte b, _) = expected.ToBytes();
        return Math.Abs(r - actual.R) <= 10 && Math.Abs(g - actual.G) <= 10 && Math.Abs(b - actual.B) <= 10;
    }

    /// <summary>The one ball's yellow, seen on its lit side away from the number.</summary>
    public static bool IsOneBall((int R, int G, int B) c) => c.R > 150 && c.G > 110 && c.B < 90;
}
