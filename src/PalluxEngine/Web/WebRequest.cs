using System.IO.Compression;
using System.Net.Http;
using System.Security.Cryptography;
using PalluxEngine.Resources;
using PalluxEngine.Tasks;

namespace PalluxEngine.Web;

/// <summary>
/// A GET of an http(s), file:// or jar:file:// URL (jar: reads an entry of a zip archive, as in
/// "jar:file:///app.apk!/assets/data.json"); a rooted plain path reads that file. The work runs on a
/// background task and never blocks the frame; yield the request from a frame task to wait for it.
/// Failures are outcomes, never exceptions. The body is bounded by <see cref="MaxBytes"/>; with <see cref="SaveTo"/>
/// it is streamed to a file while hashed, never held whole.
/// </summary>
public sealed class WebRequest : IFrameWait, IDisposable
{
    private static readonly HttpClient s_http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private const int ChunkBytes = 81920;

    /// <summary>Archive entries above this size must not inflate more than <see cref="MaxEntryRatio"/> times (small ones may, a JSON of blanks does).</summary>
    private const long RatioFreeEntryBytes = 1 << 20;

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
    private string? _md5;
    private long _length;

    private WebRequest(string url) => Url = url;

    public static WebRequest Get(string url) => new(url ?? throw new ArgumentNullException(nameof(url)));

    public string Url { get; }

    /// <summary>Real time before the request gives up with a connection error; zero waits indefinitely. Set before <see cref="Send"/>.</summary>
    public TimeSpan Timeout { get; set; }

    /// <summary>The largest body accepted; a longer one ends as a data processing error without being read further. 0 accepts any. Set before <see cref="Send"/>.</summary>
    public long MaxBytes { get; set; }

    /// <summary>
    /// A file the body is streamed into (created or truncated) instead of <see cref="Bytes"/>; <see cref="Md5"/> is its
    /// digest. Removed again when the request fails. Set before <see cref="Send"/>.
    /// </summary>
    public string? SaveTo { get; set; }

    /// <summary>How many times an archive entry may inflate its stored size (against zip bombs); above it the read fails.</summary>
    public static double MaxEntryRatio { get; set; } = DefaultMaxEntryRatio;

    public const double DefaultMaxEntryRatio = 100;

    public bool IsDone => _done;

    bool IFrameWait.IsComplete => _done;

    public WebRequestResult Result => _done ? _result : WebRequestResult.InProgress;

    /// <summary>Why the request failed, or null.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code; 0 for files and for requests that got no response.</summary>
    public long ResponseCode => _done ? _responseCode : 0;

    /// <summary>The body as received (also for protocol errors), or null.</summary>
    public byte[]? Bytes => _done ? _bytes : null;

    /// <summary>With <see cref="SaveTo"/>: the lowercase hex MD5 of the body written; otherwise null.</summary>
    public string? Md5 => _done ? _md5 : null;

