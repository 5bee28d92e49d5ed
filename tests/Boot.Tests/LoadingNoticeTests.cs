using System.Diagnostics;
using System.IO.Compression;
using System.Reflection;
using Halden.Boot;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Boot.Tests;

public sealed class LoadingNoticeTests : IDisposable
{
    private const string Authored = "authored notice";
    /// <summary>
    /// A folder of its own for each test instance, so a file written by one test is never found by
    /// another.
    /// </summary>
    private readonly string _streaming = Directory.CreateTempSubdirectory("notice-tests-").FullName;
    private readonly EngineLog _log;

    public LoadingNoticeTests()
    {
        Engine.Reset();
        ChannelHandleShow.ForgetChannel();
        AppInfo.StreamingAssetsPath = _streaming;
        _log = new EngineLog();
    }

    public void Dispose()
    {
        _log.Dispose();
        ChannelHandleShow.ForgetChannel();
        Engine.Reset();
        // Recursive because tests leave a data.json or a game.apk behind.
        Directory.Delete(_streaming, recursive: true);
    }

    [Theory]
    [InlineData("HUAWEI_store", true, "ChannelHandleShow start fix")]
    [InlineData("honor", true, "ChannelHandleShow start fix")]
    [InlineData("store7", false, "ChannelHandleShow start fix----")]
    [InlineData("xiaomi_huawei", false, "ChannelHandleShow start fix----")]
    public void TheChannelPicksTheAgeImageAndEveryChannelGetsTheNotice(string channel, bool sixteen, string line)
    {
        WriteDataJson($$"""{"channel":"{{channel}}","other":1}""");
        Screen screen = Screen.Build();
        Assert.True(screen.AgeInfo.ActiveSelf);

        StepUntilLogged("ChannelHandleShow channel is:");

        Assert.Equal((sixteen, !sixteen), (screen.Sixteen.ActiveSelf, screen.Twelve.ActiveSelf));
        Assert.Equal(
            "*抵制不良游戏，拒绝盗版游戏，注意自我防护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身，合理安排时间，享受健康生活。*\n"
            + "*本网络游戏适合年满16周岁以上的用户使用。请你确认已如实进行实名注册，为了您的健康，请合理控制游戏时间。*\n"
            + "闽新广数[2016]407号 新广出审[2016]2390号 ISBN 978-7-482-15306-9 软著登记号:2021SR0736518\n",
            screen.Notice.Text);
        string url = "jar:file://" + _streaming + "/data.json";
        Assert.Equal(["data.json访问成功 url:" + url + " config:", "ChannelHandleShow channel is:" + channel, line], Messages());
        Assert.All(_log.Entries, e => Assert.Equal(LogType.Log, e.Type));
    }

    [Theory]
    [InlineData("""{"channel":""}""", "ChannelHandleShow failed,channel is null")]
    [InlineData("""{"name":"store7"}""", null)]
    [InlineData(null, null)]
    public void AnEmptyOrMissingChannelOrAnUnreadableFileLeavesTheScreenAsAuthored(string? json, string? failure)
    {
        if (json is not null) WriteDataJson(json);
        Screen screen = Screen.Build();

        StepUntilLogged("data.json");

        Assert.Equal((Authored, true, false), (screen.Notice.Text, screen.Twelve.ActiveSelf, screen.Sixteen.ActiveSelf));
        if (json is null)
        {
            (string message, LogType type) = Assert.Single(_log.Entries);
            Assert.Equal(LogType.Exception, type);
            Assert.Equal("BootException: data.json读取失败 url:jar:file://" + _streaming + "/data.json, Result:ConnectionError", message);
        }
        else
        {
            Assert.Equal(failure is null ? 1 : 3, _log.Entries.Count);
            if (failure is not null) Assert.Equal(failure, _log.Entries[^1].Message);
        }
    }

