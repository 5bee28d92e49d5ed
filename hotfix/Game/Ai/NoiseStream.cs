using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Game.Ai;

/// <summary>
/// A seeded stream of integers (SplitMix64) and of standard normal deviates made from them in fixed point: the
/// sum of twelve uniform 32-bit fractions less six (mean 0, variance 1, cut at ±6). Integer-only, so every
/// machine draws the same numbers.
/// </summary>
internal struct NoiseStream(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A well-mixed 64-bit value of several keys, to seed independent streams.</summary>
    public static ulong Mix(ulong a, ulong b)
    {
        ulong z = a ^ (b + 0x9E3779B97F4A7C15UL + (a << 6) + (a >> 2));
        return Finish(z);
    }

    public ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Finish(_state);
    }

    /// <summary>A uniform integer in 0..<paramref name="count"/> − 1.</summary>
    public int NextInt(int count) => (int)((Next() >> 32) * (ulong)count >> 32);

    /// <summary>A uniform fraction in [0, 1).</summary>
    public FixedNumber NextFraction() => FixedNumber.FromRaw((long)(Next() >> 32));

    public FixedNumber NextGaussian()
    {
        long sum = 0;
        for (int i = 0; i < 6; i++)
        {
            ulong v = Next();
            sum += (long)(v >> 32) + (long)(v & 0xFFFFFFFFUL);
        }

        return FixedNumber.FromRaw(sum - 6L * FixedNumber.One.RawValue);
    }

    private static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
