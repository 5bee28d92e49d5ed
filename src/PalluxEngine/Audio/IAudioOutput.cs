namespace PalluxEngine.Audio;

/// <summary>
/// Where sounds are played: the window's audio device, or nothing. Clips are mono 16-bit PCM made by the
/// caller; playing one overlaps its earlier plays. Main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when sounds go nowhere (no device); loading and playing still work and do nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>The volume every sound is scaled by, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Makes a clip of <paramref name="samples"/> (mono, 16-bit) at <paramref name="sampleRate"/> Hz.</summary>
    SoundClip Load(string name, ReadOnlySpan<short> samples, int sampleRate);

    /// <summary>Plays <paramref name="clip"/> at <paramref name="volume"/> (0 to 1), over its earlier plays.</summary>
    void Play(SoundClip clip, float volume);
}
