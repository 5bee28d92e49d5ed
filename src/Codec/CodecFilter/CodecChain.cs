namespace FileCodec.CodecFilter;

/// <summary>
/// The chain of a descriptor made under given codec settings, which the codecs read when the factory makes them.
/// The registry must be filled (<see cref="CodecFactory.InitCodecDic"/>); an unknown codec id fails as the factory does.
/// </summary>
public static class CodecChain
{
    /// <summary>The chain that encodes, its links in reverse order; null when the descriptor names none.</summary>
    public static ICodec? Encoder(ulong descriptor, CodecSettings settings) => Make(descriptor, settings, encoding: true);

    /// <summary>The chain that decodes; null when the descriptor names none.</summary>
    public static ICodec? Decoder(ulong descriptor, CodecSettings settings) => Make(descriptor, settings, encoding: false);

    private static ICodec? Make(ulong descriptor, CodecSettings settings, bool encoding)
    {
        var factory = new CodecFactory();
        using (CodecSettings.Use(settings))
        {
            if (encoding) factory.ReverseEigenvalue(descriptor);
            else factory.InitByEigenvalues(descriptor);
        }

        return factory.Codec;
    }
}
