/*
 * Fixed settings in static readonly fields, which cannot be reassigned after type initialization;
 * luaResDir is null, so its readers must allow for that.
 */
namespace Lua.ToolKit;

/// <summary>Configuration values of the Lua binding layer.</summary>
public static class LuaConst
{
#pragma warning disable IDE1006 // the binding layer's established names
    public static readonly string osDir = "Android";
    public static readonly string? luaResDir = null;
    public static readonly string zbsDir = "";
    public static readonly bool openLuaSocket = true;
    public static readonly bool openLuaDebugger = false;
#pragma warning restore IDE1006
}
