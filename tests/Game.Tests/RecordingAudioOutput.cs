/*
 * Stands in for a sound device in tests: it hands out clips and notes each play with its frame,
 * for a test to query by clip name.
 */
using PalluxEngine.Audio;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>An audio output that keeps every play: the frame, the clip's name and the volume.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<SoundClip> _clips = [];

    public List<(int Frame, string Sound, float Volume)> Played { get; } = [];

    public bool IsAvailable => true;

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<SoundClip> Clips => _clips;

    /// <summary>
    /// The clip's number is the count before it is added, so it equals its index in Clips.
    /// </summary>
    public SoundClip Load(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        var clip = new SoundClip(name, _clips.Count, samples.Length, sampleRate);
        _clips.Add(clip);
        return clip;
    }

    public void Play(SoundClip clip, float volume) => Played.Add((GameTime.FrameCount, clip.Name, volume));

    /// <summary>
    /// Evaluated when enumerated, so it includes plays made after the call.
    /// </summary>
    public IEnumerable<(int Frame, float Volume)> Of(string sound) =>
        Played.Where(p => p.Sound == sound).Select(p => (p.Frame, p.Volume));
}
