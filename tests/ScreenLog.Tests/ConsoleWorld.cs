using System.Numerics;
using Halden.GameLog;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.ScreenLog.Tests;

/// <summary>A fresh world with the console built and switched off, the ring empty and no pending gestures.</summary>
internal sealed class ConsoleWorld : EngineWorld
{
    public const float Dt = 1f / 16f;

    public ConsoleWorld(bool switchOn = true)
    {
        ScreenLogPanel.RemoveScreenLog();
        ScreenLogPanel._logContentList.Clear();
        MouseClickHandle.Instance.Clear();
        Panel = ScreenLogBuilder.Create();
        if (switchOn) ScreenLogPanel.InitScreenLog(Commands.Add);
        PlayerLoop.Step(Dt);
    }

    public ScreenLogPanel Panel { get; }

    public List<string> Commands { get; } = [];

    public RectTransform Grid => Panel._itemGrid!;

    public static List<string> Ring
    {
        get
        {
            var entries = new List<string>();
            foreach (string e in ScreenLogPanel._logContentList) entries.Add(e);
            return entries;
        }
    }

    /// <summary>Texts of the active rows, top to bottom.</summary>
    public List<string> RowTexts()
    {
        var texts = new List<string>();
        foreach (var row in Grid.Owner.Children)
            if (row.ActiveSelf) texts.Add(row.FindChild("Text")!.Get<TextLabel>()!.Text);
        return texts;
    }

    public static void Frames(int count) => PlayerLoop.Step(Dt, count);

    /// <summary>Taps a corner clear of every control in each of <paramref name="taps"/> frames, 5/16 s apart.</summary>
    public static void Taps(int taps)
    {
        for (int i = 0; i < taps; i++)
        {
            if (i > 0) Frames(4);
            UserInput.Next.Tap(new Vector2(4f, 4f));
            Frames(1);
        }
    }

    /// <summary>A real tap, through the event system, at the centre of a graphic of an overlay canvas.</summary>
    public static void TapOn(Graphic graphic)
    {
        Rect r = graphic.RectTransform.WorldBounds();
        UserInput.Next.Tap(new Vector2(r.Center.X, AppInfo.ScreenHeight - r.Center.Y));
        Frames(1);
    }

    public static void LogMany(int count, string prefix = "m")
    {
        for (int i = 1; i <= count; i++) LogStream.Log(prefix + i);
    }

    public override void Dispose()
    {
        ScreenLogPanel.RemoveScreenLog();
        GameLogger.IsOpen = false;
        base.Dispose();
    }
}
