namespace Billiard.SimplePhysics.Tests;

/// <summary>
/// The rule of the shipped sine table, and its generator: the embedded FixedPoint/SineTable.bin holds
/// <see cref="Generate"/> as little-endian 64-bit raws.
/// </summary>
internal static class SineTableRule
{
    public const int Count = 205887;

    public static long[] Generate()
    {
        var table = new long[Count];
        for (int i = 0; i < Count - 1; i++)
        {
            table[i] = (long)(Math.Sin(i * (Math.PI / 2) / (Count - 1)) * 4294967296.0);
        }

        table[Count - 1] = 1L << 32;
        return table;
    }
}
