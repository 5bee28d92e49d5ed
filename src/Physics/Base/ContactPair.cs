namespace Billiard.SimplePhysics.Base;

/// <summary>One handled contact: the contact point and the two parties, A being the ball handled first.</summary>
public readonly struct ContactPair
{
    public ContactPair(Point2D colliderPoint, CollisionObject a, CollisionObject b)
    {
        ColliderPoint = colliderPoint;
        A = a;
        B = b;
    }

    public Point2D ColliderPoint { get; init; }

    public CollisionObject A { get; init; }

    public CollisionObject B { get; init; }
}
