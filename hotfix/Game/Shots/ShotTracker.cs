using Billiard.SimplePhysics.Base;
using Halden.Game.Table;

namespace Halden.Game.Shots;

/// <summary>
/// The one contact listener of a table: notes the cue ball's first contact, any cushion contact after it and
/// the object balls that reach a cushion, and passes each contact on to the table's <see cref="TableWorld.Contacts"/>.
/// Registered for every ball, so a ball pair is reported to it twice; only the call for party B counts.
/// </summary>
internal sealed class ShotTracker(ShotOutcome outcome, Func<CollisionObject, int> numberOf, int cueBodyId, TableWorld table) : CollisionCallback
{
    public object? UserObject { get; set; }

    public void SCollisionEnter(CollisionInfo other, ContactPair pair)
    {
        if (!ReferenceEquals(other.CollisionObj, pair.B)) return;
        if (pair.B is EdgeCollider)
        {
            if (outcome.FirstHit >= 0) outcome.RailAfterContact = true;
            int ball = numberOf(pair.A);
            if (ball > 0) outcome.CushionBalls |= 1 << ball;
            if (table.Contacts is ITableContacts cushion && pair.A is SRigidbody body)
                cushion.CushionHit(ball, (float)body.Velocity.Magnitude());
            return;
        }

        if (table.Contacts is ITableContacts contacts && pair.A is SRigidbody a && pair.B is SRigidbody b)
            contacts.BallsMet(numberOf(a), numberOf(b), (float)(a.Velocity - b.Velocity).Magnitude());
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
