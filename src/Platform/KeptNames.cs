using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Platform.Mobile.AndroidSDK.utilityIns", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.Platform.Mobile.AndroidSDK.utilityPath", Justification = "documented name")]
