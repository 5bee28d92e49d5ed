using Halden.Game.Menu;
using Halden.Tests.Support;

namespace Halden.Game.Tests;

/// <summary>
/// The Online page in the built desktop program with real X keys: hosting on this machine gives a room a friend joins.
/// The program is isolated on an X server of its own, so the class runs beside the engine tests.
/// </summary>
[Collection(nameof(DesktopOnlineMenuTests))]
public sealed class DesktopOnlineMenuTests : IDisposable
{
    private const uint Return = 0xFF0D;
    private const uint Escape = 0xFF1B;
    private const uint Down = 0xFF54;

    private readonly string _folder = Directory.CreateTempSubdirectory("game-desktop-online").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private static async Task Key(XTestInput x, uint keysym, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            x.Key(keysym, true);
            await Task.Delay(60);
            x.Key(keysym, false);
            await Task.Delay(100);
        }
    }

    private static async Task<string> After(DesktopLaunch program, int mark, string text, double seconds = 60)
    {
        string? found = null;
        bool seen = await Task.Run(() => program.WaitFor(
            lines => (found = lines.Skip(mark).FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal))) is not null, TimeSpan.FromSeconds(seconds)));
        Assert.True(seen, $"no line with \"{text}\" after line {mark}:\n{program.Transcript}");
        return found!;
    }

    private async Task Look(DesktopLaunch program, string name)
    {
        await Task.Delay(400);
        string path = Path.Combine(_folder, name + ".png");
        XScreen.Capture(path, program.DisplayName);
        if (Environment.GetEnvironmentVariable("HALDEN_KEEP_SCREENSHOTS") is string keep) File.Copy(path, Path.Combine(keep, "online-" + name + ".png"), true);
    }

    [Fact]
    public async Task HostingOnThisMachineFromTheOnlinePageOpensARoomOnLoopbackAndEscGoesBack()
    {
        using DesktopLaunch program = DesktopLaunch.StartIsolated("--persistent-data", Path.Combine(_folder, "data"));
        await After(program, 0, "menu: Main", 90);
        using var x = new XTestInput(program.DisplayName);
        await Key(x, Down, 2);
        int mark = program.Lines.Length;
        await Key(x, Return);
        await After(program, mark, "menu: Online");
        await Look(program, "1-page");

        mark = program.Lines.Length;
        // Join and Watch are greyed until a code is typed: ↓ passes over them.
        await Key(x, Down, 3);
        await Key(x, Return);
        string hosting = await After(program, mark, "online: hosting at ");
        Assert.Matches(@"online: hosting at http://127\.0\.0\.1:\d+$", hosting);
        Assert.Matches("online: seat 1 in room [A-Z]{6}$", await After(program, mark, "online: seat "));
        await Look(program, "2-hosting");

        mark = program.Lines.Length;
        await Key(x, Escape);
        await After(program, mark, $"menu: {MenuPage.Online}");
        Assert.DoesNotContain("Error:", program.Output);
    }
}
