using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using PalluxEngine.Logging;
using PalluxEngine.Web;

namespace Halden.Boot;

/// <summary>The remote, packaged and stored versions, and the comparison that picks the boot's road.</summary>
public sealed partial class VersionRecord
{
    /// <summary>The one record.</summary>
    public static readonly VersionRecord Instance = new();

    private VersionRecord()
    {
    }

    /// <summary>The remote root: the web configuration's dllUrl.</summary>
    public string? RemoteRoot { get; set; }

    /// <summary>The remote version, from the end of the dllUrl.</summary>
    public Version? GmVersion;

    /// <summary>The version of the packaged root, fetched once per process.</summary>
    public Version? PackVersion;

    private Version? rwVersion;

    /// <summary>The last comparison's result.</summary>
    public VersionStatus VersionStatus = VersionStatus.NONE;

    public string RwRoot => HotMain.rootPath;

    public string PackRoot => AotGlobalTool.Ins.getPackRootPath;

    private string rwVersionPath => HotMain.rootPath + "/Version";

    /// <summary>The stored version: read from the writable root once, 0.0.0 when there is none. Setting it rewrites the stored file.</summary>
    public Version RwVersion
    {
        get
        {
            if (rwVersion is not null) return rwVersion;
            // A stored file too large to be a version counts as none, like a text without one.
            var stored = new FileInfo(rwVersionPath);
            if (stored.Exists && stored.Length <= BootLimits.ConfigBytes)
            {
                string text = File.ReadAllText(rwVersionPath);
                Match match = AnyVersion().Match(text);
                // A part too large for a version counts as no version, like a text without one.
                if (match.Success && (Version.TryParse(text.Trim(), out Version? parsed) || Version.TryParse(match.Value, out parsed)))
                    rwVersion = parsed;
            }
            rwVersion ??= new Version(0, 0, 0);
            return rwVersion;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            rwVersion = value;
            // Replaced in one move, so a crash mid-write leaves the old version rather than none.
            AotGlobalTool.Ins.OnWriteSync(rwVersionPath, Encoding.UTF8.GetBytes(value.Text()));
            LogStream.Log(string.Format("com.trelwick.lum VersionRecord RWVersion refresh to {0}", value.Text()));
        }
    }

    /// <summary>Makes sure all three versions are known and sets <see cref="VersionStatus"/>.</summary>
    public IEnumerator StartCompare()
    {
        yield return BaseConfig.LoadFromJson();
        // Without data.json (its dialog is up) no web configuration URL can be built.
        if (BaseConfig.Instance is null) throw new BootException("com.trelwick.lum VersionRecord.StartCompare data.json unavailable");
        yield return WebConfig.ReadGm(BaseConfig.Instance.GetWebReqUrl());
        yield return LoadPackResVersion();
        Version rw = RwVersion;
        Version gm = GmVersion ?? throw new BootException("com.trelwick.lum VersionRecord.StartCompare gmVersion unavailable");
        if (rw.IsNullOrEmpty()) VersionStatus = VersionStatus.UNZIP_PACK;
        else if (rw.Minor != gm.Minor) VersionStatus = VersionStatus.UPDATE_AOT_ASSET;
        else if (rw.Build == gm.Build) VersionStatus = VersionStatus.NONE;
        else VersionStatus = VersionStatus.UPDATE_HOT_ASSET;
    }

    /// <summary>Fetches the packaged Version file once per process; a failure shows its dialog and leaves <see cref="PackVersion"/> unset.</summary>
    public IEnumerator LoadPackResVersion()
    {
        if (PackVersion is not null) yield break;
        string url = AotGlobalTool.FortmatUrlByPlatform(PackRoot + "/Version");
        using WebRequest request = WebRequest.Get(url);
        request.MaxBytes = BootLimits.ConfigBytes;
        yield return request.Send();
        // A packaged 0.0.0 would be stored as "no version" and unpacked again on every comparison, forever.
        if (request.Result == WebRequestResult.Success && VersionExtension.TryParseThreePart(request.Text, out Version? packed)
            && !packed.IsNullOrEmpty())
            PackVersion = packed;
        if (PackVersion is null)
        {
            DialogView.ShowErrorExit("包内版本读取失败(dll)！");
            LogStream.Error("com.trelwick.lum VersionRecord.LoadPackResVersion error，then use a default value！url:" + LogQuote.Quote(url));
        }
    }

    /// <summary>Deletes the writable root with everything in it.</summary>
    public void RestCache()
    {
        if (Directory.Exists(HotMain.rootPath)) Directory.Delete(HotMain.rootPath, recursive: true);
    }

    /// <summary>The record as at process start.</summary>
    internal static void Forget()
    {
        Instance.RemoteRoot = null;
        Instance.GmVersion = null;
        Instance.PackVersion = null;
        Instance.rwVersion = null;
        Instance.VersionStatus = VersionStatus.NONE;
    }

    [GeneratedRegex(@"\d+\.\d+\.\d+")]
    private static partial Regex AnyVersion();
}
