using System.Net;
using System.Net.Sockets;

namespace Hardening.Tests;

/// <summary>What <see cref="BodyServer"/> answers a path with: bytes as they are, or a body of that many bytes made on the fly and sent chunked.</summary>
internal readonly record struct Body(byte[]? Bytes, long Made = 0)
{
    public static Body Of(byte[] bytes) => new(bytes);

    public static Body Huge(long length) => new(null, length);
}

/// <summary>
/// A loopback HTTP server answering each path as a test decides (made-up replies, files, 404 for null), including
/// bodies far larger than memory: those are sent chunked (no length announced up front), so only reading them shows
/// how large they are.
/// </summary>
internal sealed class BodyServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<string, Body?> _answer;

    public BodyServer(Func<string, Body?> answer)
    {
        _answer = answer;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
        }
        _listener.Prefixes.Add(Address.ToString());
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public Uri Address { get; }

    /// <summary>Body bytes sent so far, over all requests.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    private long _sent;

    public void Dispose() => _listener.Close();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        try
        {
            if (_answer(context.Request.Url!.AbsolutePath) is not { } body)
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            if (body.Bytes is { } bytes)
            {
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes);
                Interlocked.Add(ref _sent, bytes.Length);
            }
            else
            {
                response.SendChunked = true;
                byte[] chunk = new byte[1 << 16];
                Array.Fill(chunk, (byte)' ');
                for (long left = body.Made; left > 0; left -= chunk.Length)
                {
                    int n = (int)Math.Min(chunk.Length, left);
                    await response.OutputStream.WriteAsync(chunk.AsMemory(0, n));
                    Interlocked.Add(ref _sent, n);
                }
            }
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client stopped reading: the rest of the body is never made.
            response.Abort();
        }
    }
}
