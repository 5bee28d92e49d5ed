using BenchmarkDotNet.Attributes;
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
/// The table after the break of the shipped match, judged by the game's Lua rules, with the baseline every
/// derived benchmark is measured against: playing <see cref="Shot"/> once on a copy of the table to rest and
/// judging it.
/// </summary>
public abstract class AfterTheBreakBenchmark
{
    private readonly TableWorld _scratch = new();

    protected TableWorld Table { get; private set; } = null!;

    protected MatchState State { get; private set; } = null!;

    protected IMatchRules Rules { get; private set; } = null!;

    /// <summary>The shot the baseline plays; set by the derived set-up.</summary>
    protected Shot Shot { get; set; }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true)]
    public Ruling OneSimulatedShot()
    {
        _scratch.CopyFrom(Table);
        _scratch.Strike(Shot);
        _scratch.RunToRest(TableWorld.FrameStep);
        return Rules.Judge(State, _scratch.Outcome);
    }

    /// <summary>Starts the Lua rules and plays the shipped match's break to rest.</summary>
    protected void SetUpAfterTheBreak()
    {
        Engine.Reset();
        if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
        Rules = new SceneObject("Lua").Add<LuaWorldHost>().Start().Rules;
        var match = new Match(Rules, [PlayerKind.Computer, PlayerKind.Computer]);
        MatchRecord shipped = MatchRecord.Load(Path.Combine(RepoPaths.Root, "hotfix", "matches", "cpu-vs-cpu.json"));
        match.Strike(MatchRecord.ShotOf(shipped.Shots[0]));
        while (match.Advance(TableWorld.FrameStep) is null)
        {
        }

        Table = match.Table;
        State = match.State;
    }
}
