namespace Halden.Boot;

/// <summary>The configuration the boot reads.</summary>
[Serializable]
public sealed class HotFixConfig : HotFixConfigBasic;
