using Billiard.SimplePhysics.Base;

namespace Halden.Game.Shots;

/// <summary>
/// The one contact listener of a table: notes the cue ball's first contact and any cushion contact after it.
/// Registered for every ball, so a ball pair is reported to it twice; only the call for party A counts.
/// </summary>
internal sealed class ShotTracker(ShotOutcome outcome, Func<CollisionObject, int> numberOf, int cueBodyId) : CollisionCallback
{
    public object? UserObject { get; set; }

    public void SCollisionEnter(CollisionInfo other, ContactPair pair)
    {
        if (!ReferenceEquals(other.CollisionObj, pair.B)) return;
        if (pair.B is EdgeCollider)
        {
            if (outcome.FirstHit >= 0) outcome.RailAfterContact = true;
            return;
        }

        if (outcome.FirstHit >= 0) return;
        if (pair.A.Id.Value == cueBodyId) outcome.FirstHit = numberOf(pair.B);
        else if (pair.B.Id.Value == cueBodyId) outcome.FirstHit = numberOf(pair.A);
    }

    public void SCollisionStay(CollisionInfo other, ContactPair pair)
    {
    }

    public void SCollisionExit(CollisionInfo other, ContactPair pair)
    {
    }
}
