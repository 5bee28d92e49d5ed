using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using PalluxEngine.App;
using PalluxEngine.HotUpdate;
using PalluxEngine.Logging;
using PalluxEngine.Web;

namespace Halden.Boot;

/// <summary>The file work of the boot: request URLs, fetches, safe writes, and handing images to the hot-update runtime.</summary>
public sealed partial class AotGlobalTool
{
    /// <summary>The configuration parsed last.</summary>
    public HotFixConfig? configBean;

    private static AotGlobalTool? ins;

    /// <summary>A preset packaged root; when empty the packaged root is computed on each use.</summary>
    public string PackRootPath = "";

    /// <summary>
    /// Real time a fetch over http(s) may take before it fails (its step's dialog); a stalled download would
    /// otherwise hold the boot forever. Generous, as it bounds the whole transfer of an assembly. Zero waits indefinitely.
    /// </summary>
    public static TimeSpan RemoteFetchTimeout { get; set; } = s_defaultRemoteFetchTimeout;

    private static readonly TimeSpan s_defaultRemoteFetchTimeout = TimeSpan.FromSeconds(60);

    public static AotGlobalTool Ins => ins ??= new AotGlobalTool();

    /// <summary>The packaged root: streaming assets, the platform folder, then "HybridCLR".</summary>
    public string getPackRootPath =>
        PackRootPath.Length > 0 ? PackRootPath : AppInfo.StreamingAssetsPath + "/" + PlatformFolder + "/" + HotMain.RootFolder;

    /// <summary>The folder of the running platform's packaged files.</summary>
    public static string PlatformFolder => AppInfo.Platform switch
    {
        PlatformId.WindowsPlayer => "Windows",
        PlatformId.IPhone => "IOS",
        PlatformId.Android => "Android",
        PlatformId other => other.ToString(),
    };

    /// <summary>
    /// The request URL of a path: web addresses get a fresh cache-busting parameter; other paths get the
    /// platform's file scheme unless they carry it already.
    /// </summary>
    public static string FortmatUrlByPlatform(string path)
    {
        if (WebAddress().IsMatch(path)) return path + "?param=" + Guid.NewGuid().ToString("D");
        if (AppInfo.Platform == PlatformId.Android)
            return path.StartsWith("jar:file://", StringComparison.Ordinal) ? path : "jar:file://" + path;
        return path.StartsWith("file://", StringComparison.Ordinal) ? path : "file://" + path;
    }

    /// <summary>Fetches <paramref name="path"/> and calls <paramref name="onLoaded"/> once, with the body or null on failure.</summary>
    public IEnumerator LoadBytes(string path, Action<byte[]?> onLoaded) => LoadBytes(path, onLoaded, BootLimits.FileBytes);

    /// <summary>As <see cref="LoadBytes(string, Action{byte[]})"/>, failing for a body over <paramref name="maxBytes"/>.</summary>
    public IEnumerator LoadBytes(string path, Action<byte[]?> onLoaded, long maxBytes)
    {
        string url = FortmatUrlByPlatform(path);
        using WebRequest request = WebRequest.Get(url);
        request.MaxBytes = maxBytes;
        if (WebAddress().IsMatch(url)) request.Timeout = RemoteFetchTimeout;
        yield return request.Send();
        if (request.Result == WebRequestResult.Success)
        {
            onLoaded(request.Bytes ?? []);
        }
        else
        {
            LogFailure(request, url);
            onLoaded(null);
        }
    }

