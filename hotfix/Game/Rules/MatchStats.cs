using System.Numerics;

namespace Halden.Game.Rules;

/// <summary>One player's figures over a match.</summary>
public sealed class PlayerStats
{
    public int Potted { get; internal set; }

    public int Fouls { get; internal set; }

    /// <summary>The most balls potted in one visit to the table.</summary>
    public int LongestRun { get; internal set; }

    public int Shots { get; internal set; }

    internal int Run { get; set; }
}

/// <summary>The figures of both players, gathered from each verdict.</summary>
public sealed class MatchStats
{
    private readonly PlayerStats[] _players = [new(), new()];

    public PlayerStats this[int player] => _players[player];

    public void Add(MatchState before, Ruling ruling)
    {
        PlayerStats shooter = _players[before.CurrentPlayer];
        int potted = BitOperations.PopCount((uint)(before.OnTable & ~ruling.After.OnTable));
        shooter.Shots++;
        shooter.Potted += potted;
        if (ruling.Foul != Foul.None)
        {
            shooter.Fouls++;
            shooter.Run = 0;
            return;
        }

        shooter.Run += potted;
        shooter.LongestRun = Math.Max(shooter.LongestRun, shooter.Run);
        if (!ruling.TurnKept) shooter.Run = 0;
    }
}
