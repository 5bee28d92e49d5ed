using System.IO.Compression;
using PalluxEngine.Resources;

namespace Halden.Desktop;

/// <summary>
/// Registers a release's packaged resources (the packer's resources/ folder: chain descriptor, digest record,
/// public key) under their names: the path below the folder without its extension, with '/' separators.
/// </summary>
public static class PackagedResourceFolder
{
    public const string FolderName = "resources";

    /// <summary>
    /// The largest resource registered (the packer's resources are a few hundred bytes); a larger one, or a package
    /// entry that inflates past it, fails the registration with <see cref="PackagedResourceTooLargeException"/>.
    /// </summary>
    public static long MaxResourceBytes { get; set; } = 1 << 20;

    /// <summary>Registers every file below <paramref name="folder"/>; returns how many.</summary>
    public static int Register(string folder)
    {
        int count = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string name = NameOf(Path.GetRelativePath(folder, file));
            if (new FileInfo(file).Length > MaxResourceBytes) throw TooLarge(name);
            PackagedResources.Register(name, File.ReadAllBytes(file));
            count++;
        }
        return count;
    }

    /// <summary>Registers the entries under "resources/" of a package; returns how many.</summary>
    public static int RegisterFromPackage(string package)
    {
        using ZipArchive zip = ZipFile.OpenRead(package);
        int count = 0;
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            if (!entry.FullName.StartsWith(FolderName + "/", StringComparison.Ordinal) || entry.FullName.EndsWith('/')) continue;
            string name = NameOf(entry.FullName[(FolderName.Length + 1)..]);
            PackagedResources.Register(name, ReadBounded(entry, name));
            count++;
        }
        return count;
    }

    /// <summary>Reads an entry, counting what it inflates to rather than trusting the size it declares.</summary>
    private static byte[] ReadBounded(ZipArchiveEntry entry, string name)
    {
        if (entry.Length > MaxResourceBytes) throw TooLarge(name);
        using Stream input = entry.Open();
        using var bytes = new MemoryStream();
        byte[] chunk = new byte[16384];
        for (int n; (n = input.Read(chunk)) > 0;)
        {
            if (bytes.Length + n > MaxResourceBytes) throw TooLarge(name);
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    private static PackagedResourceTooLargeException TooLarge(string name) => new(name, MaxResourceBytes);

    private static string NameOf(string relativePath)
    {
        string name = relativePath.Replace('\\', '/');
        string extension = Path.GetExtension(name);
        return extension.Length > 0 ? name[..^extension.Length] : name;
    }
}
