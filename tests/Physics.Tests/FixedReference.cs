using System.Numerics;

namespace Billiard.SimplePhysics.Tests;

/// <summary>The arithmetic rules of FixedNumber restated on exact BigInteger values.</summary>
internal static class FixedReference
{
    private static readonly BigInteger s_twoTo64 = BigInteger.One << 64;

    public static long Wrap(BigInteger value)
    {
        BigInteger low = value % s_twoTo64;
        if (low < 0)
        {
            low += s_twoTo64;
        }

        return unchecked((long)(ulong)low);
    }

    // Floor of the exact product at scale 2^32 (BigInteger's shift rounds toward minus infinity), wrapped.
    public static long Multiply(long a, long b) => Wrap(((BigInteger)a * b) >> 32);

    // Nearest quotient, halves away from zero, saturating when the magnitude reaches 2^63.
    public static long Divide(long a, long b)
    {
        BigInteger magnitudeA = BigInteger.Abs(a);
        BigInteger magnitudeB = BigInteger.Abs(b);
        BigInteger rounded = ((magnitudeA << 33) + magnitudeB) / (magnitudeB << 1);
        bool negative = (a < 0) != (b < 0) && a != 0;
        if (rounded > long.MaxValue)
        {
            return negative ? long.MinValue : long.MaxValue;
        }

        return negative ? (long)-rounded : (long)rounded;
    }

    public static long Sqrt(long a)
    {
        BigInteger n = (BigInteger)a << 32;
        BigInteger root = FloorSqrt(n);
        return (long)(n - root * root > root ? root + 1 : root);
    }

    private static BigInteger FloorSqrt(BigInteger n)
    {
        if (n < 2)
        {
            return n;
        }

        BigInteger x = BigInteger.One << (int)((n.GetBitLength() + 1) / 2);
        while (true)
        {
            BigInteger next = (x + n / x) >> 1;
            if (next >= x)
            {
                return x;
            }

            x = next;
        }
    }
}
