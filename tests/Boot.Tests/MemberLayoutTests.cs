/*
 * Pins the field order and the property kinds of the boot's types through reflection, so that a
 * rename, a reordering or a change between static and instance fails here. One theory compares the
 * leading fields of each listed type with a fixed list, and the other looks up single properties
 * by name and kind.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Halden.Boot;

namespace Boot.Tests;

/// <summary>Loaded code and tools reach the boot's records by member name and kind, and serialisers by field order.</summary>
public sealed class MemberLayoutTests
{
    /// <summary>
    /// Public and private, static and instance members alike, but none inherited from a base type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Each row holds a type and its first fields in declaration order, with "static " in front of
    /// static ones; constants count as static too. The spellings are the members' real names, odd
    /// ones included, so they must not be corrected here alone.
    /// </summary>
    public static TheoryData<Type, string[]> FieldOrders => new()
    {
        { typeof(HotMain), ["static rootPath", "static RuntimeFolder", "static RootFolder"] },
        { typeof(LoadGame), ["static ins", "static AotRootPath", "static ConfigFileName", "configPath", "AotRootDir"] },
        { typeof(VersionRecord), ["static Instance", "GmVersion", "PackVersion", "rwVersion", "VersionStatus"] },
        { typeof(BaseConfig), ["gameId", "channel", "gameWebCfgInterface", "httpUrl", "resUrlBlock"] },
        { typeof(WebConfigOuter), ["code", "data"] },
        { typeof(WebConfig), ["dllUrl", "static rReconnetCount", "static Reconnet"] },
        { typeof(AotGlobalTool), ["configBean", "static ins", "PackRootPath"] },
        { typeof(HotFixConfigBasic), ["version", "FixEntranceDll", "FixMateDataDll"] },
        { typeof(HotFixEntranceConfig), ["StartAssets", "StartPrefab"] },
        { typeof(HotFixFileInfo), ["hotFixName", "hotFixMd5"] },
        { typeof(CryptogrphyScheme), ["static Instance", "eigenvalue", "eigenvalueSatus", "shortPath"] },
        { typeof(Md5RecordAsset), ["md5s", "originalStrs"] },
        { typeof(Md5RecordHelper), ["static shortPath", "static _Instance"] },
    };

    [Theory]
    [MemberData(nameof(FieldOrders))]
    public void FieldsComeFirstInTheirOrder(Type type, string[] expected)
    {
        // Fields the compiler makes, such as those behind auto-properties, are left out. The rest
        // are sorted by metadata token, which follows declaration order, and cut to the expected
        // length, so a field added at the end passes while one put in between fails.
        string[] fields = [.. type.GetFields(Declared)
            .Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.IsStatic ? "static " : "") + f.Name)
            .Take(expected.Length)];

        Assert.Equal(expected, fields);
    }

    /// <summary>
    /// The flag says whether the property is static. Only that kind is searched, so a property that
    /// changed kind or is no longer public comes back as null.
    /// </summary>
    [Theory]
    [InlineData(typeof(VersionRecord), "RemoteRoot", false)]
    [InlineData(typeof(VersionRecord), "RwVersion", false)]
    [InlineData(typeof(VersionRecord), "PackRoot", false)]
    [InlineData(typeof(BaseConfig), "Instance", true)]
    [InlineData(typeof(WebConfig), "Instance", true)]
    [InlineData(typeof(LoadGame), "Ins", true)]
    [InlineData(typeof(AotGlobalTool), "Ins", true)]
    [InlineData(typeof(AotGlobalTool), "getPackRootPath", false)]
    [InlineData(typeof(HotFixConfigBasic), "getVerSion", false)]
    [InlineData(typeof(CryptogrphyScheme), "AnyConfusion", false)]
    [InlineData(typeof(Md5RecordHelper), "Instance", true)]
    public void PropertiesArePublicWithTheirKind(Type type, string name, bool isStatic)
    {
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance));

        Assert.NotNull(property);
    }
}
