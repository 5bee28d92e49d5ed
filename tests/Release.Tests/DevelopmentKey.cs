/*
 * Reads the private key from the PEM file named by the assembly's single ReleasePrivateKey
 * metadata entry; each LoadPrivate call returns a new key that the caller disposes.
 */
using System.Reflection;
using System.Security.Cryptography;

namespace Halden.Release.Tests;

/// <summary>The checkout's release key pair, as the build made it.</summary>
internal static class DevelopmentKey
{
    public static string PrivateKeyPath { get; } = typeof(DevelopmentKey).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ReleasePrivateKey").Value!;

    public static ECDsa LoadPrivate()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(PrivateKeyPath));
        return key;
    }
}
