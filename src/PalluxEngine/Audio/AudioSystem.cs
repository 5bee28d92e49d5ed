namespace PalluxEngine.Audio;

/// <summary>The world's audio output: silent until a window backend (or a test) plugs one in; <see cref="Engine.Reset"/> makes it silent again.</summary>
public static class AudioSystem
{
    public static IAudioOutput Output
    {
        get => Engine.State.Audio.Output;
        set => Engine.State.Audio.Output = value ?? throw new ArgumentNullException(nameof(value));
    }
}

internal sealed class AudioState
{
    public IAudioOutput Output = new SilentAudioOutput();
}
