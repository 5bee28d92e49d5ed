namespace Lua.Binding;

/// <summary>A reference to a Lua coroutine.</summary>
public sealed class LuaThread : LuaReference
{
    internal LuaThread(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    public override string ToString() => "thread";
}
