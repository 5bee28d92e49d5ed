using BenchmarkDotNet.Attributes;
using Halden.Game.Ai;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Scripting;
using Halden.Game.Shots;
using Halden.Game.Table;
using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine;
using PalluxEngine.Scene;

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
public class ShotChoiceBenchmark
{
    private TableWorld _table = null!;
    private readonly TableWorld _scratch = new();
    private MatchState _state = null!;
    private IComputerPlayer _computer = null!;
    private IMatchRules _rules = null!;
    private Shot _shot;

    [Params(ComputerLevel.Easy, ComputerLevel.Medium, ComputerLevel.Hard, ComputerLevel.Classic)]
    public ComputerLevel Level { get; set; }

    [ParamsSource(nameof(ThreadCounts))]
    public int Threads { get; set; }

    public static IEnumerable<int> ThreadCounts => [1, Environment.ProcessorCount];

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
        _rules = new SceneObject("Lua").Add<LuaWorldHost>().Start().Rules;
        var match = new Match(_rules, [PlayerKind.Computer, PlayerKind.Computer]);
        MatchRecord shipped = MatchRecord.Load(Path.Combine(RepoPaths.Root, "hotfix", "matches", "cpu-vs-cpu.json"));
        match.Strike(MatchRecord.ShotOf(shipped.Shots[0]));
        while (match.Advance(TableWorld.FrameStep) is null)
        {
        }

        _table = match.Table;
        _state = match.State;
        _computer = ComputerOpponent.Create(Level, _rules, 1, Threads);
        _shot = _computer.Choose(_table, _state);
        Shot single = ComputerOpponent.Create(Level, _rules, 1, 1).Choose(_table, _state);
        if (single != _shot) throw new InvalidOperationException($"{Level}: one thread chose {single}, {Threads} threads {_shot}");
        int sims = (_computer as PlanningPlayer)?.LastSimulations ?? 60;
        Console.WriteLine($"// {Level}, {Threads} threads: {sims} simulations, the same choice as one thread");
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true)]
    public Ruling OneSimulatedShot()
    {
        _scratch.CopyFrom(_table);
        _scratch.Strike(_shot);
        _scratch.RunToRest(TableWorld.FrameStep);
        return _rules.Judge(_state, _scratch.Outcome);
    }

    [Benchmark]
    public Shot ChooseShot() => _computer.Choose(_table, _state);
}
