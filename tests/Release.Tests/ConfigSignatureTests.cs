/*
 * Signs fixed bytes with one key and checks which keys and which altered inputs Verify accepts.
 * Verify takes no key argument: it depends on the static ConfigSignature.TrustedKey, where null
 * means the packaged key that pairs with the checkout's private key. Dispose sets the static back
 * to null, so a key assigned in one test does not decide the result of the next.
 */
using System.Security.Cryptography;
using Halden.Boot.Signing;

namespace Halden.Release.Tests;

public sealed class ConfigSignatureTests : IDisposable
{
    private static readonly byte[] s_stored = "encoded config bytes"u8.ToArray();

    public void Dispose() => ConfigSignature.TrustedKey = null;

    [Fact]
    public void BuildKeyPairSignatureVerifiesAgainstPackagedKeyAndNoFlippedByteDoes()
    {
        ConfigSignature.TrustedKey = null;
        using ECDsa privateKey = DevelopmentKey.LoadPrivate();
        byte[] signature = ConfigSignature.Sign(s_stored, privateKey);

        Assert.Equal(ConfigSignature.SignatureLength, signature.Length);
        Assert.True(ConfigSignature.Verify(s_stored, signature));
        for (int i = 0; i < s_stored.Length; i++)
        {
            byte[] data = (byte[])s_stored.Clone();
            data[i] ^= 0x01;
            Assert.False(ConfigSignature.Verify(data, signature));
        }
        // Steps of 7 sample the signature from end to end: for 64 bytes, i takes 0, 7 and so on up
        // to 63, the last byte.
        for (int i = 0; i < signature.Length; i += 7)
        {
            byte[] bad = (byte[])signature.Clone();
            bad[i] ^= 0x80;
            Assert.False(ConfigSignature.Verify(s_stored, bad));
        }
    }

    [Fact]
    public void RefusesOtherKeysAndMalformedSignatures()
    {
        using ECDsa stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] strangers = ConfigSignature.Sign(s_stored, stranger);
        Assert.False(ConfigSignature.Verify(s_stored, strangers));

        using ECDsa privateKey = DevelopmentKey.LoadPrivate();
        byte[] good = ConfigSignature.Sign(s_stored, privateKey);
        // One byte short, one byte long and empty: a wrong length must give false, not an
        // exception.
        Assert.False(ConfigSignature.Verify(s_stored, good.AsSpan(0, 63)));
        Assert.False(ConfigSignature.Verify(s_stored, [.. good, 0]));
        Assert.False(ConfigSignature.Verify(s_stored, []));

        // An assigned key replaces the packaged one rather than joining it, so the two verdicts
        // swap.
        ConfigSignature.TrustedKey = stranger;
        Assert.True(ConfigSignature.Verify(s_stored, strangers));
        Assert.False(ConfigSignature.Verify(s_stored, good));
    }
}
