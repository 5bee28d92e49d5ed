/*
 * Runs the table scene headless, one fixed frame at a time, and checks what its director does with
 * a person's input, a computer match and a replay. Input is written to UserInput.Next and takes
 * effect in the PlayerLoop.Step that follows, so each gesture is a sequence of writes and steps.
 * The unattended runs step until the game asks to quit, then read its verdict from
 * AppInfo.ExitCode. Records are saved in a temporary folder of the test's own, and the shipped
 * match serves as the known good replay.
 */
using System.Numerics;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Table;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>The scene's director driven frame by frame, headless, with injected input.</summary>
public sealed class DirectorTests : EngineWorld
{
    private const float Frame = 1f / 60f;
    private static readonly string s_fixture = Path.Combine(RepoPaths.Root, "hotfix", "matches", "cpu-vs-cpu.json");
    private readonly string _folder = Directory.CreateTempSubdirectory("game-director").FullName;
    private readonly TableLayout _layout = new();

    public DirectorTests()
    {
        LuaRulesWorld.UseNativeBuild();
        // The injected pointer positions are screen pixels, so the screen size is fixed before a
        // test builds its scene.
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }

    /// <summary>
    /// Returns the number of frames stepped. The limit turns a game that never quits into a failed
    /// assertion, so callers must check the outcome themselves.
    /// </summary>
    private static int RunUntilQuit(int maxFrames)
    {
        int frames = 0;
        while (!AppInfo.IsQuitRequested && frames < maxFrames)
        {
            PlayerLoop.Step(Frame);
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// Moves the pointer to a point on the table and steps one frame. The action's result is
    /// dropped: it works by changing the frame it is given, such as adding a press at the same
    /// pixel.
    /// </summary>
    private void Pointer(Vector2 table, Func<InputFrame, Vector2, InputFrame>? action = null)
    {
        Vector2 screen = _layout.ToReferenceScreen(table);
        UserInput.Next.PointerPosition = screen;
        action?.Invoke(UserInput.Next, screen);
        PlayerLoop.Step(Frame);
    }

    [Fact]
    public void APersonBreaksByPullingTheCueBackAndReleasing()
    {
        TableScene scene = TableScene.Build(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human] });
        Match match = scene.Director.Match;
        Vector2 apex = TableGeometry.FootSpot;
        Vector2 cue = TableGeometry.HeadSpot;
        // Pointing at the apex sets the aim before the pull begins.
        Pointer(apex);
        Pointer(cue + new Vector2(1f, 0f), (f, p) => f.Press(p));
        // From 1 unit right of the cue ball to 2 units left of it makes a pull of 3 units; the
        // release then comes in a frame of its own at the same place.
        Pointer(cue + new Vector2(-2f, 0f));
        Pointer(cue + new Vector2(-2f, 0f), (f, p) => f.Release(p));

        Assert.True(match.Rolling);
        // At most 3600 frames, a minute of game time; the assertion below tells rest from running
        // out of frames.
        for (int i = 0; i < 60 * 60 && match.Rolling; i++) PlayerLoop.Step(Frame);

        Assert.False(match.Rolling);
        Assert.Single(match.Record.Shots);
        Assert.Equal(match.LastRuling!.Message, scene.Hud.Message.Text);
        // A text that fits no line gives an empty mesh though its string is right, so the vertices
        // are checked as well.
        Assert.True(scene.Hud.Score.GetMesh().VertexCount > 0 && scene.Hud.Message.GetMesh().VertexCount > 0, "a HUD text fits no line of its box");
        Assert.Contains(Log.Messages, line => line == "lua: " + match.LastRuling.Message);
        Assert.NotEqual(-1, match.Table.Outcome.FirstHit);
        Vector2 oneBall = TableWorld.ToVector(match.Table.Balls[1].Position);
        // The one ball starts on the apex, so it must have been potted or have moved more than
        // half a unit.
        Assert.True(!match.Table.Balls[1].OnTable || Vector2.Distance(oneBall, apex) > 0.5f, "the rack was not broken");
    }

