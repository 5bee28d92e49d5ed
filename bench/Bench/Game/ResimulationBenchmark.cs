using BenchmarkDotNet.Attributes;
using Halden.Game.Ai;
using Halden.Game.Online;
using Halden.Game.Replay;

namespace Halden.Bench.Game;

/// <summary>
/// What the match server spends on one shot after the break of the shipped match: taking the match over from
/// its stored state, validating the shot, playing it to rest, judging it and capturing the table for the
/// verdict, against the baseline of the game simulating the same shot once on a copy of the table and judging it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ResimulationBenchmark : AfterTheBreakBenchmark
{
    private MatchAuthority _authority = null!;
    private long[] _snapshot = null!;
    private ShotCommand _command = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetUpAfterTheBreak();
        _snapshot = TableSnapshot.Capture(Table);
        Shot = new ComputerPlayer(Rules) { Budget = TimeSpan.FromSeconds(10) }.Choose(Table, State);
        _command = ShotCommand.Of("ABCDEF", "", 1, Shot);
        _authority = new MatchAuthority(Rules);
    }

    [Benchmark]
    public ShotVerdict ServerResimulation()
    {
        _authority.Restore(State, _snapshot, new MatchRecord { Shots = [new ShotRecord()] });
        if (_authority.Refusal(_command, State.CurrentPlayer, out Halden.Game.Shots.Shot shot) is string refusal) throw new InvalidOperationException(refusal);
        return _authority.Play(State.CurrentPlayer, shot);
    }
}
