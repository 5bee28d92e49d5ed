using System.Diagnostics;

namespace Hardening.Tests;

/// <summary>A tmpfs mounted over a folder (a full or a read-only disk), unmounted on dispose; null where the machine allows no mount.</summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string _path;

    private SmallDisk(string path) => _path = path;

    public static SmallDisk? Mount(string path, string options)
    {
        Directory.CreateDirectory(path);
        return Command("mount", "-t", "tmpfs", "-o", options, "tmpfs", path) ? new SmallDisk(path) : null;
    }

    public void Dispose() => Command("umount", _path);

    private static bool Command(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
