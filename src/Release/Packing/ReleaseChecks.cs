using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Halden.Release;

/// <summary>The inputs of a release checked as the boot reads them, so that pack refuses what the boot would refuse.</summary>
internal static partial class ReleaseChecks
{
    private static readonly string[] s_dataJsonTexts = ["channel", "gameWebCfgInterface", "httpUrl", "resUrlBlock"];

    /// <summary>Simple names of the assemblies a client holds before it loads a release: the runtime's and the boot's own (this program's but itself).</summary>
    private static readonly Lazy<string[]> s_clientAssemblies = new(() =>
        [.. ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(name => name.Length > 0 && name != System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name)]);

    /// <exception cref="ArgumentException">Not X.Y.Z with each part an int, anything around it, or 0.0.0.</exception>
    public static void Version(string version)
    {
        // Each part must fit the application's version type, or the release could never be compared.
        if (!VersionPattern().IsMatch(version) || !System.Version.TryParse(version, out Version? parsed))
            throw new ArgumentException($"version '{version.ReplaceLineEndings("\\n")}' is not three dot-separated numbers such as 1.2.7");
        if (parsed.Major == 0 && parsed.Minor == 0 && parsed.Build == 0)
            throw new ArgumentException("version 0.0.0 is what the application takes for no version at all; name a release version");
    }

    /// <summary>Whether <paramref name="name"/> is a version as remote roots are named: X.Y.Z, each part an int, nothing around it.</summary>
    public static bool IsVersionText(string name) => VersionPattern().IsMatch(name) && System.Version.TryParse(name, out _);

    /// <exception cref="ArgumentException">The file's plain name is no plain file name on every platform the boot runs on.</exception>
    public static string PlainName(string path)
    {
        string plain = Path.GetFileName(path);
        if (plain.Length == 0) throw new ArgumentException($"'{path}' names no file");
        if (plain.IndexOfAny([':', '\\']) >= 0)
            throw new ArgumentException($"the file name {plain} holds ':' or '\\', which the boot refuses in a file name");
        return plain;
    }

    /// <summary>The simple name of the assembly in <paramref name="image"/>.</summary>
    /// <exception cref="ArgumentException">The file is empty or no .NET assembly image.</exception>
    public static string AssemblyName(string path, byte[] image)
    {
        if (image.Length == 0) throw new ArgumentException($"{path} is empty; the boot would refuse it");
        try
        {
            using var reader = new PEReader(new MemoryStream(image, writable: false));
            if (reader.HasMetadata)
            {
                MetadataReader metadata = reader.GetMetadataReader();
                if (metadata.IsAssembly) return metadata.GetString(metadata.GetAssemblyDefinition().Name);
            }
        }
        catch (BadImageFormatException)
        {
            // Falls through to the refusal below.
        }
        throw new ArgumentException($"{path} is no .NET assembly image; the boot would refuse it");
    }

    /// <summary>
    /// The boot hands back an assembly already loaded, instead of loading the file, when that assembly's simple name
    /// occurs in the file's plain name; refuses every plain name that would be answered so.
    /// </summary>
    /// <exception cref="ArgumentException">The name would resolve to a client assembly or to an earlier assembly of the release.</exception>
    public static void NotAlreadyLoaded(string plain, IEnumerable<string> earlierAssemblies)
    {
        foreach (string loaded in s_clientAssemblies.Value.Concat(earlierAssemblies))
        {
            if (plain.Contains(loaded, StringComparison.Ordinal))
                throw new ArgumentException($"the file name {plain} holds the name of the assembly {loaded}, which the client has loaded already: the boot would run that one instead; rename the file");
        }
    }

    /// <exception cref="ArgumentException">data.json is no JSON object with every member the boot reads, of its type.</exception>
    public static void DataJson(string path, byte[] json)
    {
        string problem;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            problem = root.ValueKind != JsonValueKind.Object ? "is no JSON object"
                : !root.TryGetProperty("gameId", out JsonElement gameId) || gameId.ValueKind != JsonValueKind.Number || !gameId.TryGetInt32(out _)
                    ? "has no whole-number gameId"
                    : Array.Find(s_dataJsonTexts, name => !root.TryGetProperty(name, out JsonElement text) || text.ValueKind != JsonValueKind.String) is { } missing
                        ? $"has no text {missing}"
                        : "";
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON: " + e.Message;
        }
        if (problem.Length > 0) throw new ArgumentException($"data.json {path} {problem}; the boot would refuse it");
    }

    [GeneratedRegex(@"\A[0-9]+\.[0-9]+\.[0-9]+\z")]
    private static partial Regex VersionPattern();
}
