namespace PalluxEngine.Audio;

/// <summary>A sound loaded into an <see cref="IAudioOutput"/>; <see cref="Id"/> is the output's own handle.</summary>
public sealed class SoundClip(string name, int id, int sampleCount, int sampleRate)
{
    public string Name { get; } = name;

    public int Id { get; } = id;

    public int SampleCount { get; } = sampleCount;

    public int SampleRate { get; } = sampleRate;

    public float Seconds => SampleCount / (float)SampleRate;

    public override string ToString() => Name;
}
