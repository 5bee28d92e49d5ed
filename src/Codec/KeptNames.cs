using System.Diagnostics.CodeAnalysis;

// Field names fixed by the documented contract keep their spelling; the naming rules skip exactly these.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.m_IVBytes", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.m_IVLength", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.m_KeyBytes", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.m_KeyLength", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.m_aes", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.s_Key", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.AesCodec.s_Vector", Justification = "documented name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:FileCodec.CodecFilter.CodecFactory._iCodecs", Justification = "documented name")]
