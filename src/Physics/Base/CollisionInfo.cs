namespace Billiard.SimplePhysics.Base;

/// <summary>What a listener learns of the other party of a contact.</summary>
public struct CollisionInfo
{
    public CollisionInfo(object? userObject, CollisionObject collisionObj)
    {
        UserObject = userObject;
        CollisionObj = collisionObj;
    }

    /// <summary>The other party's registered listener, or null when it has none.</summary>
    public object? UserObject;

    public CollisionObject CollisionObj;
}
