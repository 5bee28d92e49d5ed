using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// For the first <see cref="Capacity"/> balls of a step, the box of each centre's path (from Position to
/// UpdatePosition) widened by the ball's radius. Two balls whose boxes lie more than One apart on an axis
/// pass none of the pair tests: each test looks at points of these paths (an end, or the moving ball's path
/// against the other's end), and each has its own reject for a gap of more than One beyond the radii, which
/// that gap implies (the swept test's box reject, the quick reject of the overlap test, and the sleeping
/// pair's distance test, far below its threshold). A ball with a coordinate at 2^40 raw or beyond, or a
/// radius outside 0 to 2^39 raw, where those rejects step aside, gets a box that meets every other.
/// </summary>
internal sealed class SweepBoxes
{
    public const int Capacity = 64;

    private const long Safe = 1L << 40;
    private const long SafeRadius = 1L << 39;
    private const long Everywhere = 1L << 60;

    private Row _loX;
    private Row _hiX;
    private Row _loY;
    private Row _hiY;

    /// <summary>Records the box of <paramref name="body"/> as ball <paramref name="index"/>, below <see cref="Capacity"/>.</summary>
    public void Set(int index, SRigidbody body)
    {
        Box(body, out long loX, out long hiX, out long loY, out long hiY);
        _loX[index] = loX;
        _hiX[index] = hiX;
        _loY[index] = loY;
        _hiY[index] = hiY;
    }

    /// <summary>
    /// Bit j set for each recorded ball j below <paramref name="count"/> (at most <see cref="Capacity"/>)
    /// whose box comes within One of <paramref name="body"/>'s box on both axes; bits below
    /// <paramref name="from"/> may be left clear.
    /// </summary>
    public ulong Near(SRigidbody body, int from, int count)
    {
        const long one = 1L << 32;
        Box(body, out long loX, out long hiX, out long loY, out long hiY);
        ulong near = Vector256.IsHardwareAccelerated
            ? Near256(from, count, loX - one, hiX + one, loY - one, hiY + one)
            : NearEach(from, count, loX - one, hiX + one, loY - one, hiY + one);
        return count == Capacity ? near : near & ((1UL << count) - 1);
    }

    private ulong Near256(int from, int count, long loX, long hiX, long loY, long hiY)
    {
        Vector256<long> lx = Vector256.Create(loX), hx = Vector256.Create(hiX);
        Vector256<long> ly = Vector256.Create(loY), hy = Vector256.Create(hiY);
        ulong near = 0;
        for (int k = from & ~3; k < count; k += 4)
        {
            Vector256<long> apart = Vector256.GreaterThan(Vector256.LoadUnsafe(ref _loX[k]), hx)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref _hiX[k]), lx)
                | Vector256.GreaterThan(Vector256.LoadUnsafe(ref _loY[k]), hy)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref _hiY[k]), ly);
            near |= (ulong)(~apart).ExtractMostSignificantBits() << k;
        }

        return near;
    }

    // Where 256-bit vectors are not in hardware (64-bit Arm among others), one ball at a time.
    private ulong NearEach(int from, int count, long loX, long hiX, long loY, long hiY)
    {
        ulong near = 0;
        for (int k = from; k < count; k++)
        {
            bool apart = _loX[k] > hiX || _hiX[k] < loX || _loY[k] > hiY || _hiY[k] < loY;
            near |= apart ? 0 : 1UL << k;
        }

        return near;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Box(SRigidbody body, out long loX, out long hiX, out long loY, out long hiY)
    {
        long fx = body.Position.X.RawValue, fy = body.Position.Y.RawValue;
        long tx = body.UpdatePosition.X.RawValue, ty = body.UpdatePosition.Y.RawValue;
        long r = body.Radius.RawValue;
        if (!MathUtility.RawsWithin(Safe, fx, fy, tx, ty) | ((ulong)r >= SafeRadius))
        {
            loX = loY = -Everywhere;
            hiX = hiY = Everywhere;
            return;
        }

        loX = Math.Min(fx, tx) - r;
        hiX = Math.Max(fx, tx) + r;
        loY = Math.Min(fy, ty) - r;
        hiY = Math.Max(fy, ty) + r;
    }

    [InlineArray(Capacity)]
    private struct Row
    {
        private long _first;
    }
}
