using System.Security.Cryptography;
using System.Text;
using FileCodec.CodecFilter;
using Halden.Boot.Signing;
using Halden.Tests.Support;
using Halden.Tests.Support.Boot;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Timing;
using SteamPlugin;

namespace Hardening.Tests;

/// <summary>Everything the boot and the Steam bridge log in real runs, searched for secrets in the forms they could take.</summary>
public sealed class SecretsScanTests : IAsyncLifetime
{
    private const string Token = "tok-5f0e9a7c3b1d2468ace0";

    private readonly string _folder = Directory.CreateTempSubdirectory("secrets-scan-").FullName;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData("1.3.9", false)] // packaged road, then the download road
    [InlineData("1.2.7", true)] // a configuration signed by someone else, refused
    public async Task TheBootLogsNoKeySentenceSignatureOrPrivateKey(string remote, bool foreignSignature)
    {
        string text;
        byte[][] signatures;
        await using (BootRig cell = await BootRig.CreateAsync(_folder, remoteVersion: remote))
        {
            string config = Path.Combine(cell.PackagedRoot, cell.Packaged.StagingFolder, cell.Packaged.ConfigFileName);
            if (foreignSignature)
            {
                using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                File.WriteAllBytes(config + ConfigSignature.Extension, ConfigSignature.Sign(File.ReadAllBytes(config), other));
            }
            signatures =
            [
                File.ReadAllBytes(config + ConfigSignature.Extension),
                File.ReadAllBytes(Path.Combine(cell.RemoteRoot, cell.Remote.StagingFolder, cell.Remote.ConfigFileName + ConfigSignature.Extension)),
            ];
            cell.Run(dt: 0.25f, realCap: TimeSpan.FromSeconds(30));
            Assert.True(foreignSignature ? cell.Dialogs.Count == 1 : cell.Loaded, cell.LogText);
            text = cell.LogText;
        }

        var secrets = new List<string>
        {
            CodecSettings.DefaultAesKeySentence, CodecSettings.DefaultAesIvSentence,
            CodecSettings.DefaultAesKeySentence[..32], CodecSettings.DefaultAesIvSentence[..16],
            Convert.ToHexString(Encoding.UTF8.GetBytes(CodecSettings.DefaultAesKeySentence[..32])),
        };
        foreach (byte[] signature in signatures) secrets.AddRange(Forms(signature));
        secrets.AddRange(Forms(TestReleases.Key.ExportParameters(includePrivateParameters: true).D!));
        secrets.AddRange(TestReleases.Key.ExportECPrivateKeyPem().Split('\n').Where(l => l.Length > 0 && !l.StartsWith("-----", StringComparison.Ordinal)));
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, text, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Login results and whether the receiver fails quoting what it got, as a careless game script would.</summary>
    public static TheoryData<int, string, bool> LoginResults => new()
    {
        { 0, "{\"sdkToken\":\"" + Token + "\",\"uid\":\"42\"}", false },
        { 0, "{\"sdkToken\":\"" + Token + "\",\"uid\":\"42\"}", true },
        { 0, "{ \"uid\" : \"42\" , \"sdkToken\" : \"" + Token + "\" }", true },
        { 0, "{\"sdkToken\":\"" + Token + "\",\"uid\":", false },
        { 0, "{\"sdkToken\":\"" + Token + "\",\"uid\":\"42\"}\n\n", true },
        { 7, "{\"error\":\"expired\",\"sdkToken\":\"" + Token + "\"}", false },
        { 7, "{\"error\":\"expired\",\"sdkToken\":\"" + Token + "\"}", true },
    };

    [Theory]
    [MemberData(nameof(LoginResults))]
    public void ASteamLoginLogsTheTokenOnlyMasked(int code, string result, bool receiverFails)
    {
        var world = new EngineWorld();
        SteamStandIn.Reset();
        var received = new List<string>();
        try
        {
            SteamPlatMsg bridge = SteamPlatMsg.Instance;
            bridge.Init(7, "steam", "http://127.0.0.1:9/sdk");
            SteamStandIn.ScriptLogin(code, result);
            bridge.SteamLogin((name, args) =>
            {
                received.Add(args);
                if (receiverFails) throw new InvalidOperationException("receiver failed on " + args);
            });
            PlayerLoop.Step(0.02f, 3);
        }
        finally
        {
            // What the teardown logs is scanned too.
            world.Dispose();
        }

        Assert.Contains("SDKLogin", world.Log.Text);
        Assert.DoesNotContain(Token[..^4], world.Log.Text, StringComparison.Ordinal);
    }

    /// <summary>Hex (either case, the scan ignores case) and base64 of <paramref name="bytes"/>.</summary>
    private static IEnumerable<string> Forms(byte[] bytes) => [Convert.ToHexString(bytes), Convert.ToBase64String(bytes)];
}
