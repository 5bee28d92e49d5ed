using System.Buffers.Binary;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Ai;

internal static class ChoiceKey
{
    /// <summary>The seed of one choice: the player's seed, every ball's state and the match state.</summary>
    public static ulong Of(ulong seed, TableWorld table, MatchState state)
    {
        ulong key = NoiseStream.Mix(seed, BinaryPrimitives.ReadUInt64LittleEndian(Convert.FromHexString(table.StateHash().AsSpan(0, 16))));
        key = NoiseStream.Mix(key, (uint)state.CurrentPlayer | (state.IsBreak ? 2UL : 0) | (state.BallInHand ? 4UL : 0));
        key = NoiseStream.Mix(key, (ulong)state.OnTable);
        return NoiseStream.Mix(key, (ulong)(state.GroupOfPlayer0 is BallGroup g ? (int)g + 1 : 0));
    }
}
