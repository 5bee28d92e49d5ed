using BenchmarkDotNet.Attributes;
using Halden.Game.Ai;
using Halden.Game.Shots;

namespace Halden.Bench.Game;

/// <summary>
/// The computer's choice of a shot after the break of the shipped match (the Lua rules judging every
/// simulated outcome), per level and thread count, against the baseline of playing one shot on a copy of the
/// table to rest and judging it: the ratio is about how many shots a choice simulates. The target is a Hard
/// choice within one second with every core; set-up checks that one thread and every core choose alike.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class ShotChoiceBenchmark : AfterTheBreakBenchmark
{
    private IComputerPlayer _computer = null!;

    [Params(ComputerLevel.Easy, ComputerLevel.Medium, ComputerLevel.Hard, ComputerLevel.Classic)]
    public ComputerLevel Level { get; set; }

    [ParamsSource(nameof(ThreadCounts))]
    public int Threads { get; set; }

    public static IEnumerable<int> ThreadCounts => [1, Environment.ProcessorCount];

    [GlobalSetup]
    public void Setup()
    {
        SetUpAfterTheBreak();
        _computer = ComputerOpponent.Create(Level, Rules, 1, Threads);
        Shot = _computer.Choose(Table, State);
        Shot single = ComputerOpponent.Create(Level, Rules, 1, 1).Choose(Table, State);
        if (single != Shot) throw new InvalidOperationException($"{Level}: one thread chose {single}, {Threads} threads {Shot}");
        int sims = (_computer as PlanningPlayer)?.LastSimulations ?? 60;
        Console.WriteLine($"// {Level}, {Threads} threads: {sims} simulations, the same choice as one thread");
    }

    [Benchmark]
    public Shot ChooseShot() => _computer.Choose(Table, State);
}
