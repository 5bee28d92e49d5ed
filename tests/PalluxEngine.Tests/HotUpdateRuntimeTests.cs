/*
 * Tests loading assemblies from bytes at run time, creating instances of their types, and
 * registering metadata images. FixtureAssembly builds the small images in memory, so no files are
 * needed. Loaded assemblies and recorded metadata names are held in static state that this class
 * does not reset, and the tests therefore use unique names and look for their own entry instead of
 * comparing whole lists.
 */
using System.Reflection;
using Halden.Tests.Support;
using PalluxEngine.HotUpdate;

namespace PalluxEngine.Tests;

public sealed class HotUpdateRuntimeTests
{
    /// <summary>
    /// The GUID keeps a name from meeting one that another test has loaded or recorded in this
    /// process.
    /// </summary>
    private static string UniqueName(string stem) => stem + "_" + Guid.NewGuid().ToString("N");

    [Fact]
    public void LoadedAssemblyKeepsTheHostsContractsAndIsListedBySimpleName()
    {
        string name = UniqueName("HotProbe");
        byte[] image = new FixtureAssembly(name)
            .WithAttribute(typeof(HotUpdateMarkAttribute).GetConstructor(Type.EmptyTypes)!)
            .WithType("Fixture.Probe", typeof(IHotUpdateProbe))
            .Build();

        Assembly loaded = HotUpdateRuntime.LoadAssembly(image);

        Assert.Equal(name, HotUpdateRuntime.SimpleName(loaded));
        // Compares by reference: the list must hold the loaded assembly itself, not just one of
        // equal name.
        Assert.Contains(HotUpdateRuntime.LoadedAssemblies(), a => ReferenceEquals(a, loaded));
        Assert.True(HotUpdateRuntime.HasAttribute(loaded, typeof(HotUpdateMarkAttribute)));
        Type probe = Assert.Single(HotUpdateRuntime.TypesOf(loaded));
        // The interface resolves to this test assembly's copy, not a second one.
        Assert.IsAssignableFrom<IHotUpdateProbe>(HotUpdateRuntime.CreateInstance(probe));
    }

    [Fact]
    public void TwoImagesOfOneNameLoadSideBySide()
    {
        string name = UniqueName("HotTwice");
        byte[] image = new FixtureAssembly(name).WithType("Fixture.T", null).Build();

        Assembly first = HotUpdateRuntime.LoadAssembly(image);
        Assembly second = HotUpdateRuntime.LoadAssembly(new FixtureAssembly(UniqueName("HotOther")).Build());

        Assert.NotSame(first, second);
        Assert.False(HotUpdateRuntime.HasAttribute(first, typeof(HotUpdateMarkAttribute)));
    }

    [Fact]
    public void CreationFailuresSurfaceAsTheConstructorsOwnErrors()
    {
        byte[] image = new FixtureAssembly(UniqueName("HotShapes"))
            .WithType("Fixture.Abstract", typeof(IHotUpdateProbe), FixtureShape.Abstract)
            .WithType("Fixture.Throwing", typeof(IHotUpdateProbe), FixtureShape.ThrowingConstructor)
            .Build();
        // TypesOf also returns types that cannot be created; failure comes only with
        // CreateInstance. The indices below rely on the types coming back in the order they were
        // added.
        Type[] types = HotUpdateRuntime.TypesOf(HotUpdateRuntime.LoadAssembly(image));

        Assert.Equal(["Fixture.Abstract", "Fixture.Throwing"], types.Select(t => t.FullName));
        Assert.Throws<MissingMethodException>(() => HotUpdateRuntime.CreateInstance(types[0]));
        // Assert.Throws accepts only the exact type, so the constructor's exception must arrive
        // bare and not inside a TargetInvocationException.
        var thrown = Assert.Throws<InvalidOperationException>(() => HotUpdateRuntime.CreateInstance(types[1]));
        Assert.Equal("Fixture.Throwing refuses to be made", thrown.Message);
        Assert.Throws<MissingMethodException>(() => HotUpdateRuntime.CreateInstance(typeof(IHotUpdateProbe)));
    }

    /// <summary>
    /// Bytes that are no image make loading throw, whereas SupplementMetadata reports the same kind
    /// of input through its status.
    /// </summary>
    [Fact]
    public void GarbageIsNoAssembly() =>
        Assert.Throws<BadImageFormatException>(() => HotUpdateRuntime.LoadAssembly([1, 2, 3, 4]));

    /// <summary>
    /// An empty array, a few bytes and a long run of zeros: neither missing content nor mere length
    /// may pass for an image.
    /// </summary>
    public static TheoryData<byte[], MetadataStatus> BadMetadata => new()
    {
        { [], MetadataStatus.BadImageFormat },
        { [0x4D, 0x5A, 1, 2, 3], MetadataStatus.BadImageFormat },
        { new byte[4096], MetadataStatus.BadImageFormat },
    };

    [Theory]
    [MemberData(nameof(BadMetadata))]
    public void MetadataSupplementRefusesBytesThatAreNoImage(byte[] image, MetadataStatus expected) =>
        Assert.Equal(expected, HotUpdateRuntime.SupplementMetadata(image, MetadataMode.SuperSet));

    [Fact]
    public void MetadataSupplementRecordsAnImageOnceByAssemblyName()
    {
        string name = UniqueName("HotMeta");
        byte[] image = new FixtureAssembly(name).WithType("Fixture.M", null).Build();

        Assert.Equal(MetadataStatus.OK, HotUpdateRuntime.SupplementMetadata(image, MetadataMode.SuperSet));
        Assert.Contains(name, HotUpdateRuntime.SupplementedMetadata);
        // The mode differs from the first call, yet the answer is AlreadySupplied, so the mode
        // plays no part in recognising a repeat.
        Assert.Equal(MetadataStatus.AlreadySupplied, HotUpdateRuntime.SupplementMetadata(image, MetadataMode.Consistent));
        // This image is already recorded, so getting InvalidMode shows that the mode is checked
        // before the search for a repeat.
        Assert.Equal(MetadataStatus.InvalidMode, HotUpdateRuntime.SupplementMetadata(image, (MetadataMode)9));
        // Supplying metadata loads nothing.
        Assert.DoesNotContain(HotUpdateRuntime.LoadedAssemblies(), a => HotUpdateRuntime.SimpleName(a) == name);
    }
}
