/*
 * Exercises WebRequest from end to end against a loopback server, plain files and zip archives
 * addressed by jar URLs. Most tests go through Run, which sends the request from a frame task,
 * waits for its completion, steps one frame and checks that the task resumed in exactly that
 * frame. Failures are expected in Result and Error, not as exceptions: ConnectionError when
 * nothing could be fetched, ProtocolError for an HTTP error status and DataProcessingError when
 * the content is refused or unreadable. Files live in a temporary folder made for each test.
 */
using System.Collections;
using System.IO.Compression;
using System.Net.Sockets;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.Web;

namespace PalluxEngine.Tests;

public sealed class WebRequestTests(LoopbackServer server) : EngineTest, IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Upper bound for any wait, so that a request which never completes fails its test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);
    private readonly string _dir = Directory.CreateTempSubdirectory("pallux-web-").FullName;

    public override void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    private sealed class Host : SceneComponent;

    private static IEnumerator Fetch(WebRequest request, List<string> trace)
    {
        // The task sleeps here until the request is done; the line after it records the result and
        // the frame in which it woke up.
        yield return request.Send();
        trace.Add(request.Result + "@" + GameTime.FrameCount);
    }

    /// <summary>Runs the request inside a frame task and checks that the task resumes in the next frame.</summary>
    private static async Task<WebRequest> Run(string url, TimeSpan timeout = default, long maxBytes = 0, string? saveTo = null)
    {
        var request = WebRequest.Get(url);
        // The defaults of zero set no limit here: tests that leave them out still get their bodies
        // whole, without an instant timeout.
        request.Timeout = timeout;
        request.MaxBytes = maxBytes;
        request.SaveTo = saveTo;
        var trace = new List<string>();
        // No frame is stepped before the wait below, so StartTask itself has to run Fetch up to
        // its yield and thereby send the request. Otherwise the wait would run into its time
        // limit.
        new SceneObject("host").Add<Host>().StartTask(Fetch(request, trace));
        await request.Completion.WaitAsync(s_patience);
        // Taken after completion and compared relatively, because a test may call Run several
        // times while the frame count keeps rising. The trace must hold one entry, stamped with
        // the very next frame.
        int frame = GameTime.FrameCount;
        PlayerLoop.Step(0.016f);
        Assert.Equal([request.Result + "@" + (frame + 1)], trace);
        return request;
    }

    [Fact]
    public async Task ASuccessfulGetGivesTheBodyAsTextAndBytes()
    {
        var request = await Run(server.BaseUrl + "/hello");
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("你好, world", request.Text);
        Assert.Null(request.Error);

        Assert.Equal([1, 2, 3, 250], (await Run(server.BaseUrl + "/bytes")).Bytes);
    }

    [Theory]
    [InlineData("/gone", 404)]
    [InlineData("/fail", 500)]
    public async Task AnErrorStatusIsAProtocolErrorWithItsCode(string path, int code)
    {
        var request = await Run(server.BaseUrl + path);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Contains(code.ToString(), request.Error);
    }

    [Fact]
    public async Task ARefusedPortIsAConnectionError()
    {
        int port;
        // Binding to port 0 yields a free port number, and leaving the block closes the listener,
        // so nothing answers there when the request is made.
        using (var probe = new TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var request = await Run("http://127.0.0.1:" + port + "/x");
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No response ever arrived, so there is no status code to report.
        Assert.Equal(0, request.ResponseCode);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public async Task ARequestThatOutlivesItsTimeoutIsAConnectionError()
    {
        // The server holds /hang open until it is released or the client gives up, so only the 200
        // ms timeout can end this request.
        var request = await Run(server.BaseUrl + "/hang", timeout: TimeSpan.FromMilliseconds(200));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public async Task TheFrameIsNeverBlockedWhileARequestIsInFlight()
    {
        // Sent directly because Run would wait for completion. The three steps must return while
        // the server is still holding back its reply.
        var request = WebRequest.Get(server.BaseUrl + "/hang").Send();
        PlayerLoop.Step(0.016f, 3);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        // Ends the request that would otherwise stay open. An abort gives the same Result as a
        // timeout; the Error text tells them apart.
        request.Abort();
        await request.Completion.WaitAsync(s_patience);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public async Task FilesAreReadByFileUrlOrPlainPathAndAMissingOneIsAnError()
    {
        string path = Path.Combine(_dir, "data file.json");
        // A UTF-8 byte order mark followed by "{}". Text must drop the mark, while Bytes keeps all
        // five bytes.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);

        var byUrl = await Run(new Uri(path).AbsoluteUri);
        Assert.Equal(WebRequestResult.Success, byUrl.Result);
        Assert.Equal("{}", byUrl.Text);
        Assert.Equal(5, byUrl.Bytes!.Length);
        Assert.Equal("{}", (await Run(path)).Text);

        string odd = Path.Combine(_dir, "100% #1.txt");
        File.WriteAllText(odd, "odd");
        Assert.Equal("odd", (await Run("file://" + odd)).Text);
        Assert.Equal("odd", (await Run(new Uri(odd).AbsoluteUri)).Text);

        var missing = await Run(new Uri(Path.Combine(_dir, "nope.json")).AbsoluteUri);
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Null(missing.Bytes);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public async Task AJarUrlReadsAnEntryInsideAZip()
    {
        string apk = Path.Combine(_dir, "game.apk");
        // The block closes the archive before any request reads it; a zip gets its directory of
        // entries only when it is disposed.
        using (ZipArchive zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry("assets/HybridCLR/Version").Open());
            writer.Write("1.2.7");
        }
        string jar = "jar:" + new Uri(apk).AbsoluteUri + "!/assets/";

        Assert.Equal("1.2.7", (await Run(jar + "HybridCLR/Version")).Text);
        // Without "!/" there is no entry to look up, and the jar URL reads the file itself.
        string plain = Path.Combine(_dir, "stored.txt");
        File.WriteAllText(plain, "stored");
        Assert.Equal("stored", (await Run("jar:file://" + plain)).Text);
        // A missing entry and a missing archive both count as connection errors, as a missing file
        // does. An archive that exists but is no valid zip is a data processing error instead.
        Assert.Equal(WebRequestResult.ConnectionError, (await Run(jar + "HybridCLR/Missing")).Result);
        Assert.Equal(WebRequestResult.ConnectionError, (await Run("jar:" + new Uri(Path.Combine(_dir, "none.apk")).AbsoluteUri + "!/a")).Result);

        File.WriteAllText(Path.Combine(_dir, "broken.apk"), "not a zip");
        Assert.Equal(WebRequestResult.DataProcessingError, (await Run("jar:" + new Uri(Path.Combine(_dir, "broken.apk")).AbsoluteUri + "!/a")).Result);
    }

    /// <summary>
    /// The paths are appended unescaped, so "%25" and "#" are literally part of the folder name.
    /// "bang!/" contains the separator that normally ends an archive name, though here it is just a
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("data.json")]
    [InlineData("with space/data.json")]
    [InlineData("hash#and%25/data.json")]
    [InlineData("bang!/data.json")]
    [InlineData("通道/data.json")]
    public async Task AJarFileUrlWithoutAnArchiveReadsThePlainFile(string relative)
    {
        string path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"channel\":\"store7\"}");

        WebRequest request = await Run("jar:file://" + path);
        Assert.Equal((WebRequestResult.Success, "{\"channel\":\"store7\"}"), (request.Result, request.Text));
        Assert.Equal(WebRequestResult.ConnectionError, (await Run("jar:file://" + path + ".missing")).Result);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public async Task UnusableUrlsAreConnectionErrors(string url)
    {
        Assert.Equal(WebRequestResult.ConnectionError, (await Run(url)).Result);
    }

    /// <summary>
    /// The length of a body may be announced up front or show only while reading, and the cap has
    /// to hold in either case. Any name the switch below does not list is treated as the jar case.
    /// </summary>
    public static TheoryData<string> Bodies => ["http announced", "http chunked", "file", "jar"];

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task ABodyOverItsCapFailsAndOneWithinItStreamsToAFileWithItsDigest(string source)
    {
        const int length = 300_000;
        string url = source switch
        {
            "http announced" => server.BaseUrl + "/blanks/" + length,
            "http chunked" => server.BaseUrl + "/chunked/" + length,
            "file" => WriteFile("body.txt", LoopbackServer.Blanks(length)),
            _ => "jar:file://" + Zip("body.zip", ("x/body.txt", LoopbackServer.Blanks(length))) + "!/x/body.txt",
        };
        string saved = Path.Combine(_dir, "saved");

        // The cap is 299999, one byte short of the body. The target must not exist afterwards, so
        // a partly written file may not be left behind.
        var refused = await Run(url, maxBytes: length - 1, saveTo: saved);
        Assert.Equal(WebRequestResult.DataProcessingError, refused.Result);
        Assert.False(File.Exists(saved));

        // A cap equal to the length is still within the limit. When saving to a file the body is
        // not kept in Bytes, but Length and the lower-case hex Md5 are still filled in.
        var kept = await Run(url, maxBytes: length, saveTo: saved);
        Assert.Equal(WebRequestResult.Success, kept.Result);
        Assert.Null(kept.Bytes);
        Assert.Equal(length, kept.Length);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(LoopbackServer.Blanks(length))), kept.Md5);
        Assert.Equal(LoopbackServer.Blanks(length), File.ReadAllBytes(saved));
    }

    [Fact]
    public async Task AZipEntryThatInflatesPastTheRatioIsRefusedAndASmallOneIsNot()
    {
        // Both entries are nothing but blanks and shrink enormously, so a check of the ratio alone
        // would refuse both. The 8 MiB one must fail and the 64 KiB one pass, even though no
        // MaxBytes is set.
        string zip = Zip("bomb.zip", ("big", LoopbackServer.Blanks(8 << 20)), ("small", LoopbackServer.Blanks(64 << 10)));

        Assert.Equal(WebRequestResult.DataProcessingError, (await Run("jar:file://" + zip + "!/big")).Result);
        Assert.Equal(64 << 10, (await Run("jar:file://" + zip + "!/small")).Bytes!.Length);
    }

    [Fact]
    public async Task AJarUrlWhoseFoldersHoldABangReadsTheArchiveNamedBeforeTheEntry()
    {
        // The URL holds "!/" twice: after the folder "a!" and after "game!.apk". Splitting at the
        // first would look for an archive named "a", so the reader has to find the one that is
        // really a file.
        string folder = Directory.CreateDirectory(Path.Combine(_dir, "a!", "b!c")).FullName;
        string zip = Path.Combine(folder, "game!.apk");
        File.Move(Zip("plain.zip", ("assets/data.json", "{}"u8.ToArray())), zip);

        var request = await Run("jar:file://" + zip + "!/assets/data.json");

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("{}", request.Text);
    }

    private string WriteFile(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string Zip(string name, params (string Entry, byte[] Bytes)[] entries)
    {
        // Create mode refuses an existing file, so each archive name can be used once per test.
        string path = Path.Combine(_dir, name);
        using ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach ((string entry, byte[] bytes) in entries)
        {
            using Stream s = zip.CreateEntry(entry, CompressionLevel.SmallestSize).Open();
            // The stream is closed at the end of each pass, which matters because an archive in
            // Create mode allows one open entry at a time.
            s.Write(bytes);
        }
        // The archive is disposed as the method returns, so the caller gets the path of a finished
        // file.
        return path;
    }
}
