using Halden.Game.Ai;

namespace Halden.Tools.Arena;

/// <summary>One arena run: two levels and seeded games, or one level's run-outs from ball in hand.</summary>
internal sealed record ArenaOptions(
    ComputerLevel A,
    ComputerLevel B,
    int Games,
    ulong Seed,
    ComputerLevel? Noise,
    int Threads,
    string? JsonPath,
    bool Runout)
{
    /// <summary>A match still running after this many shots ends without a winner.</summary>
    public const int MaxShots = 300;
}
