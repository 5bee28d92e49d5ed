using Halden.Game.Rules;

namespace Halden.Game.Ai;

/// <summary>Builds the computer player of a level.</summary>
public static class ComputerOpponent
{
    /// <summary>
    /// The player of <paramref name="level"/>: Classic as it always played (exact strokes unless
    /// <paramref name="noise"/> names a level whose noise it should play with), the others planning with their own
    /// noise or that of <paramref name="noise"/>. Build it on the thread that makes the match's tables.
    /// </summary>
    /// <param name="level">The level that plays.</param>
    /// <param name="rules">The match's rules.</param>
    /// <param name="seed">Seeds the execution noise.</param>
    /// <param name="threads">Copies of the table a search simulates side by side; 0 for one per core.</param>
    /// <param name="noise">A level whose execution noise to play with; the player's own when null.</param>
    public static IComputerPlayer Create(ComputerLevel level, IMatchRules rules, ulong seed = 1, int threads = 0, ComputerLevel? noise = null)
    {
        if (level == ComputerLevel.Classic)
        {
            // Its clock budget lifted: the choice then rests on its simulation cap alone, whatever the machine's load.
            var classic = new ComputerPlayer(rules) { Budget = TimeSpan.FromDays(1) };
            return noise is ComputerLevel n && n != ComputerLevel.Classic ? new NoisyPlayer(classic, ExecutionNoise.Of(n), seed) : classic;
        }

        return new PlanningPlayer(level, rules, seed, threads, noise is ComputerLevel m ? ExecutionNoise.Of(m) : null);
    }
}
