/*
 * Tests the managed bridge against a native library that the class resolves for itself. A static
 * constructor hooks the default load context, and the hook turns the bridge's library name into a
 * path from RepoPaths. The same library exports a heap counter, which the leak test reads before
 * and after many calls.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Halden.MobileUpgrade.Runtime.MobileSDK.AndroidDll;
using Halden.Tests.Support;

namespace Halden.Platform.Tests;

/// <summary>The bridge over the "bootstrap" stand-in that cmake builds from native/bootstrap.</summary>
public sealed partial class MobileBootstrapTests
{
    /// <summary>
    /// The runtime raises this event only after its own search has failed, so the hook must be
    /// attached before the first native call.
    /// </summary>
    static MobileBootstrapTests() => AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;

    [Fact]
    public void TheAbiIsTheProcessorsAndroidName()
    {
        string expected = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64",
            Architecture.Arm64 => "arm64-v8a",
            Architecture.X86 => "x86",
            Architecture.Arm => "armeabi-v7a",
            _ => "unknown",
        };
        Assert.Equal(expected, Bootstrap.get_arch_abi());
    }

    [Theory]
    [InlineData("/data/user/0/com.example/files", "/data/app/base.apk", "/data/user/0/com.example/files/bootstrap")]
    [InlineData("/存储/数据 é", "", "/存储/数据 é/bootstrap")]
    [InlineData("", "/data/app/base.apk", "")]
    public void DataDirAnswersTravelAsUtf8AndANullAnswerIsEmpty(string data, string apk, string expected) =>
        Assert.Equal(expected, Bootstrap.use_data_dir(data, apk));

    [Fact]
    public void EveryAnswerIsReleasedToTheCHeap()
    {
        string data = "/data/" + new string('d', 4000);
        // One call goes before the first reading, so that memory allocated once on first use does
        // not count as growth.
        Bootstrap.use_data_dir(data, "x");
        nuint before = bootstrap_heap_in_use();
        for (int i = 0; i < 2000; i++)
        {
            Bootstrap.use_data_dir(data, "x");
            Bootstrap.get_arch_abi();
        }
        // Kept answers would hold about 8 MB; allow for unrelated allocations of the runtime meanwhile.
        Assert.InRange((long)bootstrap_heap_in_use() - (long)before, long.MinValue, 1L << 20);
    }

    /// <summary>
    /// A zero result declines the name and leaves it to other handlers.
    /// </summary>
    private static IntPtr Resolve(Assembly assembly, string name) =>
        name == Bootstrap.Library ? NativeLibrary.Load(RepoPaths.NativeLibrary(Bootstrap.Library)) : IntPtr.Zero;

    [LibraryImport(Bootstrap.Library)]
    private static partial nuint bootstrap_heap_in_use();
}
