namespace Halden.Release;

/// <summary>What <see cref="ReleasePacker.Pack"/> packs; the options of <c>pack release</c>.</summary>
public sealed record ReleaseOptions
{
    /// <summary>The game's product name, which completes the AES key and IV texts at run time.</summary>
    public const string DefaultProductName = "Halden";

    /// <summary>Hot-update assemblies in load order; each file's name is the plain name that gets digested.</summary>
    public required IReadOnlyList<string> Assemblies { get; init; }

    /// <summary>Metadata assemblies in load order.</summary>
    public IReadOnlyList<string> Metadata { get; init; } = [];

    /// <summary>Three dot-separated numbers, the version of the packaged and the remote root.</summary>
    public required string Version { get; init; }

    public required string DataJson { get; init; }

    public required string OutDir { get; init; }

    /// <summary>android, ios, windows or linux.</summary>
    public string Platform { get; init; } = "linux";

    /// <summary>PEM file of the P-256 private key; null signs with the checkout's development key.</summary>
    public string? SigningKey { get; init; }

    /// <summary>A P-256 key held in memory that signs in place of <see cref="SigningKey"/>; the caller keeps and disposes it.</summary>
    public System.Security.Cryptography.ECDsa? Signer { get; init; }

    /// <summary>Descriptor and digest settings; null takes the game's release settings.</summary>
    public ReleaseSettings? Settings { get; init; }

    /// <summary>Codec keys as JSON (as for <c>pack encode --settings</c>), also shipped to the application; null keeps the built-in keys.</summary>
    public string? CodecSettings { get; init; }

    public string ProductName { get; init; } = DefaultProductName;

    /// <summary>Marks the signed config as a deliberate rollback (<c>"rollback": true</c>), so a client on a newer version takes it.</summary>
    public bool Rollback { get; init; }
}
