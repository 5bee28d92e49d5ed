namespace Billiard.SimplePhysics.Base;

/// <summary>
/// A contact listener registered for a ball or segment. The world raises only <see cref="SCollisionEnter"/>,
/// once for every contact it handles in a step; it keeps no memory of earlier contacts.
/// </summary>
public interface CollisionCallback
{
    /// <summary>For the game's own use; the physics never reads it.</summary>
    object? UserObject { get; set; }

    void SCollisionEnter(CollisionInfo other, ContactPair pair);

    void SCollisionStay(CollisionInfo other, ContactPair pair);

    void SCollisionExit(CollisionInfo other, ContactPair pair);
}
