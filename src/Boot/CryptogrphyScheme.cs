using System.Globalization;
using FileCodec.CodecFilter;
using PalluxEngine.App;
using PalluxEngine.Resources;

namespace Halden.Boot;

/// <summary>
/// The configured chain descriptor of staged files, read once from the packaged resources, and the
/// decoding and encoding of byte arrays through its chain. A descriptor of 0 means files are stored plain.
/// </summary>
public sealed class CryptogrphyScheme
{
    public static readonly CryptogrphyScheme Instance = new();

    private ulong eigenvalue;
    private bool eigenvalueSatus;
    private readonly string shortPath = HotMain.RuntimeFolder + "/CodecEigenvalue";

    internal CryptogrphyScheme()
    {
    }

    /// <summary>True when a codec chain is configured.</summary>
    public bool AnyConfusion
    {
        get
        {
            LoadEigenvalue();
            return eigenvalue != 0;
        }
    }

    /// <summary>Source file of the descriptor resource in the project, for tools that write it.</summary>
    public string CodecEigenvaluePath => Path.Combine(AppInfo.DataPath, shortPath + ".txt");

    private string resLoadPath => HotMain.ResourceName(shortPath);

    /// <summary>Decodes through the configured chain; the caller's array is never altered.</summary>
    public byte[]? Decrypt(byte[]? bytes)
    {
        LoadEigenvalue();
        if (eigenvalue == 0 || bytes is null) return bytes;
        var factory = new CodecFactory();
        factory.InitByEigenvalues(eigenvalue);
        if (factory.Codec is null) return bytes;
        return factory.Codec.Decode((byte[])bytes.Clone()) ?? bytes;
    }

    /// <summary>Encodes through the configured chain; the caller's array is never altered.</summary>
    public byte[]? Encrypt(byte[]? bytes)
    {
        LoadEigenvalue();
        if (eigenvalue == 0 || bytes is null) return bytes;
        var factory = new CodecFactory();
        factory.ReverseEigenvalue(eigenvalue);
        if (factory.Codec is null) return bytes;
        return factory.Codec.Encode((byte[])bytes.Clone()) ?? bytes;
    }

    /// <summary>Drops the descriptor read, so the next use reads the packaged resource again.</summary>
    internal void Forget()
    {
        eigenvalue = 0;
        eigenvalueSatus = false;
    }

    private void LoadEigenvalue()
    {
        if (eigenvalueSatus) return;
        // Codecs read their keys and log sinks when made, so these go in before the registry makes any.
        CodecSettings.Current = CodecSettingsResource.Load();
        CodecFactory.InitCodecDic();
        TextResource? text = PackagedResources.LoadText(resLoadPath);
        if (text is not null && ulong.TryParse(text.Text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out ulong value))
            eigenvalue = value;
        eigenvalueSatus = true;
    }
}
