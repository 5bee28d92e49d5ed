using PalluxEngine;
using PalluxEngine.Raylib;
using PalluxEngine.Rendering;

namespace Halden.Tests.Support;

/// <summary>Draws one frame of the current world into the open window and reads it back as a screenshot.</summary>
public static class ScreenCapture
{
    /// <summary>Renders the screen over <paramref name="background"/>, saves it as PNG at <paramref name="path"/> and loads it.</summary>
    public static Screenshot Take(string path, Color background)
    {
        Raylib_cs.Raylib.BeginDrawing();
        RenderSystem.Current.RenderScreen(background);
        RaylibWindow.SaveScreenshot(path);
        Raylib_cs.Raylib.EndDrawing();
        return Screenshot.Load(path);
    }
}
