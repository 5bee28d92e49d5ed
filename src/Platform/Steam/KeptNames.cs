using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:SteamPlugin.SteamPlatMsg._instance", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:SteamPlugin.SteamPlatMsg.isWaitToGetCallBack", Justification = "documented name")]
