/*
 * Computes the checksum that GZipCodec compares with a member's trailer after inflating it.
 * Compute carries one running 32-bit value through up to three stages: Fold takes the whole
 * 16-byte blocks of inputs of at least 64 bytes, the sliced table takes eight bytes at a time, and
 * a byte loop finishes. Each stage continues from the value the previous one left, so they must
 * cover the input in order.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace FileCodec.CodecFilter;

/// <summary>
/// The CRC-32 of gzip trailers (reflected polynomial 0xEDB88320): carry-less multiplication folds 64 bytes per
/// step where the processor has it, a table does eight bytes per step for the rest.
/// </summary>
internal static class GZipCrc32
{
    private static readonly uint[] s_table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint[] table = s_table;
        uint crc = 0xFFFFFFFFu;
        if (Pclmulqdq.IsSupported && data.Length >= 64)
        {
            // Rounds down to whole 16-byte blocks: 100 bytes give 96 for Fold and leave 4 for the
            // byte loop.
            int folded = data.Length & ~15;
            crc = Fold(data[..folded], crc);
            data = data[folded..];
        }

        while (data.Length >= 8)
        {
            uint low = crc ^ (uint)(data[0] | data[1] << 8 | data[2] << 16 | data[3] << 24);
            // data[0] still has seven bytes after it in this step, so it uses slice 7, while
            // data[7] uses slice 0.
            crc = table[7 * 256 + (low & 0xFF)] ^ table[6 * 256 + ((low >> 8) & 0xFF)]
                ^ table[5 * 256 + ((low >> 16) & 0xFF)] ^ table[4 * 256 + (low >> 24)]
                ^ table[3 * 256 + data[4]] ^ table[2 * 256 + data[5]]
                ^ table[256 + data[6]] ^ table[data[7]];
            data = data[8..];
        }
        foreach (byte b in data)
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Inverts the result to match the all-ones start; empty input therefore gives 0.
        return ~crc;
    }

    /// <summary>
    /// Folds whole 16-byte blocks (at least four) into the running CRC, then reduces to 32 bits (Barrett). The
    /// constants are powers of x modulo the polynomial, bit-reflected: x^(512±32) for the four lanes, x^(128±32) for
    /// one, x^64 for the last fold, and the polynomial with its Barrett quotient.
    /// </summary>
    private static uint Fold(ReadOnlySpan<byte> data, uint crc)
    {
        ref byte start = ref MemoryMarshal.GetReference(data);
        int length = data.Length;
        // The running value enters by XOR into the first four bytes, as in the table loop.
        Vector128<ulong> x1 = Load(ref start, 0) ^ Vector128.CreateScalar(crc).AsUInt64();
        Vector128<ulong> x2 = Load(ref start, 16);
        Vector128<ulong> x3 = Load(ref start, 32);
        Vector128<ulong> x4 = Load(ref start, 48);
        Vector128<ulong> k = Vector128.Create(0x0154442bd4UL, 0x01c6e41596UL);
        int offset = 64;
        for (; length - offset >= 64; offset += 64)
        {
            x1 = FoldInto(x1, k, Load(ref start, offset));
            x2 = FoldInto(x2, k, Load(ref start, offset + 16));
            x3 = FoldInto(x3, k, Load(ref start, offset + 32));
            x4 = FoldInto(x4, k, Load(ref start, offset + 48));
        }

        k = Vector128.Create(0x01751997d0UL, 0x00ccaa009eUL);
        // Lanes merge in input order, since each fold moves x1 past exactly the 16 bytes the next
        // lane holds.
        x1 = FoldInto(x1, k, x2);
        x1 = FoldInto(x1, k, x3);
        x1 = FoldInto(x1, k, x4);
        for (; length - offset >= 16; offset += 16)
            x1 = FoldInto(x1, k, Load(ref start, offset));

        Vector128<ulong> low32 = Vector128.Create(~0u, 0u, ~0u, 0u).AsUInt64();
        // Shrinks 128 bits to 96 here, then to 64 with the next constant.
        Vector128<ulong> t = Pclmulqdq.CarrylessMultiply(x1, k, 0x10);
        x1 = Sse2.ShiftRightLogical128BitLane(x1.AsByte(), 8).AsUInt64() ^ t;
        t = Sse2.ShiftRightLogical128BitLane(x1.AsByte(), 4).AsUInt64();
        x1 = Pclmulqdq.CarrylessMultiply(x1 & low32, Vector128.CreateScalar(0x0163cd6124UL), 0x00) ^ t;
        Vector128<ulong> poly = Vector128.Create(0x01db710641UL, 0x01f7011641UL);
        t = Pclmulqdq.CarrylessMultiply(x1 & low32, poly, 0x10);
        t = Pclmulqdq.CarrylessMultiply(t & low32, poly, 0x00);
        // The Barrett product cancels the low 32 bits, so the remainder sits in element 1, still
        // uninverted for Compute to continue from.
        return (x1 ^ t).AsUInt32().GetElement(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ulong> FoldInto(Vector128<ulong> x, Vector128<ulong> k, Vector128<ulong> next) =>
        Pclmulqdq.CarrylessMultiply(x, k, 0x00) ^ Pclmulqdq.CarrylessMultiply(x, k, 0x11) ^ next;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ulong> Load(ref byte start, int offset) =>
        Vector128.LoadUnsafe(ref Unsafe.Add(ref start, offset)).AsUInt64();

    private static uint[] BuildTable()
    {
        var table = new uint[8 * 256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        // Each slice advances the previous one by one zero byte through slice 0, which must be
        // complete first.
        for (int slice = 1; slice < 8; slice++)
        {
            for (int n = 0; n < 256; n++)
            {
                uint previous = table[(slice - 1) * 256 + n];
                table[slice * 256 + n] = table[previous & 0xFF] ^ (previous >> 8);
            }
        }
        return table;
    }
}
