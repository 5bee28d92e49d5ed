/*
 * Serves canned HTTP responses to the web request tests: text, raw bytes, error codes, bodies of a
 * chosen length and a reply that hangs. As an xUnit fixture it is started by InitializeAsync
 * before the tests of the class run and stopped by DisposeAsync after them, so BaseUrl is usable
 * only in between.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace PalluxEngine.Tests;

/// <summary>A real HTTP server on 127.0.0.1 and an ephemeral port.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? _app;

    /// <summary>
    /// Lets the /hang handlers finish. Continuations run asynchronously so that they do not execute
    /// inline on the thread that completes it.
    /// </summary>
    public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapGet("/hello", () => Results.Text("你好, world", "text/plain; charset=utf-8"));
        _app.MapGet("/bytes", () => Results.Bytes([1, 2, 3, 250]));
        _app.MapGet("/gone", () => Results.Text("no such page", statusCode: 404));
        _app.MapGet("/fail", () => Results.StatusCode(500));
        _app.MapGet("/blanks/{length:long}", (long length) => Results.Bytes(Blanks(length)));
        // The same without a length up front: only reading shows how long it is.
        _app.MapGet("/chunked/{length:long}", async (HttpContext ctx, long length) =>
        {
            byte[] blanks = Blanks(length);
            for (int at = 0; at < blanks.Length; at += 1 << 16)
            {
                // Sends pieces of 65536 bytes; a length of 300000 gives four full ones and a last
                // one of 37856. Flushing each piece sends the headers before the total is known.
                await ctx.Response.Body.WriteAsync(blanks.AsMemory(at, Math.Min(1 << 16, blanks.Length - at)));
                await ctx.Response.Body.FlushAsync();
            }
        });
        _app.MapGet("/hang", async (HttpContext ctx) =>
        {
            // WhenAny completes without throwing when the delay is cancelled, so the handler ends
            // on release or when the client drops the request.
            await Task.WhenAny(Release.Task, Task.Delay(Timeout.Infinite, ctx.RequestAborted));
            return Results.Text("late");
        });
        await _app.StartAsync();
        // Port 0 lets the system pick, so the real address is known only once the server has
        // started.
        BaseUrl = _app.Urls.First();
    }

    public static byte[] Blanks(long length)
    {
        byte[] blanks = new byte[length];
        Array.Fill(blanks, (byte)' ');
        return blanks;
    }

    public async Task DisposeAsync()
    {
        Release.TrySetResult();
        if (_app is not null) await _app.DisposeAsync();
    }
}
