using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halden.Release;

/// <summary>
/// The download server on 127.0.0.1: answers the web configuration interface at <see cref="WebConfigPath"/> and serves
/// the remote roots under its root folder (one folder per version, as <c>pack release</c> writes them) as static files,
/// streamed from disk with byte ranges. Only regular files are served, and no symbolic link below the root is followed.
/// </summary>
public sealed class CdnHost : IAsyncDisposable
{
    /// <summary>Path of the web configuration interface, relative to <see cref="Address"/> (the data.json's gameWebCfgInterface).</summary>
    public const string WebConfigPath = "gameWebCfg";

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private int _requestCount;
    private volatile CdnFault _fault;

    private CdnHost(string root, int port)
    {
        Root = Path.GetFullPath(root);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, DetachedLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection =>
        {
            // A refused connection never reaches HTTP; requests on connections kept alive are dropped below.
            if (_fault != CdnFault.Refuse || FaultFilter is not null) return next(connection);
            Interlocked.Increment(ref _requestCount);
            connection.Abort();
            return Task.CompletedTask;
        })));
        _app = builder.Build();
        _app.Run(AnswerAsync);
    }

    /// <summary>http://127.0.0.1:PORT/</summary>
    public Uri Address { get; private set; } = null!;

    public string Root { get; }

    public CdnFault Fault
    {
        get => _fault;
        set => _fault = value;
    }

    /// <summary>Which request paths (such as "/1.2.7/aot/x") the fault applies to; null for every request.</summary>
    public Func<string, bool>? FaultFilter { get; set; }

    public TimeSpan StallTime { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The version the web configuration announces; null announces the highest version folder under the root.</summary>
    public string? Version { get; set; }

    /// <summary>Requests received, refused ones included.</summary>
    public int RequestCount => Volatile.Read(ref _requestCount);

    /// <summary>Starts serving <paramref name="root"/>; port 0 picks a free one.</summary>
    public static async Task<CdnHost> StartAsync(string root, int port = 0)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"the root folder {root} does not exist");
        var host = new CdnHost(root, port);
        await host._app.StartAsync();
        string bound = host._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Address = new Uri(new Uri(bound).GetLeftPart(UriPartial.Authority) + "/");
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    private async Task AnswerAsync(HttpContext context)
    {
        Interlocked.Increment(ref _requestCount);
        string path = context.Request.Path.Value ?? "/";
        CdnFault fault = FaultFilter is { } applies && !applies(path) ? CdnFault.None : _fault;
        switch (fault)
        {
            case CdnFault.Refuse:
                context.Abort();
                return;
            case CdnFault.Status500:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            case CdnFault.Stall:
                using (var stall = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token))
                {
                    try
                    {
                        await Task.Delay(StallTime, stall.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                }
                break;
        }

        if (path == "/" + WebConfigPath)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            byte[] reply = WebConfigReply(fault == CdnFault.Code500 ? "500" : "200");
            int length = fault == CdnFault.Truncate ? reply.Length / 2 : reply.Length;
            if (fault == CdnFault.FlipByte) reply[reply.Length / 2] ^= 0x01;
            context.Response.ContentLength = length;
            if (!HttpMethods.IsHead(context.Request.Method))
                await context.Response.Body.WriteAsync(reply.AsMemory(0, length), context.RequestAborted);
            return;
        }

        string? file = HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)
            ? RootedPath.RegularFile(Root, path)
            : null;
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (fault is CdnFault.Truncate or CdnFault.FlipByte)
            await SendDamagedAsync(context, file, fault);
        else
            await TypedResults.PhysicalFile(file, "application/octet-stream", enableRangeProcessing: true).ExecuteAsync(context);
    }

    /// <summary>The whole file (ranges ignored) as the fault damages it: its first half, or its middle byte flipped.</summary>
    private async Task SendDamagedAsync(HttpContext context, string file, CdnFault fault)
    {
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, useAsync: true);
        long length = stream.Length;
        long sent = fault == CdnFault.Truncate ? length / 2 : length;
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = sent;
        if (HttpMethods.IsHead(context.Request.Method)) return;

        long flipped = fault == CdnFault.FlipByte ? length / 2 : -1;
        byte[] buffer = new byte[64 * 1024];
        for (long offset = 0; offset < sent;)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, sent - offset)), context.RequestAborted);
            if (read == 0) break;
            if (flipped >= offset && flipped < offset + read) buffer[flipped - offset] ^= 0x01;
            await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted);
            offset += read;
        }
    }

    private byte[] WebConfigReply(string code)
    {
        string? version = Version ?? HighestVersion();
        string dllUrl = Address.ToString().TrimEnd('/') + "/" + version;
        return JsonSerializer.SerializeToUtf8Bytes(new { code, data = new { dllUrl } });
    }

    /// <summary>Whether <paramref name="name"/> is a version as remote roots are named: X.Y.Z, each part an int, nothing around it.</summary>
    public static bool IsVersionFolderName(string name) => ReleaseChecks.IsVersionText(name);

    private string? HighestVersion() => Directory.EnumerateDirectories(Root)
        .Select(Path.GetFileName)
        .Where(name => name is not null && IsVersionFolderName(name))
        .MaxBy(name => System.Version.Parse(name!));
}
