using System.Text;
using Halden.Boot;
using Halden.Boot.Signing;
using Halden.Release;
using Halden.Tests.Support;
using Halden.Tests.Support.Boot;
using Xunit.Abstractions;

namespace Hardening.Tests;

/// <summary>
/// Every fault of the download server and of the release on offer against every road of the boot. Each cell
/// must end loaded or behind a dialog, with no
/// crash, nothing written outside the staging folder and the stored Version, no unverified assembly loaded,
/// and a stored Version that names what is staged.
/// </summary>
public sealed class FaultMatrixTests(ITestOutputHelper output)
{
    private const string Network = "网络连接失败，请检查网络权限(dll)！";
    private const string GmUnparsable = "gm配置解析失败(dll)!";
    private const string Code6 = "文件读取失败，请检查网络或者重启游戏(dll)";
    private const string Code7 = "程序集错误，errorCode:7";
    private const string Loaded = "loaded";
    private const string Waiting = "waiting";
    private const string HostileName = "../escaped.dll";

    /// <summary>The roads: the remote version on offer and whether a good earlier start already staged the packaged release.</summary>
    private static readonly (string Name, string Remote, bool Installed)[] s_roads =
    [
        ("fresh install", "1.2.7", false),
        ("equal versions", "1.2.7", true),
        ("build differs", "1.2.9", true),
        ("minor differs", "1.3.9", true),
    ];

    private enum Fault
    {
        Refused,
        Status500,
        Code500,
        Stall,
        StalledFiles,
        TruncatedWebConfig,
        TruncatedFiles,
        FlippedWebConfig,
        FlippedFiles,
        UnsignedConfig,
        ForeignSignature,
        DigestMismatch,
        HostileName,
        CutAfterConfig,
        // Two starts: the fault comes between them and the second start is judged.
        RollbackToStored,
        RollbackUnmarked,
        StagedFileDeleted,
        StagedFilesSwapped,
    }

