namespace Billiard.SimplePhysics.Base;

/// <summary>
/// The answer of a cushion search: the segment crossed and where the ball's centre belongs on it. Valid
/// only while <see cref="HasValue"/> is true; the caller clears it before each search and reuses the record.
/// </summary>
public class EdgeColliderInfo
{
    public EdgeCollider? Edge { get; set; }

    public Point2D ColliderPoint { get; set; }

    public bool HasValue { get; set; }
}
