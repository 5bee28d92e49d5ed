/*
 * Checks that editing an install's configuration on disk does not disturb a boot running in the
 * same process, and that resetting the engine under such a boot is reported. Both tests start a
 * rig and step the player loop, so the boot has begun before the interference comes. They then run
 * it until it ends: the first expects a load, the second an exception.
 */
using System.Text;
using Halden.Tests.Support.Boot;

namespace Hardening.Tests;

/// <summary>
/// The failed starts arrange their installs (config.json decoded, changed, encoded and signed again) while the
/// in-process boots of other collections run: the arrangement must leave the engine and the boot's state alone.
/// </summary>
public sealed class InstallArrangementTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the two tests never share this folder, though
    /// both name a subfolder "boot".
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("install-arrangement-").FullName;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        // Runs after the test method returns, when its await using has already disposed the rig
        // that works in this folder.
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task RewritingAnInstallsConfigLeavesABootInProgressToFinish()
    {
        await using BootRig cell = await BootRig.CreateAsync(Path.Combine(_folder, "boot"));
        var install = DesktopInstall.Create(Path.Combine(_folder, "install"), TestReleases.Get(TestReleases.Packaged), cell.Host.Address.ToString());
        cell.Start();
        PalluxEngine.Timing.PlayerLoop.Step(0.25f, 2);

        string config = Path.Combine(install.PackagedRoot, install.Packaged.StagingFolder, install.Packaged.ConfigFileName);
        string Decoded() => Encoding.UTF8.GetString(DesktopInstall.Decode(install.Packaged, File.ReadAllBytes(config)));
        string before = Decoded();
        // Adds one space after the key, which changes the bytes but not the JSON's meaning.
        install.RewriteConfig(json => json.Replace("\"version\"", "\"version\" ", StringComparison.Ordinal));
        string after = Decoded();
        cell.RunUntil(() => cell.Ended);

        Assert.True(cell.Loaded, "the boot beside the arrangement did not load:\n" + string.Join("\n", cell.Lines));
        // Guards against a rewrite that did nothing, which would make the load above prove little.
        Assert.Equal(before.Replace("\"version\"", "\"version\" ", StringComparison.Ordinal), after);
    }

    [Fact]
    public async Task ABootWhoseEngineIsResetUnderItFailsItsRunInsteadOfWaiting()
    {
        await using BootRig cell = await BootRig.CreateAsync(Path.Combine(_folder, "boot"));
        cell.Start();
        PalluxEngine.Timing.PlayerLoop.Step(0.25f, 2);

        PalluxEngine.Engine.Reset();

        var error = Assert.Throws<InvalidOperationException>(() => cell.RunUntil(() => cell.Ended));
        Assert.StartsWith("the engine was reset under this boot", error.Message, StringComparison.Ordinal);
    }
}
