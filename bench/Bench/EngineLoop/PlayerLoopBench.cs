/*
 * Compares one PlayerLoop.Step over a populated scene with the same work done by plain loops.
 * Setup builds 1000 tickers and starts a task on every fourth, so a frame amounts to 1000 OnFrame
 * calls, 250 task steps and 1000 OnLateFrame calls. Both benchmarks share the scene's tickers, but
 * the baseline steps its own enumerators.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using PalluxEngine;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace Halden.Bench.EngineLoop;

/// <summary>
/// One frame of 1000 components (a quarter of them running a frame task) through the player loop, against the
/// floor of calling the same virtual frame methods and task steps directly.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlayerLoopBench
{
    private const int Count = 1000;
    private readonly List<Ticker> _direct = [];
    private readonly List<IEnumerator> _routines = [];

    private sealed class Ticker : SceneComponent
    {
        public int Frames;
        public override void OnFrame() => Frames++;
        public override void OnLateFrame() => Frames++;

        public IEnumerator Forever()
        {
            // Never finishes, so each MoveNext does one increment and the number of live tasks
            // stays constant across invocations.
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        PalluxEngine.Engine.Reset();
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("o" + i).Add<Ticker>();
            _direct.Add(t);
            if (i % 4 == 0)
            {
                t.StartTask(t.Forever());
                // A separate enumerator on a ticker outside the scene, so DirectCalls never
                // advances one that the loop is running.
                _routines.Add(new Ticker().Forever());
            }
        }
        // Runs the first frame here, outside the measurement.
        PlayerLoop.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => PalluxEngine.Engine.Reset();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (Ticker t in _direct) t.OnFrame();
        foreach (IEnumerator r in _routines) r.MoveNext();
        foreach (Ticker t in _direct) t.OnLateFrame();
    }

    [Benchmark]
    public void PlayerLoopStep() => PlayerLoop.Step(0.016f);
}
