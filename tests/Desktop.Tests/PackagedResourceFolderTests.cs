/*
 * Registers resources from a folder and from a zip package, then checks both the lookup by name
 * and the size cap. The tests build their input in a temporary folder that Dispose removes. Both
 * sources feed the same PackagedResources lookup, whose keys are paths below the resources folder
 * without the extension.
 */
using System.IO.Compression;
using PalluxEngine.Resources;

namespace Halden.Desktop.Tests;

/// <summary>Packaged resources are small: a large one, or a package entry that inflates past the cap, is refused without being read whole.</summary>
[Collection(GpuCollection.Name)]
public sealed class PackagedResourceFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-resources").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AResourceWithinTheCapIsRegisteredFromAFolderAndFromAPackage()
    {
        string resources = Directory.CreateDirectory(Path.Combine(_folder, "resources", "HybridCLR-Runtime")).FullName;
        File.WriteAllText(Path.Combine(resources, "Small.txt"), "small");
        string package = Path.Combine(_folder, "small.apk");
        using (ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create))
            using (var w = new StreamWriter(zip.CreateEntry("resources/HybridCLR-Runtime/Packed.txt").Open())) w.Write("packed");

        Assert.Equal(1, PackagedResourceFolder.Register(Path.Combine(_folder, "resources")));
        Assert.Equal(1, PackagedResourceFolder.RegisterFromPackage(package));
        Assert.Equal("small"u8.ToArray(), PackagedResources.LoadBytes("HybridCLR-Runtime/Small"));
        Assert.Equal("packed"u8.ToArray(), PackagedResources.LoadBytes("HybridCLR-Runtime/Packed"));
    }

    [Fact]
    public void AnOversizedResourceIsRefusedInAFolderAndInAPackage()
    {
        string resources = Directory.CreateDirectory(Path.Combine(_folder, "resources")).FullName;
        // One byte over the cap is the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(resources, "Big.bin"), new byte[PackagedResourceFolder.MaxResourceBytes + 1]);
        Assert.Throws<PackagedResourceTooLargeException>(() => PackagedResourceFolder.Register(resources));

        // 256 MiB of zeros deflate to a few hundred KiB: a bomb for a reader that trusts the entry.
        string package = Path.Combine(_folder, "bomb.apk");
        using (ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create))
        using (Stream entry = zip.CreateEntry("resources/Bomb.bin", CompressionLevel.SmallestSize).Open())
        {
            // One MiB, written 256 times, so the test itself never holds the 256 MiB.
            byte[] zeros = new byte[1 << 20];
            for (int i = 0; i < 256; i++) entry.Write(zeros);
        }
        // This counter only grows and covers the whole process, so a garbage collection cannot
        // hide a large read. Inflating the entry whole would allocate at least 256 MiB, four times
        // the 64 MiB allowed here.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Throws<PackagedResourceTooLargeException>(() => PackagedResourceFolder.RegisterFromPackage(package));
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 64L << 20, "the entry was read whole");
    }
}
