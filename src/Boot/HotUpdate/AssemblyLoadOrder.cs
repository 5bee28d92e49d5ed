namespace Halden.Boot;

/// <summary>The load group a hot-update assembly declares; the boot does not consult the value.</summary>
public enum AssemblyLoadOrder
{
    ORDER_ENTRANCE = 0,
    ORDER_LOGIC = 1,
    ORDER_DOWNLOAD = 2,
}
