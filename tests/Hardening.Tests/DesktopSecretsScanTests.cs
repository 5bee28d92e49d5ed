using FileCodec.CodecFilter;
using Halden.Tests.Support;
using Halden.Tests.Support.Boot;

namespace Hardening.Tests;

/// <summary>
/// The desktop program as a user starts it (its own release, signed with the build's key, and its own server), its
/// output searched for secrets. A child process: a collection of its own, beside the in-process boots.
/// </summary>
[Collection(nameof(DesktopSecretsScanTests))]
public sealed class DesktopSecretsScanTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-secrets-scan-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheDesktopProgramPrintsNoKeySentenceSignatureOrPrivateKey()
    {
        Assert.True(DesktopLaunch.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");
        string output;
        using (DesktopLaunch run = DesktopLaunch.StartInTestOutput("--persistent-data", Path.Combine(_folder, "persistent"), "--frames", "600"))
        {
            // Whichever hot-update assembly the program ships, its boot ends by starting the game.
            Assert.True(run.WaitFor(l => l.Contains("Log: " + BootRig.StartGameLine), TimeSpan.FromSeconds(60)), string.Join("\n", run.Lines));
            output = run.Transcript;
        }

        string privateKey = Path.Combine(RepoPaths.Root, "artifacts", "signing", "release-private.pem");
        var secrets = new List<string> { CodecSettings.DefaultAesKeySentence[..32], CodecSettings.DefaultAesIvSentence[..16] };
        if (File.Exists(privateKey))
            secrets.AddRange(File.ReadAllLines(privateKey).Where(l => l.Length > 0 && !l.StartsWith("-----", StringComparison.Ordinal)));
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, output, StringComparison.OrdinalIgnoreCase));
        // A signature is 64 bytes: 128 hex digits or 88 base64 characters in a row.
        Assert.DoesNotMatch(@"[0-9A-Fa-f]{128}|[A-Za-z0-9+/]{86}==", output);
    }
}
