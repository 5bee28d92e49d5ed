using PalluxEngine.Java;

namespace Halden.Platform.Mobile;

/// <summary>Holds the Android utility object, through which the boot's error dialog quits the application.</summary>
public sealed class AndroidSDK
{
    public static readonly AndroidSDK Instance = new();

    private readonly string utilityPath = "com.trelwick.aot.AotUtility";
    private JavaObject? utilityIns;

    internal AndroidSDK()
    {
    }

    /// <summary>
    /// The utility object, from the class's static getInstance() on first use and kept afterwards. A missing
    /// class or a failing getInstance surfaces as a <see cref="JavaException"/>.
    /// </summary>
    public JavaObject UtilityIns => utilityIns ??= JavaBridge.FindClass(utilityPath).CallStatic<JavaObject>("getInstance");
}