    [Fact]
    public void ADataJsonWithAByteOrderMarkReadsAsTheBootReadsIt()
    {
        File.WriteAllText(Path.Combine(_streaming, "data.json"), """{"channel":"HUAWEI_store"}""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Screen screen = Screen.Build();

        StepUntilLogged("ChannelHandleShow channel is:");

        Assert.Equal((true, false), (screen.Sixteen.ActiveSelf, screen.Twelve.ActiveSelf));
        Assert.DoesNotContain(_log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void StreamingAssetsInsideAPackageKeepTheirSingleJarPrefix()
    {
        string apk = Path.Combine(_streaming, "game.apk");
        using (ZipArchive zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(zip.CreateEntry("assets/data.json").Open()))
            writer.Write("""{"channel":"honor_store"}""");
        AppInfo.StreamingAssetsPath = "jar:file://" + apk + "!/assets";
        Screen screen = Screen.Build();

        StepUntilLogged("ChannelHandleShow channel is:");

        Assert.Equal("data.json访问成功 url:jar:file://" + apk + "!/assets/data.json config:", Messages()[0]);
        Assert.Equal((true, false), (screen.Sixteen.ActiveSelf, screen.Twelve.ActiveSelf));
    }

    [Fact]
    public void AScreenWithoutThe16ImageStopsBeforeAnyRequest()
    {
        WriteDataJson("""{"channel":"store7"}""");
        Screen screen = Screen.Build(withSixteen: false);
        for (int i = 0; i < 5; i++) PlayerLoop.Step(0.02f);

        Assert.Equal(["ChannelHandleShow age is null!"], Messages());
        Assert.True(screen.AgeInfo.ActiveSelf);
        Assert.Equal(Authored, screen.Notice.Text);
    }

    [Fact]
    public void TheChannelIsReadOncePerProcessAndAScreenWithoutALabelChangesOnlyTheImages()
    {
        WriteDataJson("""{"channel":"Huawei7"}""");
        Screen.Build();
        StepUntilLogged("ChannelHandleShow channel is:");
        File.Delete(Path.Combine(_streaming, "data.json"));

        Screen second = Screen.Build(withLabel: false);
        Assert.True(second.Sixteen.ActiveSelf);
        Assert.False(second.Twelve.ActiveSelf);
        Assert.Single(_log.Entries, e => e.Message.StartsWith("data.json", StringComparison.Ordinal));
        Assert.Equal(2, _log.Entries.Count(e => e.Message == "ChannelHandleShow start fix"));
    }

    [Fact]
    public void FindObjectSearchesTheParentAndInactiveDescendantsInHierarchyOrder()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var hidden = new SceneObject("x", a);
        hidden.Activate(false);
        new SceneObject("x", root);
        ChannelHandleShow finder = new SceneObject("finder").Add<ChannelHandleShow>();

        Assert.Same(hidden, finder.FindObject(root, "x"));
        Assert.Same(root, finder.FindObject(root, "root"));
        Assert.Null(finder.FindObject(root, "missing"));
        Assert.Null(finder.FindObject(null, "x"));
    }

    [Fact]
    public void TheComponentKeepsItsFieldsInOrder()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        Assert.Equal(["baseJson", "channel", "extraString", "extraInfo", "ageTwelve", "ageSixteen"],
            typeof(ChannelHandleShow).GetFields(all).OrderBy(f => f.MetadataToken).Select(f => f.Name).Take(6));
    }

    private void WriteDataJson(string json) => File.WriteAllText(Path.Combine(_streaming, "data.json"), json);

    private string[] Messages() => [.. _log.Entries.Select(e => e.Message)];

    /// <summary>Steps frames while the request runs on its background task, until a line starting with <paramref name="prefix"/> appears.</summary>
    private void StepUntilLogged(string prefix)
    {
        var patience = Stopwatch.StartNew();
        // The text may stand anywhere in a line, since logged exceptions put their type name in
        // front of the message.
        while (!_log.Entries.Any(e => e.Message.StartsWith(prefix, StringComparison.Ordinal) || e.Message.Contains(prefix, StringComparison.Ordinal)))
        {
            // Bounds the wait in real time, so a request that never logs fails the test instead of
            // hanging it.
            Assert.True(patience.Elapsed < TimeSpan.FromSeconds(20), "no log line " + prefix);
            PlayerLoop.Step(0.016f);
            // Lets the background request use the processor between frames.
            Thread.Yield();
        }
        // One more frame, so that work which follows the log line is finished before the caller
        // checks the screen.
        PlayerLoop.Step(0.016f);
    }

    /// <summary>A loading screen as authored: the notice label, the inactive age group with both images, 12+ showing.</summary>
    private sealed record Screen(TextLabel Notice, SceneObject AgeInfo, SceneObject Twelve, SceneObject Sixteen)
    {
        /// <summary>
        /// Renaming a node, not leaving it out, is how a missing label or 16 image is simulated:
        /// the lookup by name fails while the tree keeps its shape.
        /// </summary>
        public static Screen Build(bool withSixteen = true, bool withLabel = true)
        {
            var root = new SceneObject("LoadingScreen") { LayerName = "UI" };
            root.Add<Canvas>();
            TextLabel notice = new SceneObject(withLabel ? "extraInfo" : "notice", root).Add<TextLabel>();
            notice.Text = Authored;
            var ageInfo = new SceneObject("ageInfo", root);
            ageInfo.Activate(false);
            var twelve = new SceneObject("ImageAgeTip", ageInfo);
            twelve.Add<Image>();
            var sixteen = new SceneObject(withSixteen ? "ImageAgeTip16" : "Other", ageInfo);
            sixteen.Add<Image>();
            sixteen.Activate(false);
            // Added last because the component starts searching the tree as soon as it is added.
            root.Add<ChannelHandleShow>();
            return new Screen(notice, ageInfo, twelve, sixteen);
        }
    }
}
