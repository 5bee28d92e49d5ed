namespace Billiard.SimplePhysics.Base;

/// <summary>A party of a contact: a ball or a cushion segment.</summary>
public interface CollisionObject
{
    Id Id { get; }

    /// <summary>A ball's committed position or a segment's midpoint.</summary>
    Point2D Position { get; }
}
