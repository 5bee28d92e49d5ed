using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.FlowLight.BorderFlowLight.FlowLightMat", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.FlowLight.UIFlowLight.FlowLightMat", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.FlowLight.UIFlowLight.SpeedX", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.FlowLight.UIFlowLight.SpeedY", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.FlowLight.UIFlowTex.FlowTexMat", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RichText.clickAction", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RichText.m_TempVerts", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RichTextParser.endStr", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RichTextResourceManager.resources", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RichTextResourceManager.runtimeLoadSprite", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RichTextResourceManager.typeGoDic", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RuntimeLoaderManager.instance", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.RichText.RuntimeLoaderManager.loadShader", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Halden.UI.TextSpacing.TextSpacing.jump", Justification = "documented name")]