    /// <summary>
    /// Streams <paramref name="path"/> into <paramref name="target"/> through "target_tmp" while hashing it, never
    /// holding it whole; the temporary file replaces the target in one move only when its MD5 is <paramref name="md5"/>.
    /// </summary>
    public IEnumerator SaveFile(string path, string target, string? md5, Saved into)
    {
        string url = FortmatUrlByPlatform(path);
        string tmp = target + "_tmp";
        EnsureParentFolder(target);
        using WebRequest request = WebRequest.Get(url);
        request.MaxBytes = BootLimits.FileBytes;
        request.SaveTo = tmp;
        if (WebAddress().IsMatch(url)) request.Timeout = RemoteFetchTimeout;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            LogFailure(request, url);
            // Why, too: a full or read-only disk fails here like a broken transfer.
            LogStream.Error("com.trelwick.lum AotGlobalTool.SaveFile fail: " + LogQuote.Quote(request.Error) + " target:" + LogQuote.Quote(tmp));
            into.Outcome = SaveOutcome.Unreadable;
            yield break;
        }
        into.Length = request.Length;
        if (!string.Equals(request.Md5, md5, StringComparison.OrdinalIgnoreCase))
        {
            File.Delete(tmp);
            into.Outcome = SaveOutcome.Mismatch;
            yield break;
        }
        File.Move(tmp, target, overwrite: true);
        into.Outcome = SaveOutcome.Saved;
    }

    private static void LogFailure(WebRequest request, string url) =>
        LogStream.Error(string.Format("com.trelwick.lum AotGlobalTool.LoadBytes fail, result: {0} path:{1}", request.Result, LogQuote.Quote(url)));

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> through "path_tmp": the temporary file is flushed to
    /// disk and then moved over the target in one step, so the target holds either its old or its new content.
    /// </summary>
    public void OnWriteSync(string path, byte[]? data)
    {
        if (data is null) return;
        string tmp = path + "_tmp";
        EnsureParentFolder(path);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Frame task form of <see cref="OnWriteSync"/>: the data is written asynchronously, the move follows a frame later.</summary>
    public IEnumerator OnWrite(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string tmp = path + "_tmp";
        EnsureParentFolder(path);
        var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true);
        Task write;
        try
        {
            write = stream.WriteAsync(data).AsTask();
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        yield return null;
        using (stream)
        {
            write.GetAwaiter().GetResult();
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Decodes a metadata image and supplies it to the hot-update runtime; failures are logged and dropped.</summary>
    public void LoadMetaData(byte[] native)
    {
        try
        {
            byte[] image = CryptogrphyScheme.Instance.Decrypt((byte[])native.Clone())!;
            MetadataStatus status = HotUpdateRuntime.SupplementMetadata(image, MetadataMode.SuperSet);
            if (status != MetadataStatus.OK)
                LogStream.Error("com.trelwick.lum AotGlobalTool.LoadMetaData refused: " + status);
        }
        catch (Exception e)
        {
            LogStream.Error("com.trelwick.lum AotGlobalTool.LoadMetaData fail: " + e);
        }
    }

    /// <summary>The assembly of a hot-update file: one already loaded whose simple name occurs in the plain file name, else the decoded bytes loaded.</summary>
    public Assembly addAssemblyAndRecord(string assemblyName, byte[] native)
    {
        string? name = assemblyName.ReverseMD5();
        if (name is not null)
        {
            foreach (Assembly loaded in HotUpdateRuntime.LoadedAssemblies())
            {
                string simple = HotUpdateRuntime.SimpleName(loaded);
                if (simple.Length > 0 && name.Contains(simple, StringComparison.Ordinal)) return loaded;
            }
        }
        return HotUpdateRuntime.LoadAssembly(CryptogrphyScheme.Instance.Decrypt(native)!);
    }

    /// <summary>One new instance of every <see cref="ILoadConstraint"/> type of the assemblies that carry <see cref="AssemblyLoadOrderAttribute"/>, in order.</summary>
    public static List<ILoadConstraint> GetImplementationTypes(IEnumerable<Assembly> assemblies)
    {
        var result = new List<ILoadConstraint>();
        foreach (Assembly assembly in assemblies)
        {
            if (!HotUpdateRuntime.HasAttribute(assembly, typeof(AssemblyLoadOrderAttribute))) continue;
            foreach (Type type in HotUpdateRuntime.TypesOf(assembly))
            {
                if (!typeof(ILoadConstraint).IsAssignableFrom(type)) continue;
                try
                {
                    result.Add((ILoadConstraint)HotUpdateRuntime.CreateInstance(type));
                }
                catch (Exception e)
                {
                    LogStream.Error("com.trelwick.lum AotGlobalTool.GetImplementationTypes cannot create " + type.FullName + ": " + e);
                }
            }
        }
        return result;
    }

    /// <summary>Whether a staged file exists under the writable root; <paramref name="readablePath"/> is where it would be.</summary>
    public bool HasDecompression(string filePath, out string readablePath)
    {
        readablePath = Path.Join(HotMain.rootPath, filePath);
        return File.Exists(readablePath);
    }

    /// <summary>True for a name that stays directly inside the staging folder: no path, no separator, no parent step.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !Path.IsPathRooted(name) && !name.Contains(':');

    private static void EnsureParentFolder(string path)
    {
        string? folder = Path.GetDirectoryName(path.Replace('\\', '/'));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    internal static void Forget()
    {
        ins = null;
        RemoteFetchTimeout = s_defaultRemoteFetchTimeout;
    }

    [GeneratedRegex("^http[s]?://")]
    private static partial Regex WebAddress();
}
