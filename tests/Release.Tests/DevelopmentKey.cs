using System.Security.Cryptography;
using Halden.Tests.Support;

namespace Halden.Release.Tests;

/// <summary>The checkout's release key pair, as the build made it.</summary>
internal static class DevelopmentKey
{
    public static string PrivateKeyPath { get; } = Path.Combine(RepoPaths.Root, "artifacts", "signing", "release-private.pem");

    public static ECDsa LoadPrivate()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(PrivateKeyPath));
        return key;
    }
}
