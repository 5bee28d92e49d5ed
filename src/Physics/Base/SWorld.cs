using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// One table: balls, cushion segments, cloth constants and contact listeners. Every fixed step integrates
/// the balls, resolves ball pairs, then checks cushions and commits each ball, always in ascending
/// <see cref="Id"/> order so that equal calls give bit-identical tables on every device.
/// </summary>
/// <remarks>
/// Set-up order: <see cref="AddWall"/> each segment clockwise round the table, <see cref="InitEdgeCollider"/>
/// once, the border setters, then <see cref="AddRigidbody"/> and the listeners. An awake ball stepped before
/// <see cref="InitEdgeCollider"/> has no cushion index to search: its cushion check is skipped.
/// A listener may add or remove balls during a step; the loops re-read the ball count at every round, so a
/// removal shifts the later balls down (the ball moved into the removed one's place misses its pair with the
/// current first ball in that step) and the removed ball is neither committed nor reported in that step.
/// </remarks>
public partial class SWorld
{
    private static readonly object lockObj = new();
    private static readonly FixedNumber _edgeMinK = FixedNumber.FromRaw(214748365);
    private static readonly FixedNumber _edgeMaxK = FixedNumber.FromRaw(1717986918);
    private static readonly FixedNumber _gearK = FixedNumber.FromRaw(3100966387);
    private static readonly FixedNumber _two = 2;

    private List<SRigidbody> _bodys;
    // Bodies in identifier order. A comparison made once: sorting by an IComparer makes a delegate on every call.
    private static readonly Comparison<SRigidbody> s_bodyOrder = (x, y) => x.Id.Value.CompareTo(y.Id.Value);
    private List<EdgeCollider> _edges;
    private readonly CollisionCallbackMgr _collisionMgr;
    private EdgeColliderUtility? _edgeColliderUtility;
    private FixedNumber lastUpateTime;
    private FixedNumber _tableFriction;
    private FixedNumber _ballSpinFriction;
    private EdgeColliderInfo _edgeColliderInfo;

    public SWorld()
    {
        _bodys = [];
        _edges = [];
        _collisionMgr = new CollisionCallbackMgr();
        lastUpateTime = FixedNumber.Zero;
        _tableFriction = FixedNumber.One;
        _ballSpinFriction = FixedNumber.One;
        Gravity = FixedNumber.FromRaw(42949672960);
        _edgeColliderInfo = new EdgeColliderInfo();
    }

    /// <summary>Gravity, table units per time unit squared.</summary>
    public FixedNumber Gravity;

    /// <summary>The wall list itself, in the order added.</summary>
    public List<EdgeCollider> Edges => _edges;

    /// <summary>The balls, sorted by ascending identifier.</summary>
    public IReadOnlyList<SRigidbody> Bodys => _bodys;

    /// <summary>Time received by <see cref="Step"/> but not yet simulated.</summary>
    public FixedNumber PendingTime => lastUpateTime;

    /// <summary>Adds the ball unless this very object is already in the world, and re-sorts by identifier.</summary>
    public void AddRigidbody(SRigidbody body)
    {
        if (_bodys.Contains(body))
        {
            return;
        }

        _bodys.Add(body);
        _bodys.Sort(s_bodyOrder);
    }

    public void RemoveRigidbody(SRigidbody body)
    {
        if (_bodys.Remove(body))
        {
            _bodys.Sort(s_bodyOrder);
        }
    }

    /// <summary>Appends a segment; duplicates are not checked.</summary>
    public void AddWall(EdgeCollider edge) => _edges.Add(edge);

    public void ClearWall() => _edges.Clear();

    public void SetTableFriction(FixedNumber friction) => _tableFriction = friction;

    /// <summary>Scales the side-spin throw between balls; 0 or less switches it off.</summary>
    public void SetBallSpinFriction(FixedNumber friction) => _ballSpinFriction = friction;

    public void SetTableBorderRestitution(FixedNumber restitution)
    {
        for (int i = 0; i < _edges.Count; i++)
        {
            _edges[i].Restitution = restitution;
        }
    }

    public void SetTableBorderFriction(FixedNumber val)
    {
        for (int i = 0; i < _edges.Count; i++)
        {
            _edges[i].Friction = val;
        }
    }

    /// <summary>
    /// Builds the cushion index for a table of x range <paramref name="width"/> and y range
    /// <paramref name="height"/>. Shrinks the walls in place by <paramref name="radius"/>, so call it once,
    /// after the walls are added.
    /// </summary>
    public void InitEdgeCollider(Point2D width, Point2D height, FixedNumber radius)
    {
        _edgeColliderUtility = new EdgeColliderUtility();
        _edgeColliderUtility.SetNoColliderArea(width, height, radius);
        _edgeColliderUtility.InitColliderEdge(_edges, radius);
    }

    public void RegisterCollisionCallbackListener(CollisionObject col, CollisionCallback cb) =>
        _collisionMgr.RegisterCollisionCallbackListener(col, cb);

    public void UnRegisterCollisionCallbackListener(CollisionObject col) =>
        _collisionMgr.UnRegisterCollisionCallbackListener(col);

    /// <summary>Drops the balls and the walls; the world is finished after this.</summary>
    public void Clear()
    {
        _bodys.Clear();
        _edges.Clear();
        _bodys = [];
        _edges = [];
    }
}
