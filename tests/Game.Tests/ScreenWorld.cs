using Halden.Game.Menu;
using Halden.Tests.Support;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>
/// The game's screens run headless at 1280×720 with the built native libraries and a persistent data folder of
/// their own, driven frame by frame with keys as a player would.
/// </summary>
public abstract class ScreenWorld : EngineWorld
{
    protected const float Frame = 1f / 60f;

    protected ScreenWorld(string name)
    {
        Folder = Directory.CreateTempSubdirectory(name).FullName;
        LuaRulesWorld.UseNativeBuild();
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
    }

    /// <summary>The persistent data folder of the test.</summary>
    protected string Folder { get; }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(Folder, true);
    }

    protected static void Steps(int frames) => PlayerLoop.Step(Frame, frames);

    /// <summary>A key, then the frames a request needs to take effect (the pump runs it next frame, the new scene starts the one after).</summary>
    protected static void Press(Key key)
    {
        UserInput.Next.PressKey(key);
        Steps(3);
    }

    protected static void Type(string text)
    {
        UserInput.Next.Type(text);
        Steps(3);
    }

    /// <summary>Moves the focus to the entry with <paramref name="caption"/> by arrow keys and chooses it with Enter.</summary>
    protected static void Choose(MenuList list, string caption)
    {
        int index = list.Items.ToList().FindIndex(i => i.Caption() == caption);
        Assert.True(index >= 0, $"no entry {caption}: {string.Join(", ", list.Items.Select(i => i.Caption()))}");
        while (list.Focus != index) Press(index > list.Focus ? Key.Down : Key.Up);
        Press(Key.Enter);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>, for up to <paramref name="seconds"/> of wall time: the computer
    /// thinks and the online client talks on other threads, so how many frames that takes depends on the machine.
    /// <paramref name="pauseMs"/> between frames leaves those threads room.
    /// </summary>
    protected static void Until(Func<bool> done, string what, double seconds = 120, int pauseMs = 0)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, what);
            Steps(1);
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        }
    }
}
