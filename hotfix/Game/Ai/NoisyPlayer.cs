using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>Another player's choice played with execution noise, drawn from a stream seeded by the seed, the table and the state.</summary>
public sealed class NoisyPlayer(IComputerPlayer inner, ExecutionNoise noise, ulong seed) : IComputerPlayer
{
    public Shot Choose(TableWorld table, MatchState state)
    {
        Shot shot = inner.Choose(table, state);
        if (noise.IsNone) return shot;
        var stream = new NoiseStream(ChoiceKey.Of(seed, table, state));
        return noise.Apply(shot, ref stream);
    }
}
