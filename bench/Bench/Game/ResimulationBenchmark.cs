using BenchmarkDotNet.Attributes;
using Halden.Game.Ai;
using Halden.Game.Online;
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
/// What the match server spends on one shot after the break of the shipped match: taking the match over from
/// its stored state, validating the shot, playing it to rest, judging it and capturing the table for the
/// verdict, against the baseline of the game simulating the same shot once on a copy of the table and judging it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ResimulationBenchmark
{
    private readonly TableWorld _scratch = new();
    private TableWorld _table = null!;
    private MatchState _state = null!;
    private IMatchRules _rules = null!;
    private MatchAuthority _authority = null!;
    private long[] _snapshot = null!;
    private Shot _shot;
    private ShotCommand _command = null!;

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
        _snapshot = TableSnapshot.Capture(_table);
        _shot = new ComputerPlayer(_rules) { Budget = TimeSpan.FromSeconds(10) }.Choose(_table, _state);
        _command = ShotCommand.Of("ABCDEF", "", 1, _shot);
        _authority = new MatchAuthority(_rules);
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
    public ShotVerdict ServerResimulation()
    {
        _authority.Restore(_state, _snapshot, new MatchRecord { Shots = [new ShotRecord()] });
        if (_authority.Refusal(_command, _state.CurrentPlayer, out Shot shot) is string refusal) throw new InvalidOperationException(refusal);
        return _authority.Play(_state.CurrentPlayer, shot);
    }
}
