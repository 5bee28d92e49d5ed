using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Core.Base.SceneSingleton`1.SynClock", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Core.Base.SceneSingleton`1._instance", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Core.Base.Singleton`1.SynClock", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Core.Base.Singleton`1._instance", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Core.ToolKit.AsyncKit.SynClock", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:LazySingleton`1.instance", Justification = "documented name")]
