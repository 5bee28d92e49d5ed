using BenchmarkDotNet.Attributes;

namespace Halden.Bench.Physics;

/// <summary>
/// One <c>SWorld.Step</c> call of the break sample against the same step in double precision. Both replay
/// the first <see cref="CycleCalls"/> calls of the break over and over (reset to the rack, then struck
/// again), so a measured step is the average over the break, the spread and the slowing balls. An invocation
/// is one whole cycle, so that every iteration averages the same calls.
/// </summary>
[MemoryDiagnoser]
// Four processes: the code the JIT makes for a step differs from one process to the next by up to a third.
[SimpleJob(launchCount: 4, warmupCount: 3, iterationCount: 3)]
public class WorldStepBench
{
    private const int CycleCalls = 240;

    private WorldStepScenario _scenario = null!;
    private int _fixedCall;
    private int _doubleCall;
    private double _stepTime;
    private double _fixStepTime;

    [Params(1, 16, 64)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scenario = new WorldStepScenario(Balls);
        _stepTime = _scenario.StepTime.RawValue / 4294967296.0;
        _fixStepTime = _scenario.FixStepTime.RawValue / 4294967296.0;

        // Both worlds play the same break: report the contacts of one cycle as a check of the port.
        FixedStep();
        DoubleStep();

        Console.WriteLine($"// one cycle of {Balls} balls: {_scenario.FixedContacts} contacts fixed-point, {_scenario.DoubleContacts} double");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = CycleCalls)]
    public void DoubleStep()
    {
        for (int i = 0; i < CycleCalls; i++)
        {
            if (++_doubleCall == CycleCalls)
            {
                _doubleCall = 0;
                _scenario.ResetDouble();
            }

            _scenario.Double.Step(_stepTime, _fixStepTime);
        }
    }

    [Benchmark(OperationsPerInvoke = CycleCalls)]
    public void FixedStep()
    {
        for (int i = 0; i < CycleCalls; i++)
        {
            if (++_fixedCall == CycleCalls)
            {
                _fixedCall = 0;
                _scenario.ResetFixed();
            }

            _scenario.Fixed.Step(_scenario.StepTime, _scenario.FixStepTime);
        }
    }
}
