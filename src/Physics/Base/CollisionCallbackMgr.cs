namespace Billiard.SimplePhysics.Base;

/// <summary>A world's registry of contact listeners, one per ball or segment, filed by identifier value.</summary>
public sealed class CollisionCallbackMgr
{
    private readonly Dictionary<int, CollisionCallback> _collisionCallbacks = new();

    /// <summary>Files cb for col, replacing any earlier listener of the same object.</summary>
    public void RegisterCollisionCallbackListener(CollisionObject col, CollisionCallback cb) =>
        _collisionCallbacks[col.Id.Value] = cb;

    public void UnRegisterCollisionCallbackListener(CollisionObject col) =>
        _collisionCallbacks.Remove(col.Id.Value);

    /// <summary>
    /// Raises SCollisionEnter on A's listener, then on B's; each learns the other party and its listener.
    /// </summary>
    public void CollisionPair(ContactPair pair)
    {
        CollisionCallback? cbA = GetCollisionCallback(pair.A.Id.Value);
        CollisionCallback? cbB = GetCollisionCallback(pair.B.Id.Value);
        cbA?.SCollisionEnter(new CollisionInfo(cbB, pair.B), pair);
        cbB?.SCollisionEnter(new CollisionInfo(cbA, pair.A), pair);
    }

    private CollisionCallback? GetCollisionCallback(int id) =>
        _collisionCallbacks.TryGetValue(id, out CollisionCallback? cb) ? cb : null;
}
