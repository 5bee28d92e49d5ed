/*
 * Runs the build's MakeReleaseKeyPair target under strace and searches the recorded openat calls
 * for the ones that create the private key file. Keys and trace go to a temporary folder, which
 * Dispose deletes with its contents.
 */
using System.Diagnostics;
using Halden.Tests.Support;

namespace Halden.Release.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SigningKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("signing-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The build's key maker, watched by strace: the private key's file is created owner-only, not made so afterwards.</summary>
    [SkippableFact]
    public async Task TheDevelopmentPrivateKeyIsOwnerOnlyFromItsFirstByte()
    {
        Skip.IfNot(File.Exists("/usr/bin/strace"), "strace is not installed (scripts/deps.sh lists it)");
        string keys = Path.Combine(_folder, "keys") + "/";
        string trace = Path.Combine(_folder, "trace.txt");
        // -f follows child processes, so an open made by a process that msbuild starts is recorded
        // too.
        var start = new ProcessStartInfo("strace", ["-f", "-e", "trace=openat", "-o", trace, "dotnet", "msbuild",
            Path.Combine(RepoPaths.Root, "src", "Boot", "Boot.csproj"), "-t:MakeReleaseKeyPair", "-p:ReleaseSigningDir=" + keys, "-nologo", "-v:q"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process build = Process.Start(start)!;
        string output = await build.StandardOutput.ReadToEndAsync() + await build.StandardError.ReadToEndAsync();
        await build.WaitForExitAsync();

        Assert.True(build.ExitCode == 0, output);
        string[] creations = [.. File.ReadLines(trace).Where(l => l.Contains(keys + "release-private.pem", StringComparison.Ordinal) && l.Contains("O_CREAT", StringComparison.Ordinal))];
        Assert.NotEmpty(creations);
        // The mode is the last argument, so 0600 must stand before the closing bracket. A failed
        // open returns -1, which the digits do not match.
        Assert.All(creations, line => Assert.Matches(@"O_CREAT[^,]*, 0600\) = [0-9]+$", line));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, "release-private.pem")));
    }
}
