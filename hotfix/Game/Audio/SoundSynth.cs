namespace Halden.Game.Audio;

/// <summary>
/// Makes the game's sounds as mono 16-bit PCM from a few decaying sines and seeded noise, so the same samples
/// come out every start-up and no sound file ships.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static short[] Make(GameSound sound) => sound switch
    {
        // The tip meeting the ball: a short bright knock over a soft thump.
        GameSound.Strike => Mix(0.09f, (t, n) => Tone(t, 1900f, 60f) * 0.5f + Tone(t, 240f, 30f) * 0.6f + n * Decay(t, 90f) * 0.35f),
        // Ivory on ivory: a hard, high click that dies in a few milliseconds.
        GameSound.BallHit => Mix(0.06f, (t, n) => Tone(t, 3100f, 90f) * 0.6f + Tone(t, 5200f, 140f) * 0.3f + n * Decay(t, 200f) * 0.3f),
        // Rubber: a dull low thud.
        GameSound.Cushion => Mix(0.14f, (t, n) => Tone(t, 130f, 28f) * 0.8f + Tone(t, 310f, 45f) * 0.3f + n * Decay(t, 60f) * 0.15f),
        // Dropping into the pocket: a thud, then the ball rattling down the net.
        GameSound.Pocket => Mix(0.42f, (t, n) => Tone(t, 95f, 9f) * 0.7f + Rattle(t) * n * 0.5f),
        // Two falling tones.
        GameSound.Foul => Mix(0.5f, (t, _) => Note(t, 0f, 0.22f, 392f) + Note(t, 0.24f, 0.26f, 294f)),
        // A rising major arpeggio.
        GameSound.Win => Mix(0.9f, (t, _) => Note(t, 0f, 0.3f, 523.25f) + Note(t, 0.15f, 0.3f, 659.25f) + Note(t, 0.3f, 0.3f, 783.99f) + Note(t, 0.45f, 0.45f, 1046.5f)),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    private static short[] Mix(float seconds, Func<float, float, float> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < samples.Length; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float n = noise / (float)uint.MaxValue * 2f - 1f;
            float t = i / (float)SampleRate;
            // A 2 ms fade at the end so no clip stops with a click.
            float tail = Math.Clamp((seconds - t) / 0.002f, 0f, 1f);
            samples[i] = (short)(Math.Clamp(wave(t, n), -1f, 1f) * tail * short.MaxValue * 0.9f);
        }

        return samples;
    }

    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    private static float Tone(float t, float hz, float decay) => MathF.Sin(2f * MathF.PI * hz * t) * Decay(t, decay);

    private static float Rattle(float t)
    {
        float sum = 0f;
        for (int k = 0; k < 5; k++)
        {
            float at = 0.06f + k * 0.055f * (1f - k * 0.08f);
            if (t >= at) sum += Decay(t - at, 120f) * (1f - k * 0.15f);
        }

        return sum;
    }

    private static float Note(float t, float start, float length, float hz)
    {
        float u = t - start;
        if (u < 0f || u > length) return 0f;
        float envelope = MathF.Min(1f, u / 0.01f) * MathF.Min(1f, (length - u) / 0.05f);
        return (MathF.Sin(2f * MathF.PI * hz * u) * 0.45f + MathF.Sin(4f * MathF.PI * hz * u) * 0.12f) * envelope;
    }
}
