/*
 * Encoding and decoding share one XOR pass, using a key copied from the settings at construction,
 * so a codec keeps its key for life.
 */
namespace FileCodec.CodecFilter;

/// <summary>Scrambles the leading bytes in place with one key byte; its own inverse.</summary>
public sealed class XorCodec : BaseCodec
{
    public const int CodecHeader = 256;

    public XorCodec() : this(CodecSettings.Current)
    {
    }

    public XorCodec(CodecSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Key = settings.XorKey;
    }

    public byte Key { get; }

    public override int Id => (int)CodecEnum.CodecXor;

    public override string Desc => "xor";

    protected override byte[]? DecodeBytes(byte[]? bytes) => Scramble(bytes);

    protected override byte[]? EncodeBytes(byte[]? bytes) => Scramble(bytes);

    /// <summary>
    /// Changes the caller's own array and returns that same array.
    /// </summary>
    private byte[]? Scramble(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return bytes;
        // Of 300 bytes, the first 256 change and the last 44 stay as they are.
        int n = Math.Min(bytes.Length, CodecHeader);
        byte key = Key;
        for (int i = 0; i < n; i++)
            bytes[i] ^= key;
        return bytes;
    }
}
