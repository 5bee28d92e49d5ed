namespace Billiard.SimplePhysics.Base;

/// <summary>
/// Identifier of a ball or cushion segment, handed out in creation order from one process-wide counter.
/// Identifiers are never reused. The counter takes no lock: create bodies and segments on one thread.
/// Two identifiers are the same when their values are equal; the class has no value equality of its own.
/// </summary>
public sealed class Id
{
    private static int _id;

    private Id(int id) => Value = id;

    public int Value { get; private set; }

    public static Id Create() => new(_id++);

    public static bool operator <(Id a, Id b) => a.Value < b.Value;

    public static bool operator >(Id a, Id b) => a.Value > b.Value;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
