using System.Text;
using Halden.Boot;
using Halden.Boot.Signing;
using Halden.Tests.Support.Boot;

namespace Hardening.Tests;

/// <summary>
/// Made-up data.json, web configuration replies and (validly signed) config.json texts through a real fresh
/// install: each start must end loaded or behind a dialog (an error the boot lets propagate, a configuration that
/// does not parse or an image that does not load, gets the dialog of a failed start), within ten seconds, and
/// write nothing outside the staging folder.
/// </summary>
public sealed class BootTextFuzzTests
{
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(3);

    private const float Dt = 0.25f;

    /// <summary>What a signed configuration may end in besides a dialog: its parse error, or an image that does not decode or load.</summary>
    private static readonly string[] s_configErrors = ["JsonException:", "BadImageFormatException:", "FileLoadException:", "InvalidDataException:"];

    [Fact]
    public Task DataJsonTexts() => Fuzz("boot data.json", 7101, [], (cell, random) =>
        File.WriteAllText(Path.Combine(cell.StreamingAssets, "data.json"), TextMaker.DataJson(random, cell.Host.Address.ToString())));

    [Fact]
    public async Task WebConfigurationReplies()
    {
        byte[] reply = [];
        using var server = new BodyServer(_ => Body.Of(reply));
        await Fuzz("boot web configuration", 7202, [], (cell, random) =>
        {
            // The newer releases a reply may announce are there to download.
            if (!Directory.Exists(Path.Combine(cell.Host.Root, "1.3.9")))
                foreach (string version in new[] { "1.2.9", "1.3.9" })
                    BootRig.CopyFolder(TestReleases.Get(version).RemoteRoot, Path.Combine(cell.Host.Root, version));
            File.WriteAllText(Path.Combine(cell.StreamingAssets, "data.json"), TestReleases.DataJson(server.Address.ToString()));
            reply = Encoding.UTF8.GetBytes(TextMaker.WebConfig(random, cell.Host.Address.ToString()));
        });
    }

    [Fact]
    public Task SignedConfigurations() => Fuzz("boot config.json", 7303, s_configErrors, (cell, random) =>
    {
        string config = Path.Combine(cell.PackagedRoot, cell.Packaged.StagingFolder, cell.Packaged.ConfigFileName);
        cell.Prepare();
        byte[] stored = CryptogrphyScheme.Instance.Encrypt(Encoding.UTF8.GetBytes(TextMaker.Config(random, cell.Packaged)))!;
        cell.End();
        File.WriteAllBytes(config, stored);
        File.WriteAllBytes(config + ConfigSignature.Extension, ConfigSignature.Sign(stored, TestReleases.Key));
    });

    /// <summary>A damaged stored Version over a good install, or a damaged packaged one: a dialog or a load, never a crash.</summary>
    [Fact]
    public Task VersionFiles() => Fuzz("boot Version files", 7404, [], (cell, random) =>
    {
        bool stored = random.Next(2) == 0;
        if (stored) BootRig.CopyFolder(cell.PackagedRoot, cell.WritableRoot);
        // Encoding.UTF8 writes a lone surrogate as U+FFFD, as a damaged file would read.
        File.WriteAllBytes(Path.Combine(stored ? cell.WritableRoot : cell.PackagedRoot, "Version"), Encoding.UTF8.GetBytes(TextMaker.VersionText(random)));
    });

    private static async Task Fuzz(string target, int seed, string[] allowedErrors, Action<BootRig, Random> make)
    {
        string folder = Directory.CreateTempSubdirectory("boot-fuzz-").FullName;
        try
        {
            await using BootRig cell = await BootRig.CreateAsync(folder);
            string escaped = Path.Combine(cell.StreamingAssets, "escaped.dll");
            int inputs = FuzzBudget.Run(target, seed, s_budget, maxInputs: 10_000, (random, _) =>
            {
                cell.Uninstall();
                make(cell, random);
                Dictionary<string, string> before = cell.Snapshot();
                cell.Run(Dt, realCap: TimeSpan.FromSeconds(10));
                cell.End();

                if (!cell.Ended) throw new TimeoutException("the boot neither loaded nor showed a dialog; log:\n" + string.Join("\n", cell.Entries.Select(e => e.Message)));
                foreach (string crash in cell.Crashes)
                    if (!allowedErrors.Any(a => crash.StartsWith(a, StringComparison.Ordinal))) throw new InvalidOperationException("boot crashed: " + crash);
                if (cell.Crashes.Any() && !DialogView.IsShowingError) throw new InvalidOperationException("an error ended the boot without a dialog: " + cell.Crashes.First());
                if (File.Exists(escaped) || File.Exists("/tmp/escaped.dll")) throw new InvalidOperationException("a name escaped the staging folder");
                string staged = cell.StagedFolder + Path.DirectorySeparatorChar;
                foreach ((string file, string digest) in cell.Snapshot())
                {
                    bool changed = !before.TryGetValue(file, out string? old) || old != digest;
                    if (changed && file != Path.Combine(cell.WritableRoot, "Version") && !file.StartsWith(staged, StringComparison.Ordinal))
                        throw new InvalidOperationException("wrote outside the staging folder: " + file);
                }
            });
            Assert.True(inputs >= 10, $"only {inputs} inputs ran");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
