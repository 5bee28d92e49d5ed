using System.Security.Cryptography;
using System.Text;

namespace FileCodec.CodecFilter;

/// <summary>
/// AES-256, CBC, PKCS#7, with a fixed key and IV derived from the configured texts. Failures are
/// logged and answered with an empty array rather than raised.
/// </summary>
public sealed class AesCodec : BaseCodec
{
    private const int BlockLength = 16;

    private readonly string s_Key;
    private int m_KeyLength;
    private byte[]? m_KeyBytes;
    private readonly string s_Vector;
    private int m_IVLength;
    private byte[]? m_IVBytes;
    private Aes? m_aes;

    private readonly Action<string> _logError;

    public AesCodec() : this(CodecSettings.Current)
    {
    }

    public AesCodec(CodecSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string productName = settings.ProductName() ?? string.Empty;
        s_Key = settings.AesKeySentence + productName;
        s_Vector = settings.AesIvSentence + productName;
        _logError = settings.LogError;
    }

    public override int Id => (int)CodecEnum.CodecAes;

    public override string Desc => "aes";

    private byte[] KeyBytes => m_KeyBytes ??= Repeat(s_Key, m_KeyLength);

    private byte[] IVBytes => m_IVBytes ??= Repeat(s_Vector, m_IVLength);

    private Aes AesInstance
    {
        get
        {
            if (m_aes is not null) return m_aes;
            Aes aes = Aes.Create();
            m_KeyLength = aes.KeySize / 8;
            m_IVLength = aes.BlockSize / 8;
            aes.Key = KeyBytes;
            aes.IV = IVBytes;
            aes.Mode = CipherMode.CBC;
            return m_aes = aes;
        }
    }

    protected override byte[]? EncodeBytes(byte[]? originalBuffer)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(originalBuffer);
            Aes aes = AesInstance;
            return aes.EncryptCbc(originalBuffer, IVBytes, aes.Padding);
        }
        catch (Exception e)
        {
            _logError($"AesCodec.EncodeBytes fail: {e.GetType().Name}: {e.Message}");
            return [];
        }
    }

    protected override byte[]? DecodeBytes(byte[]? originalBuffer)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(originalBuffer);
            return Decrypt(AesInstance, IVBytes, originalBuffer);
        }
        catch (Exception e)
        {
            _logError($"AesCodec.DecodeBytes fail: {e.GetType().Name}: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Decrypts into one exactly sized array: CBC lets the last block be decrypted on its own (its
    /// IV is the block before it), which gives the padded length before the rest is decrypted.
    /// </summary>
    private static byte[] Decrypt(Aes aes, byte[] iv, byte[] cipher)
    {
        // The platform's decryptor finishes an empty input with an empty result.
        if (cipher.Length == 0) return [];
        if (cipher.Length % BlockLength != 0)
            throw new CryptographicException("The input data is not a complete block.");

        int lastStart = cipher.Length - BlockLength;
        ReadOnlySpan<byte> lastIv = lastStart == 0 ? iv : cipher.AsSpan(lastStart - BlockLength, BlockLength);
        Span<byte> tail = stackalloc byte[BlockLength];
        int tailLength = aes.DecryptCbc(cipher.AsSpan(lastStart), lastIv, tail, aes.Padding);

        byte[] plain = GC.AllocateUninitializedArray<byte>(lastStart + tailLength);
        if (lastStart > 0)
            aes.DecryptCbc(cipher.AsSpan(0, lastStart), iv, plain.AsSpan(0, lastStart), PaddingMode.None);
        tail[..tailLength].CopyTo(plain.AsSpan(lastStart));
        CryptographicOperations.ZeroMemory(tail);
        return plain;
    }

    private static byte[] Repeat(string text, int length)
    {
        byte[] source = Encoding.UTF8.GetBytes(text);
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
            bytes[i] = source[i % source.Length];
        return bytes;
    }
}
