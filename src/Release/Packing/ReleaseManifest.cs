namespace Halden.Release;

/// <summary>What a release holds and where <see cref="ReleasePacker.Pack"/> wrote it.</summary>
public sealed record ReleaseManifest
{
    public required string Version { get; init; }

    public required string PlatformFolder { get; init; }

    public required ulong Descriptor { get; init; }

    /// <summary>Staging folder name inside each root ("aot" or its digest).</summary>
    public required string StagingFolder { get; init; }

    /// <summary>Stored name of config.json; its signature is this name plus ".sig".</summary>
    public required string ConfigFileName { get; init; }

    /// <summary>Every stored file, config.json and its signature first, then metadata and assemblies in load order.</summary>
    public required IReadOnlyList<ReleaseFile> Files { get; init; }

    /// <summary>The streaming-assets folder: data.json and the packaged root.</summary>
    public required string StreamingAssets { get; init; }

    /// <summary>The packaged root: the Version file and the staging folder.</summary>
    public required string PackagedRoot { get; init; }

    /// <summary>The remote root, named by the version, to serve as static files.</summary>
    public required string RemoteRoot { get; init; }

    /// <summary>The packaged resources the application ships for this release: resource name to file.</summary>
    public required IReadOnlyDictionary<string, string> Resources { get; init; }
}
