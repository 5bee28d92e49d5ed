using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:DelegateFactory.registerEvent", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Lua.ToolKit.LuaLoadKitABS.loop", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Lua.ToolKit.LuaLoadKitABS.lua", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Lua.ToolKit.LuaLoadKitABS.luaInterfaceInitCompleteEvent", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:LuaBinder.luaBinderBuildEvent", Justification = "documented name")]
