/*
 * Checks that AudioSystem.Output starts as a silent output, can be replaced by another one, and is
 * silent again after Engine.Reset.
 */
using PalluxEngine.Audio;

namespace PalluxEngine.Tests;

public class AudioSystemTests : EngineTest
{
    /// <summary>
    /// Counts Play calls, which shows that they reach the output plugged in.
    /// </summary>
    private sealed class Counting : IAudioOutput
    {
        public int Plays;

        public bool IsAvailable => true;

        public float MasterVolume { get; set; } = 1f;

        public SoundClip Load(string name, ReadOnlySpan<short> samples, int sampleRate) => new(name, 7, samples.Length, sampleRate);

        public void Play(SoundClip clip, float volume) => Plays++;
    }

    [Fact]
    public void TheWorldIsSilentUntilAnOutputIsPluggedInAndSilentAgainAfterAReset()
    {
        Assert.IsType<SilentAudioOutput>(AudioSystem.Output);
        Assert.False(AudioSystem.Output.IsAvailable);
        SoundClip silent = AudioSystem.Output.Load("click", new short[441], 22050);
        // 441 samples at 22050 a second last 0.02 s: the silent output still reports a true
        // length, so code that times itself by clips keeps working.
        Assert.Equal(0.02f, silent.Seconds, 3);
        AudioSystem.Output.Play(silent, 1f);

        var counting = new Counting();
        AudioSystem.Output = counting;
        AudioSystem.Output.Play(AudioSystem.Output.Load("click", new short[10], 22050), 0.5f);
        Assert.Equal(1, counting.Plays);
        Assert.Throws<ArgumentNullException>(() => AudioSystem.Output = null!);

        Engine.Reset();
        Assert.IsType<SilentAudioOutput>(AudioSystem.Output);
    }
}
