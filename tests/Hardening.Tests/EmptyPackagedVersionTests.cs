/*
 * Overwrites the packaged Version of an install with 0.0.0, bare or padded with whitespace, then
 * runs one boot and checks that it ends at a single dialog.
 */
using Halden.Tests.Support.Boot;

namespace Hardening.Tests;

/// <summary>A packaged Version that counts as no version at all.</summary>
public sealed class EmptyPackagedVersionTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("empty-packaged-version-").FullName;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData("0.0.0")]
    [InlineData(" 0.0.0\n")]
    public async Task ShowsThePackagedVersionDialogInsteadOfUnpackingForever(string text)
    {
        await using BootRig cell = await BootRig.CreateAsync(_folder);
        File.WriteAllText(Path.Combine(cell.PackagedRoot, "Version"), text);

        cell.Run(dt: 0.25f, realCap: TimeSpan.FromSeconds(10));

        Assert.Equal(["包内版本读取失败(dll)！"], cell.Dialogs);
        // The dialog alone would not prove that the boot stopped there, so a refresh log entry, a
        // staging folder and a stored version are ruled out as well.
        Assert.DoesNotContain(cell.Entries, e => e.Message.Contains("RWVersion refresh", StringComparison.Ordinal));
        Assert.False(Directory.Exists(cell.StagedFolder));
        Assert.Null(cell.StoredVersion);
    }
}
