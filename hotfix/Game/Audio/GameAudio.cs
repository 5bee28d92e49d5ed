using PalluxEngine.Audio;

namespace Halden.Game.Audio;

/// <summary>
/// The game's sounds on the world's audio output, with the player's volumes: master (the whole output) and
/// effects (every game sound). The clips are made on first use for each output, so a new output (a new window,
/// a test's recorder) gets them too.
/// </summary>
public sealed class GameAudio
{
    private readonly SoundClip[] _clips = new SoundClip[Enum.GetValues<GameSound>().Length];
    private IAudioOutput? _output;
    private float _master = 1f;
    private float _effects = 1f;

    /// <summary>The one the game uses, shared by every scene.</summary>
    public static GameAudio Shared { get; } = new();

    /// <summary>The whole output's volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Bound().MasterVolume = _master;
        }
    }

    /// <summary>Every game sound's volume, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays <paramref name="sound"/> at <paramref name="level"/> (0 to 1) times the effects volume.</summary>
    public void Play(GameSound sound, float level)
    {
        IAudioOutput output = Bound();
        float volume = Math.Clamp(level, 0f, 1f) * EffectsVolume;
        if (volume > 0f) output.Play(_clips[(int)sound], volume);
    }

    private IAudioOutput Bound()
    {
        IAudioOutput output = AudioSystem.Output;
        if (ReferenceEquals(output, _output)) return output;
        _output = output;
        output.MasterVolume = _master;
        foreach (GameSound sound in Enum.GetValues<GameSound>())
        {
            _clips[(int)sound] = output.Load(sound.ToString(), SoundSynth.Make(sound), SoundSynth.SampleRate);
        }

        return output;
    }
}
