using Halden.Boot;
using Halden.Tests.Support.Boot;
using PalluxEngine.Logging;

namespace Boot.Tests;

/// <summary>What ends a boot task without a dialog of its own gets the nearest one; outside text never forges a log line.</summary>
public sealed class FailureReportTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("boot-failure-").FullName;
    private BootRig? _run;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_run is not null) await _run.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<Exception, string> Errors => new()
    {
        { new IOException("No space left on device"), "文件读取失败，请检查网络或者重启游戏(dll)" },
        { new UnauthorizedAccessException("denied"), "文件读取失败，请检查网络或者重启游戏(dll)" },
        { new BadImageFormatException("Bad IL format."), "程序集错误，errorCode:7" },
        { new FileLoadException("already loaded"), "程序集错误，errorCode:7" },
        { new InvalidOperationException("odd\nError: forged"), "程序集错误，errorCode:1" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public async Task AnErrorThatEndsTheBootTaskShowsTheNearestDialogAndLogsItsType(Exception error, string dialog)
    {
        _run = await BootRig.CreateAsync(_folder);
        _run.Prepare();

        BootFailure.Report(error);

        Assert.Equal([dialog], _run.Dialogs);
        Assert.True(DialogView.IsShowingError);
        string line = Assert.Single(_run.Entries, e => e.Type == LogType.Error).Message;
        Assert.StartsWith("com.trelwick.lum boot step failed, " + error.GetType().FullName + ": ", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public async Task AFailureWhoseDialogIsUpOrWhoseRetryIsUnderWayShowsNoSecond()
    {
        _run = await BootRig.CreateAsync(_folder);
        _run.Prepare();

        BootFailure.Report(new BootException("retry follows"));
        Assert.Empty(_run.Dialogs);
        DialogView.ShowErrorCodeExit(6);
        BootFailure.Report(new IOException("later"));

        Assert.Single(_run.Dialogs);
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nError: forged", "a\\nError: forged")]
    [InlineData("a\r\u2028\u2029\u0085\u001b[31m", "a\\r\\u2028\\u2029\\u0085\\u001b[31m")]
    public void OutsideTextIsEscapedSoItStaysOnItsLine(string text, string quoted) => Assert.Equal(quoted, LogQuote.Quote(text));

    [Fact]
    public void OutsideTextIsCutAtOneKibibyteWithAMarker()
    {
        string quoted = LogQuote.Quote(new string('x', 5000));

        Assert.Equal(new string('x', 1024) + "…[cut, 5000 chars]", quoted);
    }

    [Fact]
    public async Task AReplyWithLineBreaksIsLoggedOnOneLine()
    {
        _run = await BootRig.CreateAsync(_folder);
        _run.ReplyFromFile("{\"code\":\"200\",\n\"note\":\"\u2028Error: forged\",\n\"data\":{\"dllUrl\":\"" + _run.Host.Address + "1.2.7\"}}");

        _run.Start();
        _run.RunUntil(() => _run.Loaded);

        string line = Assert.Single(_run.Lines, l => l.StartsWith("com.trelwick.lum gm访问成功", StringComparison.Ordinal));
        Assert.EndsWith("config:{\"code\":\"200\",\\n\"note\":\"\\u2028Error: forged\",\\n\"data\":{\"dllUrl\":\"" + _run.Host.Address + "1.2.7\"}}", line);
    }
}
