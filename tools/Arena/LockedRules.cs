using Halden.Game.Ai;
using Halden.Game.Rules;
using Halden.Game.Shots;

namespace Halden.Tools.Arena;

/// <summary>One rules engine (one Lua state) shared by matches on many threads: one question at a time.</summary>
internal sealed class LockedRules(IMatchRules inner) : IBatchRules
{
    private readonly Lock _gate = new();

    public Ruling Judge(MatchState before, ShotOutcome outcome)
    {
        lock (_gate)
        {
            return inner.Judge(before, outcome);
        }
    }

    public Ruling[] JudgeAll(MatchState before, IReadOnlyList<ShotOutcome> outcomes)
    {
        var rulings = new Ruling[outcomes.Count];
        lock (_gate)
        {
            for (int i = 0; i < rulings.Length; i++)
            {
                rulings[i] = inner.Judge(before, outcomes[i]);
            }
        }

        return rulings;
    }
}
