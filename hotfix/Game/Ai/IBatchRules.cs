using Halden.Game.Rules;
using Halden.Game.Shots;

namespace Halden.Game.Ai;

/// <summary>Rules that judge many simulated outcomes of one state at once (a search asks for a whole round together).</summary>
public interface IBatchRules : IMatchRules
{
    Ruling[] JudgeAll(MatchState before, IReadOnlyList<ShotOutcome> outcomes);
}

internal static class BatchRules
{
    public static Ruling[] JudgeAll(this IMatchRules rules, MatchState before, IReadOnlyList<ShotOutcome> outcomes)
    {
        if (rules is IBatchRules batch) return batch.JudgeAll(before, outcomes);
        var rulings = new Ruling[outcomes.Count];
        for (int i = 0; i < rulings.Length; i++)
        {
            rulings[i] = rules.Judge(before, outcomes[i]);
        }

        return rulings;
    }
}
