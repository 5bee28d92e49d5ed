/*
 * Encodes inputs through chains of codecs and checks that decoding gives the same bytes back. A
 * chain is a ulong with one codec id per byte; RoundTrip sets up one factory for encoding and
 * another for decoding from the same value. Small inputs go through all the chains in parallel,
 * large ones through a chosen few.
 */
using System.Collections.Concurrent;
using FileCodec.CodecFilter;

namespace Codec.Tests;

public class RoundTripTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this call repeats within the process
    /// and has to tolerate an already filled registry.
    /// </summary>
    public RoundTripTests() => CodecFactory.InitCodecDic();

    /// <summary>Every chain of one to eight codecs drawn from ids 1 to 3: 3 + 9 + ... + 6561 = 9840.</summary>
    internal static List<ulong> AllDescriptors()
    {
        var all = new List<ulong>(9840);
        // The empty chain seeds the first layer but is never added to the result.
        var layer = new List<ulong> { 0 };
        for (int length = 1; length <= 8; length++)
        {
            var next = new List<ulong>(layer.Count * 3);
            foreach (ulong shorter in layer)
                for (ulong id = 1; id <= 3; id++)
                    next.Add(shorter << 8 | id);
            all.AddRange(next);
            layer = next;
        }
        return all;
    }

    [Fact]
    public void ThereAre9840Descriptors() => Assert.Equal(9840, AllDescriptors().Distinct().Count());

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(257)]
    public void EveryDescriptorRoundTripsSmallInputs(int length)
    {
        byte[] input = TestData.Random(length, seed: length);
        // Several threads add failures at once, which a plain List would not survive.
        var failures = new ConcurrentBag<string>();

        Parallel.ForEach(AllDescriptors(), descriptor =>
        {
            string? failure = RoundTrip(descriptor, input);
            if (failure is not null) failures.Add(failure);
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(20)));
    }

    [Theory]
    [InlineData(1 << 20, 66051UL)]
    [InlineData(1 << 20, 0x030201UL)]
    [InlineData(1 << 20, 0x0102_0301_0203_0201UL)]
    [InlineData(1 << 20, 0x0303_0303_0303_0303UL)]
    [InlineData(1 << 20, 0x0101UL)]
    [InlineData(64 << 20, 66051UL)]
    [InlineData(64 << 20, 0x0201_0203UL)]
    public void LargeInputsRoundTrip(int length, ulong descriptor)
    {
        byte[] input = TestData.Compressible(length, seed: 3);
        Assert.Null(RoundTrip(descriptor, input));
    }

    /// <summary>Null when encoding with the chain of <paramref name="descriptor"/> and decoding with its reverse gives the input back.</summary>
    private static string? RoundTrip(ulong descriptor, byte[] input)
    {
        var encoding = new CodecFactory();
        encoding.ReverseEigenvalue(descriptor);
        var decoding = new CodecFactory();
        decoding.InitByEigenvalues(descriptor);

        // Encodes a copy, because the input is the reference for the comparison and is shared by
        // the parallel runs.
        byte[]? encoded = encoding.Codec!.Encode((byte[])input.Clone());
        byte[]? decoded = decoding.Codec!.Decode(encoded);

        if (decoded is null) return $"{descriptor:X}: decoded to nothing";
        return decoded.AsSpan().SequenceEqual(input) ? null : $"{descriptor:X}: {decoded.Length} bytes back for {input.Length}";
    }
}
