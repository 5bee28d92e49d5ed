using System.Diagnostics;

namespace FileCodec.CodecFilter;

/// <summary>
/// The keys of the scrambler and the AES codec, the product name that completes the AES texts, and
/// where codec messages go. Codecs created by the registry read <see cref="Current"/> when they are
/// constructed: the host installs its settings before it builds any chain, and a tool that needs
/// other keys for one job scopes them with <see cref="Use"/>.
/// </summary>
public sealed class CodecSettings
{
    public const byte DefaultXorKey = 0xA7;

    public const string DefaultAesKeySentence = "Chalk the cue, aim low, and let the cue ball do the talking";

    public const string DefaultAesIvSentence = "Seven balls down, one to go; the black waits by the pocket";

    private static CodecSettings s_current = new();
    private static readonly AsyncLocal<CodecSettings?> s_scoped = new();

    private readonly string _aesKeySentence = DefaultAesKeySentence;
    private readonly string _aesIvSentence = DefaultAesIvSentence;

    /// <summary>
    /// The settings read by codecs made through their parameterless constructors: those of the
    /// innermost <see cref="Use"/> scope of this flow, else the process-wide ones that setting this installs.
    /// </summary>
    public static CodecSettings Current
    {
        get => s_scoped.Value ?? Volatile.Read(ref s_current);
        set => Volatile.Write(ref s_current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Makes <paramref name="settings"/> current for this flow until the scope is disposed.</summary>
    public static Scope Use(CodecSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var scope = new Scope(s_scoped.Value);
        s_scoped.Value = settings;
        return scope;
    }

    public byte XorKey { get; init; } = DefaultXorKey;

    public string AesKeySentence
    {
        get => _aesKeySentence;
        init => _aesKeySentence = RequireText(value, nameof(AesKeySentence));
    }

    public string AesIvSentence
    {
        get => _aesIvSentence;
        init => _aesIvSentence = RequireText(value, nameof(AesIvSentence));
    }

    /// <summary>Read when an AES codec is made; appended to both AES texts.</summary>
    public Func<string> ProductName { get; init; } = static () => string.Empty;

    /// <summary>Ordinary-severity messages (registry scan); by default a <see cref="Trace"/> line.</summary>
    public Action<string> Log { get; init; } = TraceLine;

    /// <summary>Error-severity messages (AES failures), by default a <see cref="Trace"/> error. Never given key material.</summary>
    public Action<string> LogError { get; init; } = TraceError;

    internal static void TraceLine(string message) => Trace.WriteLine(message);

    internal static void TraceError(string message) => Trace.TraceError(message);

    // The key and IV repeat their text to the cipher's lengths, so an empty text has nothing to repeat.
    private static string RequireText(string? value, string name) =>
        string.IsNullOrEmpty(value) ? throw new ArgumentException($"{name} must not be empty", name) : value;

    public readonly struct Scope : IDisposable
    {
        private readonly CodecSettings? _outer;

        internal Scope(CodecSettings? outer) => _outer = outer;

        public void Dispose() => s_scoped.Value = _outer;
    }
}
