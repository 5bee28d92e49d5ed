using Lua.Binding;
using Lua.ToolKit;

namespace Halden.Game.Scripting;

/// <summary>The game's Lua start-up kit: calls into global tables and required modules.</summary>
public sealed class GameLuaKit : LuaLoadKitABS
{
    private LuaState? _state;

    /// <summary>The started state, once the entry has run.</summary>
    public LuaState State => _state ?? throw new LuaException("the Lua state is not started");

    internal void Started(LuaState state) => _state = state;

    public override object[] CallLuaStateMethod(string table, string func, object[] args) =>
        CallIn(State.GetTable(table), func, args);

    public override object[] CallMethod(string module, string func, object[] args) =>
        CallIn(State.DoString($"return require({Quote(module)})", "require")[0] as LuaTable, func, args);

    private static object[] CallIn(LuaTable? table, string func, object[] args)
    {
        using (table)
        {
            if (table?[func] is not LuaFunction function) return [];
            using (function)
            {
                return [.. function.Call(args).Select(r => r!)];
            }
        }
    }

    // A module name becomes a Lua string literal, never code.
    private static string Quote(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal) + "\"";
}
