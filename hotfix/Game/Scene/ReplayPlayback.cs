using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Replay;
using Halden.Game.Rules;

namespace Halden.Game.Scene;

/// <summary>
/// Plays a record on a match, one recorded frame per <see cref="Step"/> with the recorded step times, checking
/// each shot's hash at rest; <see cref="JumpTo"/> rebuilds the match from the rack to the rest after any shot.
/// </summary>
internal sealed class ReplayPlayback(MatchRecord record, Func<Match> newMatch)
{
    private IEnumerator<long>? _steps;

    public MatchRecord Record { get; } = record;

    public Match Match { get; private set; } = newMatch();

    /// <summary>Whole shots played so far.</summary>
    public int Shot { get; private set; }

    /// <summary>A shot is rolling.</summary>
    public bool Animating => _steps is not null;

    /// <summary>The first shot whose hash differed, or -1; null while the replay goes on.</summary>
    public int? Mismatch { get; private set; }

    public bool Done => Mismatch is not null;

    public void Step()
    {
        if (Done) return;
        if (_steps is null)
        {
            if (Shot >= Record.Shots.Count)
            {
                Mismatch = -1;
                return;
            }

            Match.Strike(MatchRecord.ShotOf(Record.Shots[Shot]));
            _steps = Record.Shots[Shot].EachStep().GetEnumerator();
        }

        if (_steps.MoveNext())
        {
            Match.Advance(FixedNumber.FromRaw(_steps.Current));
            return;
        }

        _steps = null;
        bool same = !Match.Rolling && Match.Record.Shots.Count == Shot + 1 && Match.Record.Shots[^1].Hash == Record.Shots[Shot].Hash;
        if (!same)
        {
            Mismatch = Shot;
            return;
        }

        Shot++;
    }

    /// <summary>A new match from the rack with the first <paramref name="shots"/> shots played to rest at once.</summary>
    public void JumpTo(int shots)
    {
        Match = newMatch();
        Shot = 0;
        Mismatch = null;
        _steps = null;
        int target = Math.Clamp(shots, 0, Record.Shots.Count);
        while (Shot < target && !Done)
        {
            Step();
        }
    }
}
