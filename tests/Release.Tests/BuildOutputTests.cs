using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Text;
using Halden.Tests.Support;

namespace Halden.Release.Tests;

public sealed class BuildOutputTests
{
    /// <summary>The boot, the release library, the sample release and every other assembly and symbol file built beside these tests.</summary>
    [Fact]
    public void NoBuiltFileNamesWhereTheCheckoutLies()
    {
        string checkout = Path.TrimEndingDirectorySeparator(RepoPaths.Root);
        byte[][] forms = [Encoding.UTF8.GetBytes(checkout), Encoding.Unicode.GetBytes(checkout)];
        string[] built = [.. Directory.EnumerateFiles(AppContext.BaseDirectory, "*.*", SearchOption.AllDirectories)
            .Where(path => path.EndsWith(".dll", StringComparison.Ordinal) || path.EndsWith(".pdb", StringComparison.Ordinal))];
        var offenders = new List<string>();
        foreach (string path in built)
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (Array.Exists(forms, form => bytes.AsSpan().IndexOf(form) >= 0)) offenders.Add(path);
            else if (SourceDocuments(bytes).FirstOrDefault(name => name.StartsWith(checkout, StringComparison.Ordinal)) is { } source) offenders.Add($"{path}: {source}");
        }

        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll"), built);
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "Release.pdb"), built);
        Assert.Empty(offenders);
    }

    /// <summary>The source names of a portable PDB, which stores them in parts, so a byte search does not find them.</summary>
    private static IEnumerable<string> SourceDocuments(byte[] bytes)
    {
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual("BSJB"u8)) yield break;
        using MetadataReaderProvider provider = MetadataReaderProvider.FromPortablePdbImage(ImmutableArray.Create(bytes));
        MetadataReader reader = provider.GetMetadataReader();
        foreach (DocumentHandle handle in reader.Documents)
            yield return reader.GetString(reader.GetDocument(handle).Name);
    }
}
