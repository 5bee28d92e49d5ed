using System.Security.Cryptography;
using PalluxEngine.Logging;
using PalluxEngine.Resources;

namespace Halden.Boot.Signing;

/// <summary>
/// Detached signature of a stored (encoded) config.json: ECDSA P-256 over SHA-256, 64 raw bytes (r then s), in a
/// file named after the stored config file plus <see cref="Extension"/>, beside it in every root.
/// </summary>
public static class ConfigSignature
{
    public const string Extension = ".sig";

    /// <summary>Length of a signature in the IEEE P1363 form: r and s, 32 bytes each.</summary>
    public const int SignatureLength = 64;

    private const string shortPath = HotMain.RuntimeFolder + "/ReleasePublicKey";

    private static readonly Lock s_gate = new();
    private static ECDsa? s_trustedKey;
    private static bool s_loaded;

    /// <summary>Packaged text resource holding the trusted public key as PEM.</summary>
    public static string ResourceName => HotMain.ResourceName(shortPath);

    /// <summary>
    /// The key signatures are checked against: by default the packaged public key, read once at first use.
    /// Setting null goes back to the packaged key, read again at the next use.
    /// </summary>
    public static ECDsa? TrustedKey
    {
        get
        {
            lock (s_gate)
            {
                if (!s_loaded)
                {
                    s_trustedKey = LoadPackagedKey();
                    s_loaded = true;
                }
                return s_trustedKey;
            }
        }
        set
        {
            lock (s_gate)
            {
                s_trustedKey = value;
                s_loaded = value is not null;
            }
        }
    }

    /// <summary>True only when <paramref name="signature"/> is a signature of exactly these bytes by the trusted key.</summary>
    public static bool Verify(ReadOnlySpan<byte> storedBytes, ReadOnlySpan<byte> signature)
    {
        if (signature.Length != SignatureLength || TrustedKey is not { } key) return false;
        try
        {
            return key.VerifyData(storedBytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            // A key of another curve or kind cannot have made a P-256 signature.
            return false;
        }
    }

    public static byte[] Sign(ReadOnlySpan<byte> storedBytes, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        return privateKey.SignData(storedBytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    private static ECDsa? LoadPackagedKey()
    {
        TextResource? pem = PackagedResources.LoadText(ResourceName);
        if (pem is null)
        {
            LogStream.Error("com.trelwick.lum ConfigSignature no packaged public key, every config.json is refused");
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem.Text);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            LogStream.Error($"com.trelwick.lum ConfigSignature packaged public key unusable ({e.GetType().Name}), every config.json is refused");
            return null;
        }
    }
}
