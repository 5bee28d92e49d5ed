/*
 * Checks that a configuration signature holds only for the signed bytes and the trusted key. With
 * TrustedKey null, Verify uses the packaged public key, which pairs with the key from
 * DevelopmentKey. TrustedKey is static, so Dispose resets it for later tests.
 */
using System.Security.Cryptography;
using Halden.Boot.Signing;

namespace Halden.Release.Tests;

public sealed class ConfigSignatureTests : IDisposable
{
    private static readonly byte[] Stored = "encoded config bytes"u8.ToArray();

    public void Dispose() => ConfigSignature.TrustedKey = null;

    [Fact]
    public void BuildKeyPair_SignatureVerifiesAgainstPackagedKey_AndNoFlippedByteDoes()
    {
        ConfigSignature.TrustedKey = null;
        using ECDsa privateKey = DevelopmentKey.LoadPrivate();
        byte[] signature = ConfigSignature.Sign(Stored, privateKey);

        Assert.Equal(ConfigSignature.SignatureLength, signature.Length);
        Assert.True(ConfigSignature.Verify(Stored, signature));
        for (int i = 0; i < Stored.Length; i++)
        {
            byte[] data = (byte[])Stored.Clone();
            data[i] ^= 0x01;
            Assert.False(ConfigSignature.Verify(data, signature));
        }
        // Samples every seventh byte; for 64 bytes that is 0, 7 and so on up to 63, so both ends
        // are covered.
        for (int i = 0; i < signature.Length; i += 7)
        {
            byte[] bad = (byte[])signature.Clone();
            bad[i] ^= 0x80;
            Assert.False(ConfigSignature.Verify(Stored, bad));
        }
    }

    [Fact]
    public void RefusesOtherKeysAndMalformedSignatures()
    {
        using ECDsa stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Well formed and made over the same bytes, so only the key can cause the refusal.
        byte[] strangers = ConfigSignature.Sign(Stored, stranger);
        Assert.False(ConfigSignature.Verify(Stored, strangers));

        using ECDsa privateKey = DevelopmentKey.LoadPrivate();
        byte[] good = ConfigSignature.Sign(Stored, privateKey);
        Assert.False(ConfigSignature.Verify(Stored, good.AsSpan(0, 63)));
        Assert.False(ConfigSignature.Verify(Stored, [.. good, 0]));
        Assert.False(ConfigSignature.Verify(Stored, []));

        // Setting a key replaces the packaged one instead of adding to it, so the formerly good
        // signature now fails.
        ConfigSignature.TrustedKey = stranger;
        Assert.True(ConfigSignature.Verify(Stored, strangers));
        Assert.False(ConfigSignature.Verify(Stored, good));
    }
}
