/*
 * Loads the program's first scene without a window and drives it with queued taps and
 * PlayerLoop.Step. The constructor resets the engine, points it at an empty streaming folder and
 * loads the scene; Dispose takes all of it down. This world is process-wide, so the class belongs
 * to the GPU collection and must not run beside other users of it.
 */
using System.Numerics;
using Halden.Boot;
using Halden.ScreenLog;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Desktop.Tests;

/// <summary>The program's first scene, headless: the loading screen, the console over every scene, the dialog's canvas.</summary>
[Collection(GpuCollection.Name)]
public sealed class FirstSceneTests : IDisposable
{
    /// <summary>
    /// A power of two, so adding up steps brings no rounding error.
    /// </summary>
    private const float Dt = 1f / 16f;
    private readonly string _streaming = Directory.CreateTempSubdirectory("desktop-first-scene").FullName;

    public FirstSceneTests()
    {
        Engine.Reset();
        AppInfo.StreamingAssetsPath = _streaming;
        DesktopProgram.LoadFirstScene();
    }

    public void Dispose()
    {
        // The console outlives scene loads, so it is removed by a call of its own.
        ScreenLogPanel.RemoveScreenLog();
        Engine.Reset();
        Directory.Delete(_streaming, recursive: true);
    }

    [Fact]
    public void FourTapsOpenTheConsoleOnTheLoadingScreenAndAfterASceneLoad()
    {
        SceneObject loading = World.FindObject(LoadingScreen.RootName)!;
        Assert.NotNull(loading.Get<ChannelHandleShow>());
        ScreenLogPanel console = ScreenLogPanel.Instance!;
        Taps(4);
        Assert.True(console.ShowGUI);
        Taps(2);
        Assert.False(console.ShowGUI);

        World.RegisterScene("Table", () => new SceneObject("Table"));
        World.LoadScene("Table");
        // The loading screen is gone, yet the console reference taken before the load still reacts
        // to taps.
        Assert.True(loading.IsDestroyed);
        Taps(4);
        Assert.True(console.ShowGUI);
    }

    [Fact]
    public void TheErrorDialogGoesOnTheLoadingScreenUnderTheConsole()
    {
        DialogView.ShowErrorExit("dataJson读取失败(dll)！");

        SceneObject loading = World.FindObject(LoadingScreen.RootName)!;
        Assert.Equal("DialogView", loading.Children[^1].Name);
        Assert.True(DialogView.IsShowingError);
        Assert.True(World.FindObject("ScreenLogCanvas")!.Get<Canvas>()!.SortOrder > loading.Get<Canvas>()!.SortOrder);

        // A real tap on OK, through the event system and past the hidden console, ends the program as failed.
        PlayerLoop.Step(Dt);
        Rect ok = loading.FindChild("DialogView/RootPanel/Panel/btnOK")!.Get<RectTransform>()!.WorldBounds();
        // World bounds count y up from the bottom and taps count it down from the top: a centre at
        // y 200 on a 720-high screen is tapped at 520.
        UserInput.Next.Tap(new Vector2(ok.Center.X, AppInfo.ScreenHeight - ok.Center.Y));
        PlayerLoop.Step(Dt);
        Assert.Equal((true, 1, false), (AppInfo.IsQuitRequested, AppInfo.ExitCode, DialogView.IsShowing));
    }

    private static void Taps(int taps)
    {
        for (int i = 0; i < taps; i++)
        {
            // Time passes between taps but not before the first, so a batch starts at once.
            if (i > 0) PlayerLoop.Step(Dt, 4);
            UserInput.Next.Tap(new Vector2(4f, 4f));
            PlayerLoop.Step(Dt);
        }
        PlayerLoop.Step(Dt, 12);
    }
}
