/*
 * Times a whole boot against its three main costs, with all the untimed work done in set-up. Setup
 * creates one temporary folder, signing key and loopback host for the run; PackRelease then runs
 * before each iteration, builds and packs new assemblies, resets the engine and boot state and
 * points both at the new release. It also leaves the packaged paths, the encoded bytes and the
 * plain images in fields, from which Fetch, Decode and Load each take their input, so no part
 * depends on another having run. ColdStart reads none of those fields and goes through the static
 * state that PackRelease has set.
 */
using System.Reflection;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Halden.Boot;
using Halden.Boot.Signing;
using Halden.Tests.Support;
using Halden.Release;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.HotUpdate;
using PalluxEngine.Resources;
using PalluxEngine.Timing;
using PalluxEngine.Web;

namespace Halden.Bench.Boot;

/// <summary>
/// A fresh install's cold start, from <see cref="HotMain.main"/> to the end of StartGame, over 4 MiB of encoded
/// assemblies in the packaged root and a loopback web configuration, against its parts measured alone: fetching
/// every packaged file once, decoding the assemblies, loading them. Every iteration packs assemblies of new names,
/// so each load is a real first load.
/// </summary>
[ShortRunJob]
[InvocationCount(1)]
[MemoryDiagnoser]
public class ColdStartBench
{
    private const int AssemblyCount = 4;
    private const int PayloadBytes = 1 << 20;
    private const string Version = "1.2.7";

    /// <summary>
    /// Signs every release through the PEM file written in Setup and is also set as
    /// ConfigSignature.TrustedKey, so the signing key and the trusted key are the same pair.
    /// </summary>
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private string _folder = "";
    private string _keyFile = "";
    private CdnHost _host = null!;
    private int _iteration;
    private ReleaseManifest _release = null!;
    private string[] _packagedFiles = [];
    private byte[][] _encoded = [];
    private byte[][] _decoded = [];

    [GlobalSetup]
    public void Setup()
    {
        // The codec factory reports each codec it makes on standard output; keep that out of the harness's pipe.
        Console.SetOut(TextWriter.Null);
        _folder = Directory.CreateTempSubdirectory("cold-start-bench-").FullName;
        _keyFile = Path.Combine(_folder, "key.pem");
        File.WriteAllText(_keyFile, _key.ExportECPrivateKeyPem());
        // Creates cdn and an empty version folder beneath it, then steps back to the parent,
        // because the host is started on cdn itself.
        string cdn = Directory.CreateDirectory(Path.Combine(_folder, "cdn", Version)).Parent!.FullName;
        _host = CdnHost.StartAsync(cdn).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host was started on a folder inside _folder, so it is shut down before the tree is
        // deleted.
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Engine.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup]
    public void PackRelease()
    {
        _iteration++;
        string inputs = Directory.CreateDirectory(Path.Combine(_folder, "in", _iteration.ToString())).FullName;
        ConstructorInfo order = typeof(AssemblyLoadOrderAttribute).GetConstructor([typeof(AssemblyLoadOrder)])!;
        var dlls = new List<string>();
        for (int i = 0; i < AssemblyCount; i++)
        {
            // The iteration number keeps names unique within the process: the first iteration
            // makes ColdStart1x0 to ColdStart1x3, the second ColdStart2x0 onwards.
            string name = $"ColdStart{_iteration}x{i}";
            string path = Path.Combine(inputs, name + ".dll");
            // The seed differs for each assembly as well: 31 to 34 in iteration 1, 62 to 65 in
            // iteration 2.
            File.WriteAllBytes(path, new FixtureAssembly(name).WithAttribute(order, AssemblyLoadOrder.ORDER_LOGIC)
                .WithType(name + ".Entry", typeof(ILoadConstraint)).WithPayload(PayloadBytes, seed: _iteration * 31 + i).Build());
            dlls.Add(path);
        }
        string dataJson = Path.Combine(inputs, "data.json");
        File.WriteAllText(dataJson, $$"""{"gameId":7,"channel":"store7","gameWebCfgInterface":"{{CdnHost.WebConfigPath}}","httpUrl":"{{_host.Address}}","resUrlBlock":"b2"}""");
        _release = ReleasePacker.Pack(new ReleaseOptions
        {
            Assemblies = dlls,
            Version = Version,
            DataJson = dataJson,
            OutDir = Path.Combine(_folder, "out", _iteration.ToString()),
            SigningKey = _keyFile,
        });

        // The resets must precede the next boot: a phase still at "Started" from the last
        // iteration would end ColdStart's wait at once.
        Engine.Reset();
        BootSession.Reset();
        AppInfo.Platform = PlatformId.LinuxPlayer;
        AppInfo.ProductName = ReleaseOptions.DefaultProductName;
        AppInfo.StreamingAssetsPath = _release.StreamingAssets;
        foreach ((string name, string file) in _release.Resources)
            PackagedResources.Register(name, File.ReadAllBytes(file));
        ConfigSignature.TrustedKey = _key;

        string staging = Path.Combine(_release.PackagedRoot, _release.StagingFolder);
        _packagedFiles = [.. _release.Files.Select(f => Path.Combine(staging, f.StoredName))];
        _encoded = [.. _release.Files.Where(f => f.Kind == ReleaseFileKind.Assembly).Select(f => File.ReadAllBytes(Path.Combine(staging, f.StoredName)))];
        // Guards the measurement: if encoding shrank the payloads below 4 × 1,048,576 = 4,194,304
        // bytes in total, the benchmarks would time less data than intended.
        if (_encoded.Sum(e => (long)e.Length) < AssemblyCount * (long)PayloadBytes) throw new InvalidOperationException("assemblies smaller than planned");
        // What decoding gives back: the images of this iteration, not loaded yet in this process.
        _decoded = [.. dlls.Select(File.ReadAllBytes)];
    }

    [Benchmark(Baseline = true)]
    public void ColdStart()
    {
        HotMain.main();
        // Each pass advances the boot by one frame of zero game time. A dialog throws, so a failed
        // boot is not reported as a timing.
        while (BootProgress.Current.Phase != "Started")
        {
            if (DialogView.IsShowing) throw new InvalidOperationException("the boot ended on a dialog");
            PlayerLoop.Step(0f);
        }
    }

    [Benchmark]
    public long Fetch()
    {
        long bytes = 0;
        foreach (string file in _packagedFiles)
        {
            using WebRequest request = WebRequest.Get(AotGlobalTool.FortmatUrlByPlatform(file)).Send();
            // Blocks until the request is done, so files are fetched strictly one after another. A
            // request that ends without bytes throws on the next line instead of adding zero.
            request.Completion.GetAwaiter().GetResult();
            bytes += request.Bytes!.Length;
        }
        return bytes;
    }

    [Benchmark]
    public long Decode()
    {
        long bytes = 0;
        foreach (byte[] encoded in _encoded) bytes += CryptogrphyScheme.Instance.Decrypt(encoded)!.Length;
        return bytes;
    }

    [Benchmark]
    public int Load()
    {
        int types = 0;
        // GetTypes makes the runtime load the types too, not just map the image. The images are
        // new only once, which is why an iteration may invoke this a single time.
        foreach (byte[] image in _decoded) types += HotUpdateRuntime.LoadAssembly(image).GetTypes().Length;
        return types;
    }
}
