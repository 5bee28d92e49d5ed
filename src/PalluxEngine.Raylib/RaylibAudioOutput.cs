using PalluxEngine.Audio;
using PalluxEngine.Logging;
using Raylib_cs;

namespace PalluxEngine.Raylib;

/// <summary>
/// raylib's audio device as the world's <see cref="IAudioOutput"/>. Each clip is a sound with a few aliases
/// played in turn, so quick repeats overlap. Without a device it says so in one warning and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceWarning = "no audio device: the game runs silent";

    /// <summary>Plays of one clip that can sound at once.</summary>
    public const int Voices = 4;

    private readonly List<Sound[]> _voices = [];
    private readonly List<int> _next = [];
    private float _master = 1f;
    private bool _open;

    private RaylibAudioOutput(bool open) => _open = open;

    public bool IsAvailable => _open;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (_open) Raylib_cs.Raylib.SetMasterVolume(_master);
        }
    }

    /// <summary>Opens the default device; raylib's own messages about a missing one are kept quiet for the one warning here.</summary>
    public static RaylibAudioOutput Open()
    {
        AlsaErrors.Quiet();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!ready) LogStream.Warning(NoDeviceWarning);
        return new RaylibAudioOutput(ready);
    }

    public SoundClip Load(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        int id = _voices.Count;
        var clip = new SoundClip(name, id, samples.Length, sampleRate);
        if (!_open || samples.Length == 0)
        {
            _voices.Add([]);
            _next.Add(0);
            return clip;
        }

        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            Sound sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib_cs.Raylib.LoadSoundAlias(sound);
            _voices.Add(voices);
        }

        _next.Add(0);
        return clip;
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!_open || clip.Id >= _voices.Count) return;
        Sound[] voices = _voices[clip.Id];
        if (voices.Length == 0) return;
        int i = _next[clip.Id];
        _next[clip.Id] = (i + 1) % voices.Length;
        Raylib_cs.Raylib.SetSoundVolume(voices[i], Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(voices[i]);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (Sound[] voices in _voices)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib_cs.Raylib.UnloadSoundAlias(voices[i]);
            if (voices.Length > 0) Raylib_cs.Raylib.UnloadSound(voices[0]);
        }

        _voices.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
