namespace PalluxEngine.Audio;

/// <summary>No device: clips are numbered and plays go nowhere.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _clips;

    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    public SoundClip Load(string name, ReadOnlySpan<short> samples, int sampleRate) => new(name, _clips++, samples.Length, sampleRate);

    public void Play(SoundClip clip, float volume)
    {
    }
}
