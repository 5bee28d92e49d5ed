using System.Text;
using PalluxEngine.Events;

namespace Halden.Boot;

/// <summary>Digest names of staged files, and the way back to plain names.</summary>
public static class StringExtend
{
    private static Action<string, string>? s_convertToMD5;
    private static Func<string, string>? s_convertToOriginal;

    /// <summary>Told (digest, plain) about every digest made by <see cref="ConvertToMD5"/>.</summary>
    public static event Action<string, string>? ConvertToMD5Event
    {
        add => AtomicHandlers.Add(ref s_convertToMD5, value);
        remove => AtomicHandlers.Remove(ref s_convertToMD5, value);
    }

    /// <summary>Maps a digest name to its plain name; with several registered, the last one answers.</summary>
    public static event Func<string, string>? ConvertToOriginalEvent
    {
        add => AtomicHandlers.Add(ref s_convertToOriginal, value);
        remove => AtomicHandlers.Remove(ref s_convertToOriginal, value);
    }

    /// <summary>The digest name of <paramref name="str"/> when a codec chain is configured, else <paramref name="str"/>.</summary>
    public static string MD5Str(this string str) => MD5Str(str, CryptogrphyScheme.Instance);

    internal static string MD5Str(string str, CryptogrphyScheme scheme) =>
        scheme.AnyConfusion ? ConvertToMD5(str) : str;

    /// <summary>The digest name of <paramref name="str"/>: MD5 of its UTF-8 bytes.</summary>
    public static string ConvertToMD5(this string str)
    {
        string digest = Encoding.UTF8.GetBytes(str).ToMD5();
        AtomicHandlers.Read(ref s_convertToMD5)?.Invoke(digest, str);
        return digest;
    }

    /// <summary>The plain name for a digest name, or null when no reverse map is registered.</summary>
    public static string? ReverseMD5(this string md5) => AtomicHandlers.Read(ref s_convertToOriginal)?.Invoke(md5);

    /// <summary>Drops every subscriber of both events.</summary>
    internal static void Forget()
    {
        Volatile.Write(ref s_convertToMD5, null);
        Volatile.Write(ref s_convertToOriginal, null);
    }

    public static string RelativeAssetPath2FilePath(string assetPath) => assetPath;
}
