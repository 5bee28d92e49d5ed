using System.Numerics;
using Halden.Game.Menu;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;

namespace Halden.Game.Tests;

/// <summary>
/// The game's screens in the built desktop program, with real X key and pointer events and what the X server
/// shows read back at each step. Each program is isolated on an X server of its own, so each flow has a
/// collection of its own and runs beside the others and the engine tests.
/// </summary>
public abstract class DesktopFlow : IDisposable
{
    protected const uint Return = 0xFF0D;
    protected const uint Escape = 0xFF1B;
    protected const uint Left = 0xFF51;
    protected const uint Down = 0xFF54;

    private readonly string _folder = Directory.CreateTempSubdirectory("game-desktop-flow").FullName;

    protected string Data => Path.Combine(_folder, "data");

    protected string Folder => _folder;

    public void Dispose()
    {
        Directory.Delete(_folder, true);
        GC.SuppressFinalize(this);
    }

    protected static async Task Key(XTestInput x, uint keysym, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            x.Key(keysym, true);
            await Task.Delay(60);
            x.Key(keysym, false);
            await Task.Delay(100);
        }
    }

    /// <summary>Presses a key and waits for the program's line that says it took effect.</summary>
    protected static async Task<string> KeyThen(DesktopLaunch program, XTestInput x, uint keysym, string line)
    {
        int mark = program.Lines.Length;
        await Key(x, keysym);
        return await After(program, mark, line);
    }

    /// <summary>Waits for a line after the first <paramref name="mark"/> lines containing <paramref name="text"/> and returns it.</summary>
    protected static Task<string> After(DesktopLaunch program, int mark, string text, double seconds = 60) =>
        After(program, mark, l => l.Contains(text, StringComparison.Ordinal), text, seconds);

    protected static async Task<string> After(DesktopLaunch program, int mark, Func<string, bool> wanted, string what, double seconds)
    {
        string? found = null;
        bool seen = await Task.Run(() => program.WaitFor(lines => (found = lines.Skip(mark).FirstOrDefault(wanted)) is not null, TimeSpan.FromSeconds(seconds)));
        Assert.True(seen, $"no line with \"{what}\" after line {mark}:\n{program.Transcript}");
        return found!;
    }

    protected static IReadOnlyList<string> LinesWith(DesktopLaunch program, int mark, string text) =>
        [.. program.Lines.Skip(mark).Where(l => l.Contains(text, StringComparison.Ordinal))];

    /// <summary>The screen a few frames after the last change, kept under HALDEN_KEEP_SCREENSHOTS when set.</summary>
    protected async Task<Screenshot> Look(DesktopLaunch program, string name)
    {
        await Task.Delay(400);
        string path = Path.Combine(_folder, name + ".png");
        Screenshot shot = XScreen.Capture(path, program.DisplayName);
        if (Environment.GetEnvironmentVariable("HALDEN_KEEP_SCREENSHOTS") is string keep) File.Copy(path, Path.Combine(keep, "flow-" + name + ".png"), true);
        return shot;
    }

    protected static void AssertColour(Color expected, Screenshot shot, int x, int y, string what)
    {
        (int r, int g, int b) = shot.At(x, y);
        (int R, int G, int B) want = ((int)(expected.R * 255f), (int)(expected.G * 255f), (int)(expected.B * 255f));
        Assert.True(Math.Abs(r - want.R) + Math.Abs(g - want.G) + Math.Abs(b - want.B) < 40, $"{what} at {x},{y}: ({r},{g},{b}), want {want}");
    }
}

