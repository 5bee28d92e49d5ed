/*
 * Answers every HTTP request on a loopback port with one in-memory body. The constructor picks the
 * port and starts a background loop; a test reads Address, sets Reply whenever it wants another
 * answer, and Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hardening.Tests;

/// <summary>A loopback HTTP server that answers every request with the text last set, for replies made up by a test.</summary>
internal sealed class ReplyServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private volatile byte[] _reply = [];

    public ReplyServer()
    {
        // Port 0 lets the system choose a free port. The probe is disposed before the listener
        // below binds the same number.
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

    public string Reply
    {
        set => _reply = Encoding.UTF8.GetBytes(value);
    }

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
                // Closing the listener makes the pending wait throw, which is how the loop
                // normally ends.
                return;
            }
            // Read once, so length and body agree even if Reply is set meanwhile.
            byte[] body = _reply;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength64 = body.Length;
            try
            {
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (HttpListenerException)
            {
                // The client went away; the next request is served all the same.
            }
        }
    }
}
