using KeraLua;
using KLua = KeraLua.Lua;

namespace Lua.Binding;

/// <summary>
/// A registry reference to a Lua value, owned by one state. Two references are equal when they name the same Lua
/// object of the same state. Holds count the owners: <see cref="LuaState.DeferRelease"/> drops one, and the registry
/// slot is freed when none is left (or at once by <see cref="Dispose"/>).
/// </summary>
public abstract class LuaReference : IDisposable, IEquatable<LuaReference>
{
    private int _reference;

    private protected LuaReference(LuaState state, int reference, IntPtr pointer)
    {
        State = state;
        _reference = reference;
        Pointer = pointer;
    }

    /// <summary>The state the value lives in.</summary>
    public LuaState State { get; }

    /// <summary>The registry slot; 0 once released.</summary>
    public int Reference => _reference;

    /// <summary>Identity of the Lua object, stable while this reference keeps it alive.</summary>
    public IntPtr Pointer { get; }

    /// <summary>Neither released nor orphaned by a closed state.</summary>
    public bool IsAlive => _reference != 0 && !State.IsDisposed;

    internal int Holds { get; private set; } = 1;

    internal void AddHold() => Holds++;

    /// <summary>Drops one hold; frees the slot when it was the last. True when the slot was freed.</summary>
    internal bool DropHold()
    {
        if (--Holds > 0) return false;
        Dispose();
        return true;
    }

    /// <summary>Pushes the value onto <paramref name="L"/> (any thread of the owning state).</summary>
    public void Push(KLua L)
    {
        if (!IsAlive) throw new LuaException("the Lua reference has been released");
        L.RawGetInteger(LuaRegistry.Index, _reference);
    }

    /// <summary>Frees the registry slot now.</summary>
    public void Dispose()
    {
        int reference = _reference;
        _reference = 0;
        Holds = 0;
        if (reference != 0 && !State.IsDisposed) State.Raw.Unref(LuaRegistry.Index, reference);
        GC.SuppressFinalize(this);
    }

    public bool Equals(LuaReference? other) =>
        other is not null && ReferenceEquals(State, other.State) && Pointer == other.Pointer && GetType() == other.GetType();

    public override bool Equals(object? obj) => obj is LuaReference other && Equals(other);

    public override int GetHashCode() => Pointer.GetHashCode();

    public static bool operator ==(LuaReference? a, LuaReference? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(LuaReference? a, LuaReference? b) => !(a == b);
}
