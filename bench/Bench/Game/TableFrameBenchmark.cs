using System.Numerics;
using BenchmarkDotNet.Attributes;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Bench.Render;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.ScreenLog;
using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine.Audio;
using PalluxEngine.Timing;

namespace Halden.Bench.Game;

/// <summary>
/// One frame of the table in a 1280 × 720 window (run under xvfb-run) with all sixteen balls rolling, the HUD
/// and the log console open: physics step, the contacts' sounds (into an output that counts them), sprites
/// following and repainting, HUD, drawing. The baseline is an
/// empty frame of the same window. Balls slowing down are kicked again and a ball potted comes back on its
/// spot, so every measured frame has sixteen balls on the move.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TableFrameBenchmark : WindowFrameBenchmark
{
    private static readonly FixedNumber s_slow = 9;
    private TableWorld _table = null!;
    private int _kick;

    [GlobalSetup]
    public void Setup()
    {
        if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
        OpenWindow("TableFrame");
        var sounds = new CountingAudioOutput();
        AudioSystem.Output = sounds;
        TableScene scene = TableScene.Build(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human] });
        scene.Director.Enabled = false;
        ScreenLogPanel.Instance!.OnShowOrHidePanel();
        _table = scene.Director.Match.Table;
        Spread();
        for (int i = 0; i < 60; i++) TableFrame();
        Console.WriteLine($"// sound events in 60 frames: {sounds.Plays}");
    }

    [Benchmark]
    public void TableFrame()
    {
        KeepRolling();
        Window.BeginFrame();
        _table.Advance(TableWorld.FrameStep);
        PlayerLoop.Step(FrameDelta);
        Window.EndFrame();
    }

    private void KeepRolling()
    {
        for (int n = 0; n < _table.Balls.Count; n++)
        {
            Ball ball = _table.Balls[n];
            // A potted ball comes back on its spot (the cue ball on the head spot) and is sent off again.
            if (!ball.OnTable)
            {
                if (n == BallSet.CueBall) _table.PlaceCueBall(_table.FreeSpotNear(TableGeometry.HeadSpot));
                else _table.SpotBall(n);
                Kick(ball);
                continue;
            }

            if (ball.Body.Velocity.SqrMagnitude < s_slow * s_slow) Kick(ball);
        }
    }

    private void Kick(Ball ball)
    {
        float a = 2.4f * ++_kick;
        ball.Body.ApplyImpulse(TableWorld.ToPoint(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 14f));
    }

    /// <summary>The balls on a 4 × 4 grid round the centre, each sent its own way.</summary>
    private void Spread()
    {
        _table.Arrange(Enumerable.Range(0, BallSet.Count).Select(n => (n, new Vector2(-7.5f + n % 4 * 5f, -4.5f + n / 4 * 3f))));
        foreach (Ball ball in _table.Balls) Kick(ball);
    }
}
