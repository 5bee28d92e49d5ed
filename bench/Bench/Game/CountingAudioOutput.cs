using PalluxEngine.Audio;

namespace Halden.Bench.Game;

/// <summary>An audio output that takes every play as a real device would and only counts them.</summary>
internal sealed class CountingAudioOutput : IAudioOutput
{
    private int _clips;

    public int Plays { get; private set; }

    public bool IsAvailable => true;

    public float MasterVolume { get; set; } = 1f;

    public SoundClip Load(string name, ReadOnlySpan<short> samples, int sampleRate) => new(name, _clips++, samples.Length, sampleRate);

    public void Play(SoundClip clip, float volume) => Plays++;
}