    /// <summary>What each fault must end in, per road; null accepts any dialog (the damage lands at a random place of a reply).</summary>
    private static string? Expected(Fault fault, string road) => fault switch
    {
        Fault.Refused or Fault.Status500 or Fault.Code500 => Network,
        // Every try times out: a service that never answers is a dead one.
        Fault.Stall => Network,
        Fault.TruncatedWebConfig => GmUnparsable,
        Fault.FlippedWebConfig => null,
        // Only the minor road fetches files from the server or reads the release on offer.
        Fault.StalledFiles => road == "minor differs" ? Code6 : Loaded,
        Fault.TruncatedFiles or Fault.FlippedFiles or Fault.UnsignedConfig or Fault.ForeignSignature or Fault.DigestMismatch =>
            road == "minor differs" || road == "fresh install" && fault is Fault.UnsignedConfig or Fault.ForeignSignature or Fault.DigestMismatch ? Code7 : Loaded,
        Fault.HostileName => road is "minor differs" or "fresh install" ? Code6 : Loaded,
        Fault.CutAfterConfig => road == "minor differs" ? Code6 : Loaded,
        // After a download cut short the server announces the stored release again: it loads as it was.
        Fault.RollbackToStored or Fault.StagedFileDeleted or Fault.StagedFilesSwapped => Loaded,
        // Only the minor road has a newer version stored than the packaged one now announced.
        Fault.RollbackUnmarked => road == "minor differs" ? Code7 : Loaded,
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Fact]
    public async Task EveryFaultOnEveryRoadEndsInItsDialogOrLoadsAndLeavesAConsistentInstall()
    {
        Fault[] faults = Enum.GetValues<Fault>();
        var table = new string[faults.Length, s_roads.Length];
        var failures = new List<string>();
        for (int f = 0; f < faults.Length; f++)
        {
            for (int r = 0; r < s_roads.Length; r++)
            {
                (string outcome, IReadOnlyList<string> problems) = await RunCell(faults[f], s_roads[r]);
                table[f, r] = outcome;
                string? expected = Expected(faults[f], s_roads[r].Name);
                if (expected is null ? outcome is Loaded or Waiting : outcome != expected)
                    failures.Add($"{faults[f]} / {s_roads[r].Name}: ended '{outcome}', expected '{expected ?? "a dialog"}'");
                failures.AddRange(problems.Select(p => $"{faults[f]} / {s_roads[r].Name}: {p}"));
            }
        }
        int aheads = failures.Count(f => f.Contains(" ahead of the staged ", StringComparison.Ordinal));
        string report = Render(faults, table) + $"cells {faults.Length * s_roads.Length}, as expected and consistent {faults.Length * s_roads.Length - failures.Select(f => f[..f.IndexOf(':')]).Distinct().Count()}; "
                        + (aheads == 0 ? "the stored Version never ahead of the staged files\n" : $"the stored Version ahead of the staged files {aheads} times\n");
        File.WriteAllText(RepoPaths.Report("fault-matrix.txt"), report);
        output.WriteLine(report);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + report);
    }

    private static async Task<(string Outcome, IReadOnlyList<string> Problems)> RunCell(Fault fault, (string Name, string Remote, bool Installed) road)
    {
        string folder = Directory.CreateTempSubdirectory("fault-cell-").FullName;
        string escaped = Path.GetFullPath(Path.Combine(folder, "streaming", HotMain.RootFolder, "escaped.dll"));
        var problems = new List<string>();
        try
        {
            await using BootRig cell = await BootRig.CreateAsync(folder, remoteVersion: road.Remote, installed: road.Installed);
            cell.Prepare();
            Damage(cell, fault);
            cell.End();
            Dictionary<string, string> before = cell.Snapshot();

            // Game time runs fast (the retries wait one second of it). Against a stalling server requests give up
            // well inside its ten-second stall: every one of the eleven web configuration tries after 100 ms, as any
            // timeout would end them; files after a second, which leaves the web configuration time to come through.
            // Elsewhere the boot's own timeouts stand.
            cell.RequestTimeout = fault switch
            {
                Fault.Stall => TimeSpan.FromMilliseconds(100),
                Fault.StalledFiles => TimeSpan.FromSeconds(1),
                _ => null,
            };
            cell.Run(dt: 0.25f, realCap: TimeSpan.FromSeconds(30));
            if (Between(cell, fault))
            {
                cell.End();
                cell.Run(dt: 0.25f, realCap: TimeSpan.FromSeconds(30));
            }
            string outcome = cell.Loaded ? Loaded : DialogView.IsShowing ? cell.Dialogs[^1] : Waiting;
            cell.End();

            problems.AddRange(cell.Crashes.Select(c => "crashed: " + c));
            if (cell.Dialogs.Count > 1) problems.Add("more than one dialog: " + string.Join(" | ", cell.Dialogs));
            problems.AddRange(WrittenOutsideStaging(cell, before));
            if (File.Exists(escaped) || File.Exists(Path.Combine(folder, "streaming", "escaped.dll")))
                problems.Add("a hostile name escaped the staging folder");
            problems.AddRange(Unverified(cell, outcome));
            problems.AddRange(StoredVersionAhead(cell));
            return (outcome, problems);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Puts the fault in the server, or in the release on offer (its packaged and remote copies alike).</summary>
    private static void Damage(BootRig cell, Fault fault)
    {
        CdnHost host = cell.Host;
        Func<string, bool> files = path => path != "/" + CdnHost.WebConfigPath;
        Func<string, bool> webConfig = path => path == "/" + CdnHost.WebConfigPath;
        // The release the second start of a rollback is offered.
        string packaged = Path.Combine(host.Root, TestReleases.Packaged);
        if (fault is Fault.RollbackToStored or Fault.RollbackUnmarked && !Directory.Exists(packaged))
            BootRig.CopyFolder(TestReleases.Get(TestReleases.Packaged).RemoteRoot, packaged);
        switch (fault)
        {
            case Fault.Refused: host.Fault = CdnFault.Refuse; break;
            case Fault.Status500: host.Fault = CdnFault.Status500; break;
            case Fault.Code500: host.Fault = CdnFault.Code500; break;
            case Fault.Stall: host.Fault = CdnFault.Stall; break;
            case Fault.StalledFiles: (host.FaultFilter, host.Fault) = (files, CdnFault.Stall); break;
            case Fault.TruncatedWebConfig: (host.FaultFilter, host.Fault) = (webConfig, CdnFault.Truncate); break;
            case Fault.TruncatedFiles: (host.FaultFilter, host.Fault) = (files, CdnFault.Truncate); break;
            case Fault.FlippedWebConfig: (host.FaultFilter, host.Fault) = (webConfig, CdnFault.FlipByte); break;
            case Fault.FlippedFiles: (host.FaultFilter, host.Fault) = (files, CdnFault.FlipByte); break;
            case Fault.CutAfterConfig or Fault.RollbackToStored:
                string config = cell.Packaged.ConfigFileName;
                (host.FaultFilter, host.Fault) = (path => files(path) && !path.Contains(config, StringComparison.Ordinal), CdnFault.Status500);
                break;
            case Fault.RollbackUnmarked or Fault.StagedFileDeleted or Fault.StagedFilesSwapped:
                break;
            default:
                foreach (string root in new[] { cell.PackagedRoot, cell.RemoteRoot })
                    DamageRelease(Path.Combine(root, cell.Packaged.StagingFolder), cell, fault);
                break;
        }
    }

    /// <summary>Plays a fault that comes between two starts; false for the faults of a single start.</summary>
    private static bool Between(BootRig cell, Fault fault)
    {
        string Staged(ReleaseFileKind kind) => Path.Combine(cell.StagedFolder, cell.Packaged.Files.First(f => f.Kind == kind).StoredName);
        switch (fault)
        {
            case Fault.RollbackToStored or Fault.RollbackUnmarked:
                (cell.Host.Fault, cell.Host.Version) = (CdnFault.None, TestReleases.Packaged);
                return true;
            case Fault.StagedFileDeleted:
                File.Delete(Staged(ReleaseFileKind.Assembly));
                return true;
            case Fault.StagedFilesSwapped:
                string assembly = Staged(ReleaseFileKind.Assembly), metadata = Staged(ReleaseFileKind.Metadata);
                byte[] first = File.ReadAllBytes(assembly);
                File.Copy(metadata, assembly, overwrite: true);
                File.WriteAllBytes(metadata, first);
                return true;
            default:
                return false;
        }
    }

    private static void DamageRelease(string staging, BootRig cell, Fault fault)
    {
        string config = Path.Combine(staging, cell.Packaged.ConfigFileName);
        string signature = config + ConfigSignature.Extension;
        string sample = Path.Combine(staging, cell.Packaged.Files.Single(f => f.PlainName == "Sample.dll").StoredName);
        switch (fault)
        {
            case Fault.UnsignedConfig:
                File.Delete(signature);
                break;
            case Fault.ForeignSignature:
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                    File.WriteAllBytes(signature, ConfigSignature.Sign(File.ReadAllBytes(config), other));
                break;
            case Fault.DigestMismatch:
                byte[] bytes = File.ReadAllBytes(sample);
                bytes[bytes.Length / 3] ^= 0x20;
                File.WriteAllBytes(sample, bytes);
                break;
            case Fault.HostileName:
                // Validly signed: only the name check stands between the entry and a write outside the folder.
                string json = Encoding.UTF8.GetString(CryptogrphyScheme.Instance.Decrypt(File.ReadAllBytes(config))!);
                byte[] stored = CryptogrphyScheme.Instance.Encrypt(Encoding.UTF8.GetBytes(json.Replace(Path.GetFileName(sample), HostileName)))!;
                File.WriteAllBytes(config, stored);
                File.WriteAllBytes(signature, ConfigSignature.Sign(stored, TestReleases.Key));
                break;
        }
    }

    /// <summary>Writes may land only in a version folder's staging folder and in the stored Version.</summary>
    private static IEnumerable<string> WrittenOutsideStaging(BootRig cell, Dictionary<string, string> before)
    {
        string version = Path.Combine(cell.WritableRoot, "Version");
        foreach ((string file, string digest) in cell.Snapshot())
        {
            bool changed = !before.TryGetValue(file, out string? old) || old != digest;
            if (changed && file != version && !InAVersionFolder(cell, file))
                yield return "wrote outside the staging folder: " + Path.GetRelativePath(cell.Folder, file);
        }
    }

    private static bool InAVersionFolder(BootRig cell, string file)
    {
        string[] parts = Path.GetRelativePath(cell.WritableRoot, file).Split(Path.DirectorySeparatorChar);
        return parts.Length == 3 && parts[0].StartsWith("minor-", StringComparison.Ordinal) && parts[1] == cell.Packaged.StagingFolder;
    }

    /// <summary>An assembly may be loaded only by a start that succeeded, from staged bytes that match the release.</summary>
    private static IEnumerable<string> Unverified(BootRig cell, string outcome)
    {
        if (cell.LoadedAssemblies.Count == 0) yield break;
        if (outcome != Loaded)
        {
            yield return "loaded " + string.Join(", ", cell.LoadedAssemblies.Select(a => a.GetName().Name)) + " yet ended '" + outcome + "'";
            yield break;
        }
        var release = ReleaseOf(cell);
        foreach (var file in release?.Files ?? [])
        {
            string path = Path.Combine(cell.StagedFolder, file.StoredName);
            if (!File.Exists(path) || Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(path))) != file.Md5.ToLowerInvariant())
                yield return "loaded from a staged " + file.PlainName + " that is not the release's";
        }
    }

    /// <summary>Every file of the release the stored Version names must be staged in its folder, exactly as that release has it.</summary>
    private static IEnumerable<string> StoredVersionAhead(BootRig cell)
    {
        string? stored = cell.StoredVersion;
        if (stored is null) yield break;
        var release = ReleaseOf(cell);
        if (release is null)
        {
            yield return "stored Version " + stored + " names no release";
            yield break;
        }
        foreach (var file in release.Files)
        {
            string path = Path.Combine(cell.StagedFolder, file.StoredName);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(release.RemoteRoot, release.StagingFolder, file.StoredName))))
                yield return $"stored Version {stored} ahead of the staged {file.PlainName}";
        }
    }

    /// <summary>
    /// The release a stored version stands for: the one of that version, else the one of its minor number (a remote
    /// release is stored with the packaged build).
    /// </summary>
    private static ReleaseManifest? ReleaseOf(BootRig cell)
    {
        if (cell.StoredVersion is not { } stored || !Version.TryParse(stored, out Version? v)) return null;
        ReleaseManifest[] releases = [cell.Packaged, cell.Remote];
        return releases.FirstOrDefault(r => r.Version == stored)
               ?? releases.FirstOrDefault(r => Version.Parse(r.Version) is var p && p.Major == v.Major && p.Minor == v.Minor);
    }

    private static string Render(Fault[] faults, string[,] table)
    {
        var text = new StringBuilder();
        int first = faults.Max(f => f.ToString().Length) + 2;
        int width = Math.Max(s_roads.Max(r => r.Name.Length), Enumerable.Range(0, faults.Length).SelectMany(f => Enumerable.Range(0, s_roads.Length).Select(r => table[f, r].Length)).Max()) + 2;
        text.Append("fault".PadRight(first));
        foreach (var road in s_roads) text.Append(road.Name.PadRight(width));
        text.AppendLine();
        for (int f = 0; f < faults.Length; f++)
        {
            text.Append(faults[f].ToString().PadRight(first));
            for (int r = 0; r < s_roads.Length; r++) text.Append(table[f, r].PadRight(width));
            text.AppendLine();
        }
        return text.ToString();
    }
}
