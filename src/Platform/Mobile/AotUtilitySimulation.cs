using PalluxEngine.App;
using PalluxEngine.Java;

namespace Halden.Platform.Mobile;

/// <summary>
/// Stands in for the Java utility class of the Android package: a single object from getInstance() whose
/// ExitApp() quits the application.
/// </summary>
public static class AotUtilitySimulation
{
    public const string ClassName = "com.trelwick.aot.AotUtility";

    /// <summary>Registers the class with the engine's Java bridge and returns it.</summary>
    public static JavaClass Register()
    {
        var utility = new JavaClass(ClassName);
        JavaObject instance = utility.NewObject();
        utility.AddStatic("getInstance", _ => instance);
        utility.AddMethod("ExitApp", (_, _) =>
        {
            AppInfo.Quit();
            return null;
        });
        JavaBridge.Register(utility);
        return utility;
    }
}
