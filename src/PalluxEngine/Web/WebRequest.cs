using System.IO.Compression;
using System.Net.Http;
using PalluxEngine.Resources;
using PalluxEngine.Tasks;

namespace PalluxEngine.Web;

/// <summary>
/// A GET of an http(s), file:// or jar:file:// URL (jar: reads an entry of a zip archive, as in
/// "jar:file:///app.apk!/assets/data.json"); a rooted plain path reads that file. The work runs on a
/// background task and never blocks the frame; yield the request from a frame task to wait for it.
/// Failures are outcomes, never exceptions.
/// </summary>
public sealed class WebRequest : IFrameWait, IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _cancel = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _done;
    private volatile bool _aborted;
    private int _sent;
    private WebRequestResult _result = WebRequestResult.InProgress;
    private string? _error;
    private long _responseCode;
    private byte[]? _bytes;
    private string? _text;

    private WebRequest(string url) => Url = url;

    public static WebRequest Get(string url) => new(url ?? throw new ArgumentNullException(nameof(url)));

    public string Url { get; }

    /// <summary>Seconds before the request gives up with a connection error; 0 waits indefinitely. Set before <see cref="Send"/>.</summary>
    public int TimeoutSeconds { get; set; }

    public bool IsDone => _done;

    bool IFrameWait.IsComplete => _done;

    public WebRequestResult Result => _done ? _result : WebRequestResult.InProgress;

    /// <summary>Why the request failed, or null.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code; 0 for files and for requests that got no response.</summary>
    public long ResponseCode => _done ? _responseCode : 0;

    /// <summary>The body as received (also for protocol errors), or null.</summary>
    public byte[]? Bytes => _done ? _bytes : null;

    /// <summary>The body as UTF-8 text without a byte order mark, or null.</summary>
    public string? Text => _done && _bytes is not null ? _text ??= TextResource.DecodeUtf8(_bytes) : null;

    /// <summary>Completes when the outcome is known; for code outside frame tasks (tools, tests).</summary>
    public Task Completion => _completion.Task;

    /// <summary>Starts the request (once) and returns it, so it can be yielded directly.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0) return this;
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Cancels a request in flight; it ends as a connection error.</summary>
    public void Abort()
    {
        _aborted = true;
        _cancel.Cancel();
    }

    public void Dispose() => Abort();

    private async Task RunAsync()
    {
        try
        {
            if (TimeoutSeconds > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
            await FetchAsync(_cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, _aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception ex)
        {
            Finish(WebRequestResult.ConnectionError, ex.Message);
        }
    }

    private async Task FetchAsync(CancellationToken ct)
    {
        if (Url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
        {
            await ReadJarAsync(Url[4..], ct).ConfigureAwait(false);
            return;
        }
        if (Path.IsPathRooted(Url) && !Url.Contains("://", StringComparison.Ordinal))
        {
            await ReadFileAsync(Url, ct).ConfigureAwait(false);
            return;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri))
        {
            Finish(WebRequestResult.ConnectionError, "Invalid URL");
            return;
        }
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                await GetHttpAsync(uri, ct).ConfigureAwait(false);
                break;
            case "file":
                await ReadFileAsync(FilePathOf(Url, uri), ct).ConfigureAwait(false);
                break;
            default:
                Finish(WebRequestResult.ConnectionError, "Unsupported protocol");
                break;
        }
    }

    private async Task GetHttpAsync(Uri uri, CancellationToken ct)
    {
        HttpResponseMessage response;
        try
        {
            response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException)
        {
            Finish(WebRequestResult.ConnectionError, "Cannot connect to destination host");
            return;
        }
        using (response)
        {
            _responseCode = (int)response.StatusCode;
            byte[] body;
            try
            {
                body = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            }
            catch (HttpRequestException)
            {
                Finish(WebRequestResult.DataProcessingError, "Failed to receive data");
                return;
            }
            _bytes = body;
            if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, null);
            else Finish(WebRequestResult.ProtocolError, "HTTP/1.1 " + _responseCode + " " + response.ReasonPhrase);
        }
    }

    private async Task ReadFileAsync(string path, CancellationToken ct)
    {
        if (!File.Exists(path))
        {
            Finish(WebRequestResult.ConnectionError, "Cannot open file: not found");
            return;
        }
        _bytes = await File.ReadAllBytesAsync(path, ct).ConfigureAwait(false);
        Finish(WebRequestResult.Success, null);
    }

    private async Task ReadJarAsync(string fileUrl, CancellationToken ct)
    {
        int bang = fileUrl.IndexOf("!/", StringComparison.Ordinal);
        // A "!/" that follows a folder name rather than an archive is part of a plain path.
        if (bang >= 0 && PlainFileOf(fileUrl) is { } plain && !File.Exists(PlainFileOf(fileUrl[..bang]) ?? ""))
        {
            await ReadFileAsync(plain, ct).ConfigureAwait(false);
            return;
        }
        string archiveUrl = bang < 0 ? fileUrl : fileUrl[..bang];
        if (!Uri.TryCreate(archiveUrl, UriKind.Absolute, out Uri? archiveUri) || !archiveUri.IsFile)
        {
            Finish(WebRequestResult.ConnectionError, "Invalid URL");
            return;
        }
        string archive = FilePathOf(archiveUrl, archiveUri);
        if (bang < 0)
        {
            // Without "!/" the jar: form names a plain file (the boot uses it for the writable root on Android).
            await ReadFileAsync(archive, ct).ConfigureAwait(false);
            return;
        }
        string entryName = Uri.UnescapeDataString(fileUrl[(bang + 2)..]);
        if (!File.Exists(archive))
        {
            Finish(WebRequestResult.ConnectionError, "Cannot open file: not found");
            return;
        }
        try
        {
            using ZipArchive zip = ZipFile.OpenRead(archive);
            ZipArchiveEntry? entry = zip.GetEntry(entryName);
            if (entry is null)
            {
                Finish(WebRequestResult.ConnectionError, "Cannot open file: entry not found");
                return;
            }
            using Stream s = entry.Open();
            using var buffer = new MemoryStream();
            await s.CopyToAsync(buffer, ct).ConfigureAwait(false);
            _bytes = buffer.ToArray();
            Finish(WebRequestResult.Success, null);
        }
        catch (InvalidDataException ex)
        {
            Finish(WebRequestResult.DataProcessingError, ex.Message);
        }
    }

    /// <summary>The existing file a file URL names, or null.</summary>
    private static string? PlainFileOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsFile && FilePathOf(url, uri) is var path && File.Exists(path) ? path : null;

    /// <summary>
    /// The local path of a file URL. URLs are often built by plain concatenation ("file://" + path), so a path
    /// with '%' or '#' is taken as written when the decoded form names no file.
    /// </summary>
    private static string FilePathOf(string url, Uri uri)
    {
        string decoded = uri.LocalPath;
        if (File.Exists(decoded)) return decoded;
        string raw = url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..];
        return raw.Length > 0 && raw[0] == '/' && File.Exists(raw) ? raw : decoded;
    }

    private void Finish(WebRequestResult result, string? error)
    {
        if (_done) return;
        _result = result;
        _error = error;
        _done = true; // published last: readers check _done before the other fields
        _completion.TrySetResult();
    }
}
