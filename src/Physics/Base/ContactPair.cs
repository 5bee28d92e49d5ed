namespace Billiard.SimplePhysics.Base;

/// <summary>One handled contact: the contact point and the two parties, A being the ball handled first.</summary>
public struct ContactPair
{
    public ContactPair(Point2D colliderPoint, CollisionObject a, CollisionObject b)
    {
        ColliderPoint = colliderPoint;
        A = a;
        B = b;
    }

    public Point2D ColliderPoint;

    public CollisionObject A;

    public CollisionObject B;
}
