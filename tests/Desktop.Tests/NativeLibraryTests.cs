/*
 * Checks that the bootstrap library lies in the program's folder under its lib-prefixed .so name
 * and answers calls made directly from the test process.
 */
using Halden.MobileUpgrade.Runtime.MobileSDK.AndroidDll;

namespace Halden.Desktop.Tests;

public sealed class NativeLibraryTests
{
    [Fact]
    public void TheBootstrapLibrarySitsNextToTheProgramAndLoadsWithoutAResolver()
    {
        Assert.True(File.Exists(Path.Combine(DesktopLaunch.ProgramFolder, "lib" + Bootstrap.Library + ".so")));
        Assert.NotEqual("", Bootstrap.get_arch_abi());
        Assert.Equal("/data/bootstrap", Bootstrap.use_data_dir("/data", "/app.apk"));
    }
}
