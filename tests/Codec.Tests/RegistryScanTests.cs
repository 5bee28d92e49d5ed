/*
 * Checks how a scan for codecs fills the registry that codec factories draw on. Each test builds
 * its own FreshRegistry, may define extra codec types in it, and reaches factories and settings by
 * name through reflection. Extra types have to be defined before the first InitCodecDic call,
 * since a later call picks up nothing new.
 */
namespace Codec.Tests;

public class RegistryScanTests
{
    [Fact]
    public void BeforeTheScanNothingCanBeBuilt()
    {
        var fresh = new FreshRegistry();
        object factory = fresh.NewFactory();

        var byId = Assert.Throws<Exception>(() => FreshRegistry.Call(factory, "AddICodec", 1));
        // 66051 is 0x010203, the ids 1, 2 and 3 at one byte each, so the failure comes from the
        // empty registry and not from the descriptor.
        var byDescriptor = Assert.Throws<InvalidOperationException>(() => FreshRegistry.Call(factory, "InitByEigenvalues", 66051UL));
        var reversed = Assert.Throws<InvalidOperationException>(() => FreshRegistry.Call(factory, "ReverseEigenvalue", 66051UL));

        Assert.Equal("无可用的编解码器", byId.Message);
        Assert.Equal("无可用的解码器", byDescriptor.Message);
        Assert.Equal("无可用的解码器", reversed.Message);
    }

    [Fact]
    public void TheScanRegistersTheThreeCodecsOnceAndLogsItsSize()
    {
        var fresh = new FreshRegistry();
        var lines = new List<string>();
        object settings = Activator.CreateInstance(fresh.CodecType("CodecSettings"))!;
        settings.GetType().GetProperty("Log")!.SetValue(settings, (Action<string>)lines.Add);
        fresh.CodecType("CodecSettings").GetProperty("Current")!.SetValue(null, settings);

        fresh.InitCodecDic();
        // Defined after the first scan, so the second call leaves it out: only the end line is
        // logged, the length stays 3 and id 9 is still unknown.
        fresh.DefineCodec("LateCodecs", "LateCodec", 9);
        fresh.InitCodecDic();

        Assert.Equal(["CodecFactory.InitCodecDic start", "CodecFactory.InitCodecDic end, Dictionary length 3",
            "CodecFactory.InitCodecDic end, Dictionary length 3"], lines);
        object factory = fresh.NewFactory();
        FreshRegistry.Call(factory, "InitByEigenvalues", 66051UL);
        // The factory reports its ids in the opposite byte order: 0x010203 goes in, 0x030201 comes
        // out.
        Assert.Equal(0x030201UL, FreshRegistry.Descriptor(factory));
        Assert.Throws<ArgumentException>(() => FreshRegistry.Call(fresh.NewFactory(), "InitByEigenvalues", 9UL));
    }

    [Fact]
    public void ADuplicateIdFailsTheScanNamingTheSecondTypeAndKeepsWhatCameBefore()
    {
        var fresh = new FreshRegistry();
        fresh.DefineCodec("DuplicateCodecs", "SecondGzip", 1);

        var error = Assert.Throws<Exception>(fresh.InitCodecDic);

        Assert.Equal("duplicate codec type is SecondGzip id is CodecGzip", error.Message);
        // This call returns normally although the duplicate type is still defined, and ids 1 to 3
        // all resolve afterwards.
        fresh.InitCodecDic();
        object factory = fresh.NewFactory();
        FreshRegistry.Call(factory, "InitByEigenvalues", 66051UL);
        Assert.Equal(0x030201UL, FreshRegistry.Descriptor(factory));
    }

    [Fact]
    public void AnIdAbove255FailsTheScan()
    {
        var fresh = new FreshRegistry();
        // 256 is the lowest value that does not fit the single byte a descriptor gives each id.
        fresh.DefineCodec("WideCodecs", "WideCodec", 256);

        var error = Assert.Throws<Exception>(fresh.InitCodecDic);

        Assert.Equal("不支持注解id大于255", error.Message);
    }
}
