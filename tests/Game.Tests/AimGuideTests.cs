/*
 * Checks that the aim guide setting controls how much is drawn, and that settings reach the table
 * and the audio. The first test compares vertex counts of the aim mesh for one fixed prediction.
 * The second changes the settings before and after the game flow starts. Both need the Lua rules
 * world and a screen size set before the scene is built.
 */
using System.Numerics;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Settings;
using Halden.Game.Table;
using PalluxEngine.App;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>The aim graphic draws as much of the prediction as its guide setting says.</summary>
public sealed class AimGuideTests : IDisposable
{
    private readonly LuaRulesWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheFullPathDrawsMoreThanFirstContactWhichDrawsMoreThanTheStickAlone()
    {
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
        TableScene scene = TableScene.Build(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human] });
        // With the director off, only this test sets what the aim graphic shows.
        scene.Director.Enabled = false;
        AimGraphic aim = scene.Aim;
        Vector2 cue = TableGeometry.HeadSpot;
        Vector2 ghost = TableGeometry.FootSpot - new Vector2(0.6f, 0f);
        // Shows the same prediction under the given guide and steps one frame so the mesh is
        // rebuilt before its vertices are counted.
        int Vertices(AimGuide guide)
        {
            aim.Guide = guide;
            aim.Show(cue, Vector2.UnitX, 0f, true, [cue, ghost], ghost, new Vector2(1f, 0f));
            PlayerLoop.Step(1f / 60f);
            return aim.GetMesh().VertexCount;
        }

        int full = Vertices(AimGuide.FullPath);
        int first = Vertices(AimGuide.FirstContact);
        int off = Vertices(AimGuide.Off);

        Assert.True(full > first && first > off && off > 0, $"full {full}, first contact {first}, off {off}");
        // The guide is still Off from the last call, so any vertices beyond that count come from
        // the ring.
        aim.CalledPocket = 3;
        PlayerLoop.Step(1f / 60f);
        Assert.True(aim.GetMesh().VertexCount > off, "the called pocket's ring");
    }

    [Fact]
    public void TheSettingsSetTheVolumesAndTheTablesAimGuideAsTheyChange()
    {
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
        var audio = new RecordingAudioOutput();
        PalluxEngine.Audio.AudioSystem.Output = audio;
        string folder = Directory.CreateTempSubdirectory("aim-guide-settings").FullName;
        try
        {
            var flow = new GameFlow(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human], PlayersGiven = true }, folder);
            // Changed before the start, so the table must pick the values up when it is made.
            flow.Settings.Change(s => s with { AimGuide = AimGuide.FirstContact, MasterVolume = 0.3f, EffectsVolume = 0.6f });
            flow.Start();
            PlayerLoop.Step(1f / 60f, 2);

            Assert.Equal(AimGuide.FirstContact, flow.Table!.Aim.Guide);
            Assert.Equal((0.3f, 0.6f), (Audio.GameAudio.Shared.MasterVolume, Audio.GameAudio.Shared.EffectsVolume));

            // Changed while the table exists: no frame is stepped before the checks, so the change
            // must take effect at once.
            flow.Settings.Change(s => s with { AimGuide = AimGuide.Off, MasterVolume = 0.5f });
            Assert.Equal(AimGuide.Off, flow.Table.Aim.Guide);
            Assert.Equal(0.5f, audio.MasterVolume);
        }
        finally
        {
            // The shared audio object outlives this test, and later tests in the process would
            // otherwise inherit the lowered volumes.
            ResetVolumes();
            Directory.Delete(folder, true);
        }
    }

    private static void ResetVolumes()
    {
        Audio.GameAudio.Shared.MasterVolume = 1f;
        Audio.GameAudio.Shared.EffectsVolume = 1f;
    }
}
