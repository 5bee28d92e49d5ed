using Halden.Game.Balls;
using Lua.Binding;
using PalluxEngine.Logging;

namespace Halden.Game.Scripting;

/// <summary>
/// The binder that gives the scripts the table: the global table <c>billiards</c> with <c>group_of(n)</c>
/// ("cue", "solid", "eight" or "stripe") and <c>log(text)</c> (to the game log, prefixed "lua: ").
/// </summary>
public static class TableBinder
{
    public const string TableName = "billiards";

    // Kept in static fields: the native side holds only a pointer to each.
    private static readonly LuaCSFunction s_groupOf = stack =>
    {
        long n = stack.CheckInteger(1);
        stack.Push(n is >= 0 and < BallSet.Count ? GroupName(BallSet.GroupOf((int)n)) : "none");
        return 1;
    };

    private static readonly LuaCSFunction s_log = stack =>
    {
        LogStream.Log("lua: " + stack.CheckString(1));
        return 0;
    };

    public static void Bind(LuaState L)
    {
        L.Register(TableName, "group_of", s_groupOf);
        L.Register(TableName, "log", s_log);
    }

    public static string GroupName(BallGroup group) => group switch
    {
        BallGroup.Cue => "cue",
        BallGroup.Solid => "solid",
        BallGroup.Eight => "eight",
        _ => "stripe",
    };
}
