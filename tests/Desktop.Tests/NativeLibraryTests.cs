using Halden.MobileUpgrade.Runtime.MobileSDK.AndroidDll;

namespace Halden.Desktop.Tests;

public sealed class NativeLibraryTests
{
    [Fact]
    public void The_bootstrap_library_sits_next_to_the_program_and_loads_without_a_resolver()
    {
        Assert.True(File.Exists(Path.Combine(DesktopLaunch.ProgramFolder, "lib" + Bootstrap.Library + ".so")));
        Assert.NotEqual("", Bootstrap.get_arch_abi());
        Assert.Equal("/data/bootstrap", Bootstrap.use_data_dir("/data", "/app.apk"));
    }
}
