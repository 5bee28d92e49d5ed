using System.Buffers.Binary;

namespace Billiard.SimplePhysics.FixedPoint;

/// <summary>
/// The quarter-wave sine table: entry i is sin(i·(π/2)/205886) in raw units, truncated toward zero,
/// the last entry exactly One. It ships as little-endian raw longs so no device computes it at run time.
/// </summary>
internal static class SineTable
{
    public const int LastIndex = 205886;
    private const string ResourceName = "Billiard.SimplePhysics.FixedPoint.SineTable.bin";

    private static readonly long[] s_values = Load();

    public static long Entry(int index) => s_values[index];

    private static long[] Load()
    {
        using Stream stream = typeof(SineTable).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("missing sine table resource");
        var bytes = new byte[(LastIndex + 1) * sizeof(long)];
        stream.ReadExactly(bytes);
        var values = new long[LastIndex + 1];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i * sizeof(long)));
        }

        return values;
    }
}
