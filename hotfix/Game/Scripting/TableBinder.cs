using Halden.Game.Balls;
using Halden.Game.Rules;
using Lua.Binding;
using PalluxEngine.Logging;

namespace Halden.Game.Scripting;

/// <summary>
/// The binder that gives the scripts the table: the global table <c>billiards</c> with <c>group_of(n)</c>
/// (a group name, or "none"), <c>log(text)</c> (to the game log, prefixed "lua: ") and the name tables
/// <c>fouls</c> and <c>groups</c> (each name its own key, from <see cref="RuleNames"/>; the scripts make them strict).
/// </summary>
public static class TableBinder
{
    public const string TableName = "billiards";

    // Kept in static fields: the native side holds only a pointer to each.
    private static readonly LuaCSFunction s_groupOf = stack =>
    {
        long n = stack.CheckInteger(1);
        stack.Push(n is >= 0 and < BallSet.Count ? RuleNames.Of(BallSet.GroupOf((int)n)) : "none");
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
        using LuaTable billiards = L.GetTable(TableName)!;
        using LuaTable fouls = NameTable(L, RuleNames.Fouls.Skip(1));
        using LuaTable groups = NameTable(L, RuleNames.Groups);
        billiards["fouls"] = fouls;
        billiards["groups"] = groups;
    }

    private static LuaTable NameTable(LuaState L, IEnumerable<string> names)
    {
        var table = (LuaTable)L.DoString("return {}", "names")[0]!;
        foreach (string name in names) table[name] = name;
        return table;
    }
}
