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
/// candidate), against the baseline of playing one shot on a copy of the table to rest and judging it: the ratio
/// is about how many shots the choice simulates. The target is under one second a choice.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ShotChoiceBenchmark
{
    private TableWorld _table = null!;
    private readonly TableWorld _scratch = new();
    private MatchState _state = null!;
    private ComputerPlayer _computer = null!;
    private IMatchRules _rules = null!;
    private Shot _shot;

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
        _computer = new ComputerPlayer(_rules) { Budget = TimeSpan.FromSeconds(10) };
        _shot = _computer.Choose(_table, _state);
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