    /// <summary>Bytes of body received.</summary>
    public long Length => _done ? _length : 0;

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
            if (Timeout > TimeSpan.Zero) _cancel.CancelAfter(Timeout);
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
            response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException)
        {
            Finish(WebRequestResult.ConnectionError, "Cannot connect to destination host");
            return;
        }
        using (response)
        {
            _responseCode = (int)response.StatusCode;
            bool received;
            try
            {
                await using Stream body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                received = await ReceiveAsync(body, response.Content.Headers.ContentLength, toFile: response.IsSuccessStatusCode, ct).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException && ex is not FileSaveException)
            {
                Finish(WebRequestResult.DataProcessingError, "Failed to receive data");
                return;
            }
            if (!received) return;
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
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        if (await ReceiveAsync(file, file.Length, toFile: true, ct).ConfigureAwait(false)) Finish(WebRequestResult.Success, null);
    }

    private async Task ReadJarAsync(string fileUrl, CancellationToken ct)
    {
        int bang = ArchiveEnd(fileUrl);
        if (bang < 0)
        {
            // No archive in the path: the jar: form names a plain file (the boot uses it for the writable root on Android).
            if (!Uri.TryCreate(fileUrl, UriKind.Absolute, out Uri? fileUri) || !fileUri.IsFile)
            {
                Finish(WebRequestResult.ConnectionError, "Invalid URL");
                return;
            }
            await ReadFileAsync(FilePathOf(fileUrl, fileUri), ct).ConfigureAwait(false);
            return;
        }
        string archiveUrl = fileUrl[..bang];
        string archive = PlainFileOf(archiveUrl)!;
        string entryName = Uri.UnescapeDataString(fileUrl[(bang + 2)..]);
        try
        {
            using ZipArchive zip = ZipFile.OpenRead(archive);
            ZipArchiveEntry? entry = zip.GetEntry(entryName);
            if (entry is null)
            {
                Finish(WebRequestResult.ConnectionError, "Cannot open file: entry not found");
                return;
            }
            if (entry.Length > RatioFreeEntryBytes && entry.Length > MaxEntryRatio * Math.Max(1, entry.CompressedLength))
            {
                Finish(WebRequestResult.DataProcessingError, $"Entry inflates {entry.Length} bytes from {entry.CompressedLength}");
                return;
            }
            await using Stream s = entry.Open();
            if (await ReceiveAsync(s, entry.Length, toFile: true, ct).ConfigureAwait(false)) Finish(WebRequestResult.Success, null);
        }
        catch (InvalidDataException ex)
        {
            Finish(WebRequestResult.DataProcessingError, ex.Message);
        }
    }

    /// <summary>
    /// Where the archive path of a jar: URL ends: the first "!/" whose left part names an existing file, so a "!"
    /// in a folder name is part of the path. -1 when no prefix is an archive.
    /// </summary>
    private static int ArchiveEnd(string fileUrl)
    {
        for (int bang = fileUrl.IndexOf("!/", StringComparison.Ordinal); bang >= 0; bang = fileUrl.IndexOf("!/", bang + 1, StringComparison.Ordinal))
            if (PlainFileOf(fileUrl[..bang]) is not null) return bang;
        return -1;
    }

    /// <summary>
    /// Copies a body to memory or to <see cref="SaveTo"/>, hashing what goes to a file, and stops at <see cref="MaxBytes"/>.
    /// False when it ended the request (too large).
    /// </summary>
    private async Task<bool> ReceiveAsync(Stream source, long? declared, bool toFile, CancellationToken ct)
    {
        if (MaxBytes > 0 && declared > MaxBytes)
        {
            Finish(WebRequestResult.DataProcessingError, $"Body of {declared} bytes exceeds the limit of {MaxBytes}");
            return false;
        }
        string? target = toFile ? SaveTo : null;
        using IncrementalHash? md5 = target is null ? null : IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        await using Stream sink = target is null ? new MemoryStream() : OpenSaveTarget(target);
        byte[] chunk = new byte[ChunkBytes];
        long total = 0;
        for (int n; (n = await source.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0;)
        {
            total += n;
            if (MaxBytes > 0 && total > MaxBytes)
            {
                Finish(WebRequestResult.DataProcessingError, $"Body exceeds the limit of {MaxBytes} bytes");
                return false;
            }
            md5?.AppendData(chunk, 0, n);
            try
            {
                await sink.WriteAsync(chunk.AsMemory(0, n), ct).ConfigureAwait(false);
            }
            catch (IOException ex) when (target is not null)
            {
                throw new FileSaveException(ex);
            }
        }
        _length = total;
        if (sink is FileStream file)
        {
            file.Flush(flushToDisk: true);
            _md5 = Convert.ToHexStringLower(md5!.GetHashAndReset());
        }
        else
        {
            _bytes = ((MemoryStream)sink).ToArray();
        }
        return true;
    }

    private static FileStream OpenSaveTarget(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Delete, 1, useAsync: true);
        }
        catch (IOException ex)
        {
            throw new FileSaveException(ex);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A target that cannot be removed was never filled either.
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
        // A failed body is gone before anyone sees the result (the file is opened to allow this while it is written).
        if (result != WebRequestResult.Success && SaveTo is { } file) DeleteQuietly(file);
        _result = result;
        _error = error;
        _done = true; // published last: readers check _done before the other fields
        _completion.TrySetResult();
    }

    /// <summary>The file a body is saved to cannot be written: a failure of this side, not of the transfer.</summary>
    private sealed class FileSaveException(IOException inner) : IOException(inner.Message, inner);
}
