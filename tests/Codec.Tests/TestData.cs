namespace Codec.Tests;

internal static class TestData
{
    /// <summary>Deterministic bytes that compress the way game data does: repeated runs with some noise.</summary>
    public static byte[] Compressible(int length, int seed = 1)
    {
        var bytes = new byte[length];
        var random = new Random(seed);
        var phrase = "ball cushion pocket spin 0123456789 "u8;
        for (int i = 0; i < length; i++)
            bytes[i] = (i & 63) == 0 ? (byte)random.Next(256) : phrase[i % phrase.Length];
        return bytes;
    }

    public static byte[] Random(int length, int seed = 7)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
