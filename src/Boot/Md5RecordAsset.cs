namespace Halden.Boot;

/// <summary>The packaged record of digest names and the plain names they stand for, index by index.</summary>
[Serializable]
public sealed class Md5RecordAsset
{
    public string[]? md5s;

    public string[]? originalStrs;

    /// <summary>The plain name recorded for <paramref name="md5"/>; a digest not in the record maps to itself.</summary>
    public string GetOriginalStr(string md5)
    {
        if (md5s is not { Length: > 0 } || originalStrs is not { Length: > 0 }) return md5;
        for (int i = 0; i < md5s.Length; i++)
        {
            if (string.Equals(md5s[i], md5, StringComparison.Ordinal) && i < originalStrs.Length)
                return originalStrs[i];
        }
        return md5;
    }
}