    [Fact]
    public void KeysAimFinelyAndSpaceStrikesWithTheBarPowerAndTheChosenSpin()
    {
        TableScene scene = TableScene.Build(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human] });
        Match match = scene.Director.Match;
        Pointer(TableGeometry.FootSpot);
        // Follow: the top of the cue ball diagram; the pointer then rests there, off the table, so the aim stays put.
        Vector2 top = _layout.SpinCentre + new Vector2(0f, TableLayout.SpinRadius * 0.9f);
        Vector2 topScreen = _layout.CanvasToScreen(top);
        // Press and release go in separate frames, so that the game sees a click on the diagram.
        UserInput.Next.Press(topScreen);
        PlayerLoop.Step(Frame);
        UserInput.Next.Release(topScreen);
        PlayerLoop.Step(Frame);
        UserInput.Next.PointerPosition = topScreen;
        UserInput.Next.PressKey(Key.Down);
        UserInput.Next.PressKey(Key.Left);
        PlayerLoop.Step(Frame);
        // The strike comes a frame after the arrow keys, when the new power and aim are already in
        // place.
        UserInput.Next.Type(" ");
        PlayerLoop.Step(Frame);

        Assert.True(match.Rolling);
        for (int i = 0; i < 60 * 60 && match.Rolling; i++) PlayerLoop.Step(Frame);
        ShotRecord shot = match.Record.Shots[0];
        // The record keeps the impulse as raw fixed-point integers, which are turned back into
        // numbers here.
        Vector2 impulse = new((float)FixedNumber.FromRaw(shot.Impulse[0]), (float)FixedNumber.FromRaw(shot.Impulse[1]));
        Vector2 toApex = Vector2.Normalize(TableGeometry.FootSpot - TableGeometry.HeadSpot);
        Assert.Equal(0.45f * (float)TableWorld.MaxImpulse, impulse.Length(), 1);
        // One press of Left turns the aim by 0.1 degrees, about 0.0017 radians. Four decimals are
        // just enough to tell that from no turn at all.
        Assert.Equal(0.1f * MathF.PI / 180f, MathF.Atan2(impulse.Y, impulse.X) - MathF.Atan2(toApex.Y, toApex.X), 4);
        Assert.Equal(0, shot.Offset[0]);
        Assert.True(shot.Offset[1] > 0, "follow is a positive vertical offset");
    }

    [Fact]
    public void AHeadlessComputerMatchEndsWithAWinnerARecordAndScreenshots()
    {
        string record = Path.Combine(_folder, "match.json");
        TableScene scene = TableScene.Build(new GameOptions
        {
            Headless = true,
            Players = [PlayerKind.Computer, PlayerKind.Computer],
            RecordPath = record,
        });
        // Set before the first frame, so that the pictures land in the test's folder.
        scene.Screenshots!.Path = Path.Combine(_folder, "watch.png");
        Match match = scene.Director.Match;
        match.Judged += r => ComputerMatchTests.CheckConsistent(match.Table, r.After);

        // The limit is 108000 frames, half an hour of game time.
        RunUntilQuit(60 * 60 * 30);

        Assert.True(AppInfo.IsQuitRequested);
        Assert.Equal(0, AppInfo.ExitCode);
        Assert.NotNull(match.State.Winner);
        Assert.True(scene.Screenshots.Saved >= 1);
        Assert.True(File.Exists(scene.Screenshots.Path));
        MatchRecord saved = MatchRecord.Load(record);
        Assert.Equal(match.State.Winner, saved.Winner);
        // Replaying the loaded file shows that the saved record alone is enough to reproduce the
        // match.
        Assert.True(MatchReplayer.Replay(saved).AllMatch);
    }

    [Fact]
    public void TheShippedMatchReplaysToEqualHashes()
    {
        MatchRecord shipped = MatchRecord.Load(s_fixture);

        ReplayResult result = MatchReplayer.Replay(shipped);

        // FirstMismatch counts from zero, the message from one.
        Assert.True(result.AllMatch, $"shot {result.FirstMismatch + 1} differs");
        Assert.NotNull(shipped.Winner);
    }

    /// <summary>
    /// The first value is the index of the shot to alter, with -1 for none, so 2 alters the third
    /// shot.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    [InlineData(-1, true)]
    [InlineData(2, true)]
    public void TheReplayOptionPlaysTheMatchOnScreenAndQuitsWithTheVerdict(int changedShot, bool fast)
    {
        MatchRecord record = MatchRecord.Load(s_fixture);
        // Changing the impulse but not the recorded hashes makes the replay differ from this shot
        // on.
        if (changedShot >= 0) record.Shots[changedShot].Impulse[0] += 1 << 24;
        string path = Path.Combine(_folder, "replay.json");
        record.Save(path);
        TableScene scene = TableScene.Build(new GameOptions { ReplayPath = path, Fast = fast });

        int frames = RunUntilQuit(60 * 60 * 30);

        // ReplayMismatch is also -1 when all shots agree, so it can be compared with changedShot
        // directly.
        Assert.Equal(changedShot, scene.Director.ReplayMismatch);
        Assert.Equal(changedShot < 0 ? 0 : 1, AppInfo.ExitCode);
        int recorded = record.Shots.Sum(s => s.EachStep().Count());
        // Fast must draw fewer than a fifth of the recorded frames: for 5000 recorded, 999 pass
        // and 1000 fail. At normal speed there is at least one drawn frame for each recorded one.
        if (fast && changedShot < 0) Assert.True(frames * 5 < recorded, $"{frames} drawn frames for {recorded} recorded ones");
        else if (changedShot < 0) Assert.True(frames >= recorded, $"{frames} drawn frames for {recorded} recorded ones");
    }
}
