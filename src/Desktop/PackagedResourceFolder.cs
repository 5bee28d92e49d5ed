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

    /// <summary>Registers every file below <paramref name="folder"/>; returns how many.</summary>
    public static int Register(string folder)
    {
        int count = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            PackagedResources.Register(NameOf(Path.GetRelativePath(folder, file)), File.ReadAllBytes(file));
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
            using Stream input = entry.Open();
            using var bytes = new MemoryStream();
            input.CopyTo(bytes);
            PackagedResources.Register(NameOf(entry.FullName[(FolderName.Length + 1)..]), bytes.ToArray());
            count++;
        }
        return count;
    }

    private static string NameOf(string relativePath)
    {
        string name = relativePath.Replace('\\', '/');
        string extension = Path.GetExtension(name);
        return extension.Length > 0 ? name[..^extension.Length] : name;
    }
}
