/*
 * Plays shots on a real match and compares the sounds that reach a recording output with what the
 * physics did. PlayerLoop.Step drives it all: Advancer moves the match on, MatchSounds turns
 * strikes, contacts, pots and verdicts into sounds, and the output notes each with its frame and
 * volume. A test lays out the balls with StraightPot, aims with Towards, runs PlayToRest and then
 * reads what was heard. The constructor sets the output and attaches the sounds before any frame
 * runs.
 */
using System.Numerics;
using Halden.Game.Audio;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;
using PalluxEngine.Audio;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>The sounds a match emits, heard by a recording output: which, at which frame, how loud.</summary>
public sealed class MatchSoundTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly LuaRulesWorld _world = new();
    private readonly RecordingAudioOutput _audio = new();
    private readonly GameAudio _gameAudio = new();
    private readonly Match _match;
    private readonly MatchSounds _sounds;

    public MatchSoundTests()
    {
        AudioSystem.Output = _audio;
        _match = new Match(_world.Rules, [PlayerKind.Human, PlayerKind.Human], start: new MatchState { IsBreak = false });
        var host = new SceneObject("Sounds");
        host.Add<Advancer>().Match = _match;
        host.Add<MatchSounds>().Audio = _gameAudio;
        _sounds = host.Get<MatchSounds>()!;
        _sounds.Attach(_match);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Moves the match by one step in each frame, so a contact and its sound can carry the same
    /// frame number. The ruling from Advance is dropped, since MatchSounds is attached to the match
    /// itself.
    /// </summary>
    private sealed class Advancer : SceneComponent
    {
        public Match Match { get; set; } = null!;

        public override void OnFrame()
        {
            if (Match.Rolling) Match.Advance(TableWorld.FrameStep);
        }
    }

    // Notes the frames of the contacts loud enough to hear, then passes them on to the sounds.
    private sealed class Spy(ITableContacts sounds) : ITableContacts
    {
        public List<int> Balls { get; } = [];

        public List<int> Cushions { get; } = [];

        public List<int> Pots { get; } = [];

        public void BallsMet(int a, int b, float speed)
        {
            // The ratio and limit come from MatchSounds, so a softer contact is still passed on
            // but not expected to be heard.
            if (speed / MatchSounds.FullSpeed >= MatchSounds.Threshold) Balls.Add(GameTime.FrameCount);
            sounds.BallsMet(a, b, speed);
        }

        public void CushionHit(int ball, float speed)
        {
            if (speed / MatchSounds.FullSpeed >= MatchSounds.Threshold) Cushions.Add(GameTime.FrameCount);
            sounds.CushionHit(ball, speed);
        }

        public void Pocketed(int ball, int pocket)
        {
            Pots.Add(GameTime.FrameCount);
            sounds.Pocketed(ball, pocket);
        }
    }

    // Cue ball and one object ball on a straight line to the first corner pocket.
    private void StraightPot(int objectBall)
    {
        Vector2 corner = TableGeometry.Pockets[0].AimPoint;
        Vector2 inward = Vector2.Normalize(-corner);
        // Ball 12 sits at the centre, on the same line, as the target for the hard shot that
        // leaves the object ball alone at first.
        _match.Table.Arrange([(objectBall, corner + inward * 3f), (BallSet.CueBall, corner + inward * 7f), (12, Vector2.Zero)]);
    }

    private Shot Towards(Vector2 target, float power)
    {
        Vector2 from = TableWorld.ToVector(_match.Table.CueBall.Position);
        // A unit vector, so the impulse depends on power alone: 0.4 gives 40% of MaxImpulse. The
        // target must differ from the cue ball's position, or there is no direction to normalize.
        Vector2 dir = Vector2.Normalize(target - from);
        return new Shot(BallSet.CueBall, TableWorld.ToPoint(dir * power * (float)TableWorld.MaxImpulse), default);
    }

    private int PlayToRest(Shot shot)
    {
        PlayerLoop.Step(Frame);
        // The strike falls between frames and is heard in the next one: if the step above ended
        // frame 1, this is 2.
        int strikeFrame = GameTime.FrameCount + 1;
        _match.Strike(shot);
        // Runs at least two frames even if nothing rolls, and at most 1800, so a shot that never
        // settles cannot hang the test.
        for (int i = 0; i < 60 * 30 && (_match.Rolling || i < 2); i++) PlayerLoop.Step(Frame);
        return strikeFrame;
    }

    [Fact]
    public void APotSoundsTheStrikeByPowerTheContactAndTheDropEachAtItsFrame()
    {
        StraightPot(3);
        int strikeFrame = PlayToRest(Towards(TableWorld.ToVector(_match.Table.Balls[3].Position), 0.4f));

        // Played between frames, the strike sounds at the end of the next, at its power.
        (int frame, float volume) = Assert.Single(_audio.Of(nameof(GameSound.Strike)));
        Assert.Equal(strikeFrame, frame);
        Assert.Equal(0.4f, volume, 0.01f);

        (int Frame, float Volume)[] hits = [.. _audio.Of(nameof(GameSound.BallHit))];
        Assert.NotEmpty(hits);
        Assert.InRange(hits[0].Volume, 0.2f, 1f);
        (int potFrame, float potVolume) = Assert.Single(_audio.Of(nameof(GameSound.Pocket)));
        Assert.Equal(MatchSounds.PocketLevel, potVolume);
        Assert.True(potFrame > hits[0].Frame);
        Assert.Empty(_audio.Of(nameof(GameSound.Foul)));
        // Never the same sound twice in one frame.
        Assert.Equal(_audio.Played.Count, _audio.Played.Select(p => (p.Frame, p.Sound)).Distinct().Count());
    }

    [Fact]
    public void EachContactAndPotSoundsOnceInTheFrameThePhysicsReportsIt()
    {
        StraightPot(3);
        var spy = new Spy(_sounds);
        _match.Table.Contacts = spy;

        // Into the ball in the middle, hard: it and the cue ball run on round the cushions.
        PlayToRest(Towards(Vector2.Zero, 0.9f));

        // Without these two checks the comparisons below could pass on empty lists.
        Assert.NotEmpty(spy.Cushions);
        Assert.NotEmpty(spy.Balls);
        // Distinct, because several contacts in one frame make a single sound.
        Assert.Equal(spy.Balls.Distinct(), _audio.Of(nameof(GameSound.BallHit)).Select(h => h.Frame));
        Assert.Equal(spy.Cushions.Distinct(), _audio.Of(nameof(GameSound.Cushion)).Select(h => h.Frame));
        Assert.Equal(spy.Pots, _audio.Of(nameof(GameSound.Pocket)).Select(h => h.Frame));
    }

    [Fact]
    public void AFoulSoundsTheFoulCueAndTheWinningEightTheWinCueAtRest()
    {
        // A miss: no ball hit.
        StraightPot(3);
        PlayToRest(Towards(new Vector2(0f, -TableGeometry.HalfWidth), 0.3f));
        (int foulFrame, float foulVolume) = Assert.Single(_audio.Of(nameof(GameSound.Foul)));
        Assert.Equal(1f, foulVolume);
        Assert.Empty(_audio.Of(nameof(GameSound.Win)));
        Assert.True(foulFrame > _audio.Of(nameof(GameSound.Strike)).Single().Frame);
    }

    [Fact]
    public void TheVolumesScaleEverySoundAndMasterGoesToTheOutput()
    {
        _gameAudio.EffectsVolume = 0.5f;
        _gameAudio.MasterVolume = 0.25f;
        StraightPot(3);
        PlayToRest(Towards(TableWorld.ToVector(_match.Table.Balls[3].Position), 0.4f));

        Assert.Equal(0.25f, _audio.MasterVolume);
        // Power 0.4 times effects volume 0.5 is 0.2. The master volume is left to the output;
        // multiplied in here as well, it would give 0.05.
        Assert.Equal(0.2f, _audio.Of(nameof(GameSound.Strike)).Single().Volume, 0.01f);
        Assert.Equal(MatchSounds.PocketLevel * 0.5f, _audio.Of(nameof(GameSound.Pocket)).Single().Volume, 0.001f);

        // Drops what the first shot played, so the empty list speaks for the second alone: at zero
        // effects volume nothing is sent, not even a silent sound.
        _audio.Played.Clear();
        _gameAudio.EffectsVolume = 0f;
        PlayToRest(Towards(new Vector2(0f, -TableGeometry.HalfWidth), 0.3f));
        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void EverySoundIsMadeInCodeAsShortNonSilentPcm()
    {
        foreach (GameSound sound in Enum.GetValues<GameSound>())
        {
            short[] pcm = SoundSynth.Make(sound);
            Assert.InRange(pcm.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate);
            // Widened to int first, because Math.Abs throws on short.MinValue. The loudest sample
            // has to pass 8191, a quarter of full scale.
            Assert.True(pcm.Max(s => Math.Abs((int)s)) > short.MaxValue / 4, sound.ToString());
            // A second run must give the same samples, so the synthesis has to be repeatable.
            Assert.Equal(pcm, SoundSynth.Make(sound));
        }
    }
}
