using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.MouseClickHandle.activeClickSuccessCount", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.MouseClickHandle.defaultClick", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.MouseClickHandle.itemClick", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel._logContentList", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.btnClose", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.detailsPanel", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.itemSample", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.mLock", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.m_CanAwakeUI", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.tips", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.togUDebugLogError", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.ScreenLog.ScreenLogPanel.togUDebugLogWarning", Justification = "documented name")]
