using Billiard.SimplePhysics.Base;

namespace Halden.Tools.ShotSim;

/// <summary>
/// The listener of one ball or wall. It records a contact only when its own object is the pair's A, so
/// each contact is recorded once, in the order A's listener heard it.
/// </summary>
internal sealed class ContactRecorder : CollisionCallback
{
    private readonly CollisionObject _owner;
    private readonly List<ContactPair> _sink;

    public ContactRecorder(CollisionObject owner, List<ContactPair> sink)
    {
        _owner = owner;
        _sink = sink;
    }

    public object? UserObject { get; set; }

    public void SCollisionEnter(CollisionInfo other, ContactPair pair)
    {
        if (ReferenceEquals(pair.A, _owner))
        {
            _sink.Add(pair);
        }
    }

    public void SCollisionStay(CollisionInfo other, ContactPair pair)
    {
    }

    public void SCollisionExit(CollisionInfo other, ContactPair pair)
    {
    }
}
