namespace FileCodec.CodecFilter;

/// <summary>
/// The stored form of the codec keys, mapped to JSON by member name. Members left out keep the
/// built-in values.
/// </summary>
[Serializable]
public sealed class CodecSettingsRecord
{
    public int xorKey = CodecSettings.DefaultXorKey;

    public string aesKeySentence = CodecSettings.DefaultAesKeySentence;

    public string aesIvSentence = CodecSettings.DefaultAesIvSentence;

    /// <exception cref="ArgumentException">A key byte outside 0-255 or an empty text.</exception>
    public CodecSettings ToSettings(Func<string>? productName = null, Action<string>? log = null, Action<string>? logError = null)
    {
        if (xorKey is < 0 or > byte.MaxValue)
            throw new ArgumentException($"xorKey must lie in 0-255, not {xorKey}", nameof(xorKey));
        return new CodecSettings
        {
            XorKey = (byte)xorKey,
            AesKeySentence = aesKeySentence,
            AesIvSentence = aesIvSentence,
            ProductName = productName ?? (static () => string.Empty),
            Log = log ?? CodecSettings.TraceLine,
            LogError = logError ?? CodecSettings.TraceError,
        };
    }
}
