/*
 * Checks how CollisionCallbackMgr passes a contact pair to the listeners registered for its two
 * objects. The listeners append what they receive to _heard, so comparing that list verifies
 * content, number and order of the calls. xUnit creates a new instance for each test, so every
 * test begins with an empty manager and list.
 */
using Billiard.SimplePhysics.Base;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class CollisionCallbackMgrTests
{
    private sealed class Party(string name) : CollisionObject
    {
        public Id Id { get; } = Id.Create();

        public Point2D Position => P(1, 2);

        public override string ToString() => name;
    }

    private sealed class Listener(string name, List<string> heard) : CollisionCallback
    {
        public object? UserObject { get; set; }

        /// <summary>
        /// Records listener, opposite object, that object's listener or "none", and the pair as
        /// A-B.
        /// </summary>
        public void SCollisionEnter(CollisionInfo other, ContactPair pair) =>
            heard.Add($"{name}:{other.CollisionObj}:{(other.UserObject as Listener)?.Name ?? "none"}:{pair.A}-{pair.B}");

        /// <summary>
        /// Stay and exit leave a bare word, so an unexpected call would upset the exact list
        /// comparisons.
        /// </summary>
        public void SCollisionStay(CollisionInfo other, ContactPair pair) => heard.Add("stay");

        public void SCollisionExit(CollisionInfo other, ContactPair pair) => heard.Add("exit");

        public string Name => name;
    }

    private readonly List<string> _heard = [];
    private readonly CollisionCallbackMgr _mgr = new();
    private readonly Party _ball = new("ball");
    private readonly Party _other = new("other");
    private readonly Party _segment = new("segment");

    [Fact]
    public void BothListenersHearTheContactAFirst()
    {
        _mgr.RegisterCollisionCallbackListener(_ball, new Listener("L1", _heard));
        _mgr.RegisterCollisionCallbackListener(_other, new Listener("L2", _heard));
        _mgr.CollisionPair(new ContactPair(P(0, 0), _ball, _other));
        Assert.Equal(["L1:other:L2:ball-other", "L2:ball:L1:ball-other"], _heard);
    }

    [Fact]
    public void ASegmentWithoutListenerGivesNoUserObject()
    {
        _mgr.RegisterCollisionCallbackListener(_ball, new Listener("L1", _heard));
        _mgr.CollisionPair(new ContactPair(P(0, 0), _ball, _segment));
        // Neither object of this pair has a listener, so it must add nothing to the list.
        _mgr.CollisionPair(new ContactPair(P(0, 0), _segment, _other));
        Assert.Equal(["L1:segment:none:ball-segment"], _heard);
    }

    [Fact]
    public void ALaterRegistrationReplacesTheEarlierOne()
    {
        _mgr.RegisterCollisionCallbackListener(_ball, new Listener("first", _heard));
        _mgr.RegisterCollisionCallbackListener(_ball, new Listener("second", _heard));
        // The ball is B here, showing that a listener is also reached through the pair's second
        // object.
        _mgr.CollisionPair(new ContactPair(P(0, 0), _other, _ball));
        Assert.Equal(["second:other:none:other-ball"], _heard);
    }

    [Fact]
    public void UnregisteringSilencesAndIsHarmlessWithoutAListener()
    {
        // The segment was never registered; removing it must not throw.
        _mgr.UnRegisterCollisionCallbackListener(_segment);
        _mgr.RegisterCollisionCallbackListener(_ball, new Listener("L1", _heard));
        _mgr.UnRegisterCollisionCallbackListener(_ball);
        _mgr.CollisionPair(new ContactPair(P(0, 0), _ball, _other));
        Assert.Empty(_heard);
    }
}
