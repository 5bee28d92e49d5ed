using BenchmarkDotNet.Attributes;
using Halden.Core.Enumerable.CircularBuffer;

namespace Halden.Bench.Core;

/// <summary>
/// Enqueue, Dequeue and the indexer on a full ring whose oldest item sits mid-array, so every loop crosses the
/// wrap. Per-operation time should not depend on the capacity, and nothing should be allocated.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CircularBufferBench
{
    private const int Ops = 1024;

    private CircularBuffer<int> _buffer = null!;
    private int _cursor;

    [Params(250, 1_000_000)]
    public int Capacity { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _buffer = new CircularBuffer<int>(Capacity);
        for (int i = 0; i < Capacity + Capacity / 2; i++) _buffer.Enqueue(i);
        _cursor = 0;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public int Enqueue()
    {
        var buffer = _buffer;
        int evicted = 0;
        for (int i = 0; i < Ops; i++) evicted += buffer.Enqueue(i);
        return evicted;
    }

    /// <summary>Each Dequeue is followed by an Enqueue of the same item so the ring stays full across invocations.</summary>
    [Benchmark(OperationsPerInvoke = Ops)]
    public int DequeueEnqueue()
    {
        var buffer = _buffer;
        int sum = 0;
        for (int i = 0; i < Ops; i++)
        {
            int item = buffer.Dequeue();
            buffer.Enqueue(item);
            sum += item;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public int IndexerGet()
    {
        var buffer = _buffer;
        int count = buffer.Count;
        int cursor = _cursor;
        int sum = 0;
        for (int i = 0; i < Ops; i++)
        {
            sum += buffer[cursor];
            if (++cursor == count) cursor = 0;
        }
        _cursor = cursor;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public void IndexerSet()
    {
        var buffer = _buffer;
        int count = buffer.Count;
        int cursor = _cursor;
        for (int i = 0; i < Ops; i++)
        {
            buffer[cursor] = i;
            if (++cursor == count) cursor = 0;
        }
        _cursor = cursor;
    }
}
