namespace Billiard.SimplePhysics.Base;

/// <summary>Receives a ball's committed position and orientation after every world step.</summary>
public interface SMotionState
{
    void UpdateWorldTransform(Point2D position, SQuaternion rotation);
}