/// <summary>
/// The main menu to a match against the computer, a shot, the pause menu's restart, back to the menu and a
/// two-player match.
/// </summary>
[Collection(nameof(DesktopFlowTests))]
public sealed class DesktopFlowTests : DesktopFlow
{
    [Fact]
    public async Task FromTheMainMenuAPersonPlaysTheComputerPausesRestartsAndGoesBackToTwoPlayers()
    {
        using DesktopLaunch program = DesktopLaunch.StartIsolated("--persistent-data", Data);
        await After(program, 0, "menu: Main", 90);
        Screenshot menu = await Look(program, "1-menu");
        AssertColour(MenuStyle.Focused, menu, 450, 265, "the focused first entry");
        AssertColour(MenuStyle.Item, menu, 450, 319, "the second entry");

        using var x = new XTestInput(program.DisplayName);
        await KeyThen(program, x, Return, "menu: Computer");
        await KeyThen(program, x, Return, "match 1: Player 1 to break");
        Screenshot table = await TablePixels.WaitForTableAsync(program.DisplayName, Path.Combine(Folder, "2-table.png"));
        TablePixels.AssertNear(TablePalette.Cloth, TablePixels.Probe(table, TablePixels.OpenCloth), "cloth");

        int beforeShot = program.Lines.Length;
        await TablePixels.BreakByPointerAsync(x);
        await After(program, beforeShot, "lua: ");
        Screenshot shot = await Look(program, "3-after-the-break");
        Assert.False(TablePixels.IsOneBall(TablePixels.Probe(shot, TableGeometry.FootSpot + new Vector2(-0.14f, 0.14f))), "the rack was not broken");

        await KeyThen(program, x, Escape, "pause: open");
        Screenshot paused = await Look(program, "4-pause");
        AssertColour(MenuStyle.Focused, paused, 490, 260, "Resume, focused");
        await Key(x, Down);
        await KeyThen(program, x, Return, "match 2: Player 1 to break");
        Screenshot restarted = await Look(program, "5-restarted");
        Assert.True(TablePixels.IsOneBall(TablePixels.Probe(restarted, TableGeometry.FootSpot + new Vector2(-0.14f, 0.14f))), "the one ball is not back on the foot spot");

        await KeyThen(program, x, Escape, "pause: open");
        for (int i = 0; i < 4; i++) await Key(x, Down);
        await KeyThen(program, x, Return, "menu: Main");
        await Key(x, Down);
        string two = await KeyThen(program, x, Return, "match 1: ");
        Assert.EndsWith("match 1: Player 1 to break", two);
        Screenshot twoPlayers = await Look(program, "6-two-players");
        TablePixels.AssertNear(TablePalette.Cloth, TablePixels.Probe(twoPlayers, TablePixels.OpenCloth), "cloth, not dimmed by a menu");
        Assert.DoesNotContain("(you)", program.Output);
    }
}

/// <summary>A computer match to its end panel, a rematch, and its replay stepped back in the viewer.</summary>
[Collection(nameof(DesktopComputerFlowTests))]
public sealed class DesktopComputerFlowTests : DesktopFlow
{
    [Fact]
    public async Task AComputerMatchEndsOnThePanelARematchSwapsTheBreakerAndTheViewerStepsItsReplayBack()
    {
        // Unpaced frames of 1/60 s game time: the match plays as at 60 fps, only sooner; the classic computer chooses quickest.
        using DesktopLaunch program = DesktopLaunch.StartIsolated("--fixed-step", "--persistent-data", Data, "--players", "cpu,cpu", "--difficulty", "classic");
        await After(program, 0, "match 1: Computer 1 to break", 90);
        await After(program, 0, l => System.Text.RegularExpressions.Regex.IsMatch(l, "match 1: Computer [12] wins"), "a winner", 600);
        Screenshot end = await Look(program, "7-end-panel");
        AssertColour(MenuStyle.PanelColour, end, 340, 300, "the end panel");
        AssertColour(MenuStyle.Focused, end, 480, 460, "Rematch, focused");

        using var x = new XTestInput(program.DisplayName);
        await KeyThen(program, x, 'r', "match 2: Computer 2 to break");
        await KeyThen(program, x, Escape, "pause: open");
        for (int i = 0; i < 4; i++) await Key(x, Down);
        await KeyThen(program, x, Return, "menu: Main");
        await Key(x, Down, 2);
        int listed = program.Lines.Length;
        await Key(x, Down);
        await KeyThen(program, x, Return, "menu: Replays");
        // Newest first: the finished first match is the last entry, and its line may come a moment after the page's.
        static bool Finished(string l) => l.Contains("replays: ", StringComparison.Ordinal) && l.Contains("Computer 1 v Computer 2   Computer", StringComparison.Ordinal) && l.Contains(" won, ", StringComparison.Ordinal);
        await After(program, listed, Finished, "the finished match's entry", 30);
        IReadOnlyList<string> entries = LinesWith(program, listed, "replays: ");
        int finished = entries.ToList().FindIndex(Finished);
        Assert.True(finished >= 0, string.Join("\n", entries));
        Screenshot replays = await Look(program, "8-replays");
        // Rows of 46 with gaps of 8, the list centred 40 below the middle: the first row's centre.
        int rows = entries.Count + 1;
        AssertColour(MenuStyle.Focused, replays, 260, 400 - (rows * 54 - 8) / 2 + 23, "the newest replay, focused");

        for (int i = 0; i < finished; i++) await Key(x, Down);
        await KeyThen(program, x, Return, "replay: ");
        string all = await KeyThen(program, x, '0', "replay: all ");
        int shots = int.Parse(all.Split("replay: all ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        string back = await KeyThen(program, x, Left, "replay: at shot ");
        Assert.EndsWith($"replay: at shot {shots - 1} of {shots}", back);
        Screenshot viewer = await Look(program, "9-viewer-one-shot-back");
        AssertColour(MenuStyle.PanelColour, viewer, 200, 672, "the viewer's bar");
        TablePixels.AssertNear(TablePalette.Cloth, TablePixels.Probe(viewer, TablePixels.OpenCloth), "cloth");
    }
}
