/*
 * Tests the download server in three ways: as a host inside the test process, through its
 * command-line entry point, and as a separate process. InitializeAsync builds a fresh folder tree
 * with a file outside the served root and starts a host on it; DisposeAsync stops the host before
 * deleting the tree. Most host tests fetch the same 1000-byte file and compare it with the known
 * payload, before or after changing the host's version, fault or filter. The command tests check
 * exit codes: 0 after a signal, 1 when the port is taken, 2 for bad usage.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Halden.Tools.CdnServer;

namespace Halden.Release.Tests;

public sealed class CdnHostTests : IAsyncLifetime
{
    /// <summary>
    /// Each byte is the low eight bits of i * 7, so byte 36 is 252 and byte 37 wraps to 3.
    /// Neighbouring bytes differ, which makes a shifted or cut answer show up in a comparison.
    /// </summary>
    private static readonly byte[] s_payload = [.. Enumerable.Range(0, 1000).Select(i => (byte)(i * 7))];

    /// <summary>
    /// The parent of the served root. Files put directly here exist on disk but must not be
    /// reachable through the server.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("cdn-").FullName;
    /// <summary>
    /// A zero lifetime keeps pooled connections from being reused, so each request opens a new one.
    /// The refusal test relies on this to contrast with a client that keeps its connection.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero });
    private CdnHost _host = null!;

    private string _root => Path.Combine(_outside, "root");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_root, "1.2.7", "aot"));
        // Compared as numbers 1.10.0 is newer than 1.2.7, though it sorts lower as text. This pair
        // therefore shows which ordering picks the default version.
        Directory.CreateDirectory(Path.Combine(_root, "1.10.0", "aot"));
        // A folder whose name is not a version, which must not be picked as the newest one.
        Directory.CreateDirectory(Path.Combine(_root, "notes"));
        File.WriteAllBytes(Path.Combine(_root, "1.2.7", "aot", "0cc175b9c0f1b6a831c399e269772661"), s_payload);
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "outside");
        _host = await CdnHost.StartAsync(_root);
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    private Uri File127 => new(_host.Address, "1.2.7/aot/0cc175b9c0f1b6a831c399e269772661");

    private async Task<(string Code, string DllUrl)> WebConfigAsync()
    {
        using HttpResponseMessage response = await _http.GetAsync(new Uri(_host.Address, CdnHost.WebConfigPath + "?gameId=7&channel=huawei&clientDiff=b2"));
        // The HTTP status must be a success even when the "code" field reports a failure, because
        // the two are separate signals.
        response.EnsureSuccessStatusCode();
        using JsonDocument json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("code").GetString()!, json.RootElement.GetProperty("data").GetProperty("dllUrl").GetString()!);
    }

    [Fact]
    public async Task AnswersTheWebConfigurationAndServesRemoteRootsAsStaticFiles()
    {
        Assert.Equal("127.0.0.1", _host.Address.Host);
        Assert.Equal("/", _host.Address.AbsolutePath);
        // No version has been set yet, so the host chooses the highest one present. The query
        // string has no effect on the expected answer.
        Assert.Equal(("200", $"http://127.0.0.1:{_host.Address.Port}/1.10.0"), await WebConfigAsync());
        _host.Version = "1.2.7";
        Assert.Equal(("200", $"http://127.0.0.1:{_host.Address.Port}/1.2.7"), await WebConfigAsync());

        Assert.Equal(s_payload, await _http.GetByteArrayAsync(File127));
        // A missing file and an existing folder get the same 404, so folders are neither listed
        // nor redirected.
        foreach (string missing in new[] { "1.2.7/aot/nothing", "1.2.7/aot" })
        {
            using HttpResponseMessage response = await _http.GetAsync(new Uri(_host.Address, missing));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        // The dot segments cancel out to /1.2.7/aot/ and the file. The path never leaves the root,
        // so it must be served, although no secret.txt exists inside the root.
        Assert.StartsWith("HTTP/1.1 200 OK", await RawGetAsync("/1.2.7/../secret.txt/../1.2.7/aot/0cc175b9c0f1b6a831c399e269772661"));
        // These targets climb above the root, plainly or percent-encoded. The check looks for the
        // outside file's text in the whole reply and accepts any status.
        foreach (string target in new[] { "/../secret.txt", "/1.2.7/../../secret.txt", "/%2e%2e/secret.txt", "/..%2fsecret.txt" })
            Assert.DoesNotContain("outside", await RawGetAsync(target));
    }

    /// <summary>A request line sent as written, without the client's normalising of dot segments.</summary>
    private async Task<string> RawGetAsync(string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _host.Address.Port);
        await using NetworkStream stream = client.GetStream();
        // "Connection: close" makes the server end the stream after its answer; without it, the
        // read to the end below would wait on an open connection.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        return await new StreamReader(stream).ReadToEndAsync();
    }

    [Fact]
    public async Task ServesByteRangesAndAnswersHeadWithoutABody()
    {
        // An open-ended range from byte 990 of 1000 must return the last ten bytes.
        using var range = new HttpRequestMessage(HttpMethod.Get, File127) { Headers = { Range = new System.Net.Http.Headers.RangeHeaderValue(990, null) } };
        using HttpResponseMessage partial = await _http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(s_payload[990..], await partial.Content.ReadAsByteArrayAsync());

        using HttpResponseMessage head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, File127));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD announces the length that GET would send, while the body stays empty.
        Assert.Equal(s_payload.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>Entries under the root that must answer 404 at once: links (out of the root or not) and files that are no regular file.</summary>
    public static TheoryData<string> UnservedEntries => new() { "1.2.7/aot/outside", "1.2.7/aot/alias", "linked/secret.txt", "1.2.7/aot/pipe", "1.2.7/aot/socket" };

    [Theory]
    [MemberData(nameof(UnservedEntries))]
    public async Task NoLinkIsFollowedAndOnlyRegularFilesAreServed(string entry)
    {
        string aot = Path.Combine(_root, "1.2.7", "aot");
        File.CreateSymbolicLink(Path.Combine(aot, "outside"), Path.Combine(_outside, "secret.txt"));
        // The target is relative to the link's own folder, so this link stays inside the root and
        // points to a file that is served. It must still answer 404, because being a link is
        // enough to refuse it.
        File.CreateSymbolicLink(Path.Combine(aot, "alias"), "0cc175b9c0f1b6a831c399e269772661");
        Directory.CreateSymbolicLink(Path.Combine(_root, "linked"), _outside);
        // Opening a pipe for reading normally blocks until a writer appears, and none ever does
        // here. A server that opened it would hang instead of answering.
        using (Process mkfifo = Process.Start("mkfifo", [Path.Combine(aot, "pipe")]))
            await mkfifo.WaitForExitAsync();
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding is enough to create the socket's entry in the folder; nothing needs to listen on
        // it.
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(aot, "socket")));

        // Turns a blocked request into a test failure after ten seconds. Both methods share this
        // one limit.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        foreach (HttpMethod method in new[] { HttpMethod.Head, HttpMethod.Get })
        {
            using HttpResponseMessage response = await _http.SendAsync(new HttpRequestMessage(method, new Uri(_host.Address, entry)), patience.Token);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        Assert.Equal(s_payload, await _http.GetByteArrayAsync(File127));
    }

    [Theory]
    [InlineData(CdnFault.Status500)]
    [InlineData(CdnFault.Truncate)]
    [InlineData(CdnFault.FlipByte)]
    [InlineData(CdnFault.Code500)]
    public async Task FaultsChangeTheAnswerUntilSwitchedOff(CdnFault fault)
    {
        _host.Fault = fault;

        using HttpResponseMessage response = await _http.GetAsync(File127);
        // The client rejects a body that ends before its announced length, so the truncated answer
        // must be complete as HTTP and only its content is short.
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        // The web configuration is only readable JSON under the code fault.
        string code = fault == CdnFault.Code500 ? (await WebConfigAsync()).Code : "-";

        switch (fault)
        {
            case CdnFault.Status500:
                Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
                break;
            case CdnFault.Truncate:
                Assert.Equal(s_payload[..500], body);
                break;
            case CdnFault.FlipByte:
                Assert.Equal(s_payload.Length, body.Length);
                // Exactly one position may differ, index 500, the middle of the 1000 bytes.
                Assert.Equal([500], Enumerable.Range(0, body.Length).Where(i => body[i] != s_payload[i]));
                break;
            case CdnFault.Code500:
                // This fault leaves files untouched and changes only the code inside the web
                // configuration.
                Assert.Equal(s_payload, body);
                Assert.Equal("500", code);
                break;
        }

        _host.Fault = CdnFault.None;
        Assert.Equal(s_payload, await _http.GetByteArrayAsync(File127));
        Assert.Equal("200", (await WebConfigAsync()).Code);
    }

    [Fact]
    public async Task RefuseDropsTheConnectionEvenOneKeptAlive()
    {
        using var keepAlive = new HttpClient();
        // Leaves an open connection in this client's pool, so the refusal has to end an existing
        // connection and not just turn new ones away. It is also the first of the counted
        // requests: this one, two refused ones and perhaps a retry make 3 or 4.
        Assert.Equal(s_payload, await keepAlive.GetByteArrayAsync(File127));
        _host.Fault = CdnFault.Refuse;

        await AssertDroppedAsync(keepAlive);
        await AssertDroppedAsync(_http);
        // The client may retry a request that failed on a kept-alive connection once, on a new one.
        Assert.InRange(_host.RequestCount, 3, 4);

        _host.Fault = CdnFault.None;
        Assert.Equal(s_payload, await _http.GetByteArrayAsync(File127));
    }

    private async Task AssertDroppedAsync(HttpClient client)
    {
        Exception dropped = await Assert.ThrowsAnyAsync<Exception>(() => client.GetByteArrayAsync(File127));
        // Which exception appears depends on the moment the connection breaks, so several network
        // errors are accepted. Anything else fails and prints its details.
        Assert.True(dropped is HttpRequestException or IOException or System.Net.Sockets.SocketException, dropped.ToString());
    }

    [Fact]
    public async Task StallHoldsTheAnswerBackAndTheFilterNarrowsWhereFaultsApply()
    {
        // Five minutes is far beyond the 300 ms patience below, so the only way the request can
        // end in time is by cancellation.
        _host.StallTime = TimeSpan.FromMinutes(5);
        _host.Fault = CdnFault.Stall;
        _host.FaultFilter = path => path.StartsWith("/1.2.7/", StringComparison.Ordinal);

        // The configuration path lies outside the filter, so it answers at once while the stall is
        // switched on.
        Assert.Equal("200", (await WebConfigAsync()).Code);
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _http.GetByteArrayAsync(File127, patience.Token));

        // The fault stays on; with no time to wait, the stalled path still delivers the full file.
        _host.StallTime = TimeSpan.Zero;
        Assert.Equal(s_payload, await _http.GetByteArrayAsync(File127));
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task TheCommandPrintsItsAddressServesAndStopsOnASignalWithExit0(string signal)
    {
        using Process server = CdnCommand.Start("--root", _root, "--port", "0", "--version", "1.2.7");
        try
        {
            // Port 0 lets the system choose a free port, so the printed line is the only way to
            // learn the address. Waiting for it also ensures that the server is ready.
            string address = (await server.StandardOutput.ReadLineAsync())!;
            Assert.Matches(@"^http://127\.0\.0\.1:[0-9]+/$", address);
            Assert.Equal(s_payload, await _http.GetByteArrayAsync(new Uri(new Uri(address), "1.2.7/aot/0cc175b9c0f1b6a831c399e269772661")));
            string reply = await _http.GetStringAsync(new Uri(new Uri(address), CdnHost.WebConfigPath));
            Assert.Equal("{\"code\":\"200\",\"data\":{\"dllUrl\":\"" + address + "1.2.7\"}}", reply);

            // The kill command takes the name without its prefix, so "SIGTERM" is passed as
            // "TERM".
            using (Process kill = Process.Start("kill", ["-s", signal[3..], server.Id.ToString()]))
                await kill.WaitForExitAsync();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await server.WaitForExitAsync(patience.Token);
            Assert.Equal(0, server.ExitCode);
            Assert.Equal("", await server.StandardError.ReadToEndAsync());
        }
        finally
        {
            // Reached with a live process when an assertion above failed; the kill keeps the
            // server from outliving the test.
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task TheCommandExits2OnABadCommandLine()
    {
        using Process server = CdnCommand.Start("--port", "0");
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        string stderr = await server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync();

        Assert.Equal(2, server.ExitCode);
        Assert.StartsWith("cdnserver: --root is required", stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
    }

    /// <summary>
    /// Cases that test another option pass the valid root ".", so the error can only come from that
    /// option. The last version has the right shape, but its third number exceeds the 32-bit range.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--root is required")]
    [InlineData(new[] { "--root" }, "--root needs a value")]
    [InlineData(new[] { "--root", "no-such-root-folder" }, "does not exist")]
    [InlineData(new[] { "--root", ".", "--port", "70000" }, "from 0 to 65535")]
    [InlineData(new[] { "--root", ".", "--port", "-1" }, "from 0 to 65535")]
    [InlineData(new[] { "--root", ".", "--verbose" }, "unknown option")]
    [InlineData(new[] { "--root", ".", "--version", "../../etc" }, "three dot-separated numbers")]
    [InlineData(new[] { "--root", ".", "--version", "1.2.99999999999" }, "three dot-separated numbers")]
    public async Task BadCommandLinesExit2(string[] args, string message)
    {
        var stderr = new StringWriter();

        int code = await CdnCli.RunAsync(args, TextWriter.Null, stderr, CancellationToken.None);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString());
    }

    [Fact]
    public async Task AFileAsTheRootIsAUsageError()
    {
        // The root exists but is not a folder, which gets its own message, distinct from that of a
        // missing path.
        var stderr = new StringWriter();

        int code = await CdnCli.RunAsync(["--root", Path.Combine(_outside, "secret.txt")], TextWriter.Null, stderr, CancellationToken.None);

        Assert.Equal(2, code);
        Assert.Contains("is a file; name a folder", stderr.ToString());
    }

    [Fact]
    public async Task APortInUseFailsWithExit1()
    {
        // The listener holds a port chosen by the system until the test ends, so the command is
        // sure to find it occupied. This is a runtime failure, not bad usage, hence exit code 1.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var stderr = new StringWriter();

        int code = await CdnCli.RunAsync(["--root", _root, "--port", ((IPEndPoint)taken.LocalEndpoint).Port.ToString()], TextWriter.Null, stderr, CancellationToken.None);

        Assert.Equal(1, code);
        Assert.Contains("cannot listen", stderr.ToString());
    }
}
