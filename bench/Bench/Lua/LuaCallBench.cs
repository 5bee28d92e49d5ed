using BenchmarkDotNet.Attributes;
using Lua.Binding;

namespace Halden.Bench.Lua;

/// <summary>
/// A C# call into a Lua function that calls back into C# through a registered delegate, against calling the same
/// C# delegate directly: the cost of one round trip through the binding layer.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LuaCallBench
{
    private const int Calls = 1000;

    private LuaState _state = null!;
    private LuaFunction _roundTrip = null!;
    private Func<long, long> _direct = null!;
    private long _input;

    [GlobalSetup]
    public void Setup()
    {
        _direct = value => value + 1;
        _state = new LuaState();
        Func<long, long> direct = _direct;
        _state.Register("callback", stack =>
        {
            stack.Push(direct(stack.CheckInteger(1)));
            return 1;
        });
        _state.DoString("function roundTrip(x) return callback(x) end");
        _roundTrip = _state.GetFunction("roundTrip")!;
        _input = 41;
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Dispose();

    // A loop per invocation keeps the direct call above the timer's resolution.
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public long DirectDelegate()
    {
        Func<long, long> direct = _direct;
        long sum = 0;
        for (long i = 0; i < Calls; i++) sum += direct(_input + i);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long LuaRoundTrip()
    {
        LuaFunction roundTrip = _roundTrip;
        long sum = 0;
        for (long i = 0; i < Calls; i++) sum += roundTrip.Invoke<long, long>(_input + i);
        return sum;
    }
}
