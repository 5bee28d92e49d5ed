using System.Security.Cryptography;
using System.Text;

namespace FileCodec.CodecFilter;

/// <summary>MD5 digests as 32 lowercase hex digits.</summary>
public static class Md5CodecTool
{
    /// <summary>Digest of the content of the file at <paramref name="source"/>.</summary>
    public static string MD5(string source)
    {
        using FileStream file = File.OpenRead(source);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(file));
    }

    /// <summary>Digest of the UTF-8 bytes of <paramref name="str"/>.</summary>
    public static string MD5Str(string str) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(str)));

    public static string MD5File(string file)
    {
        try
        {
            return MD5(file);
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }
}
