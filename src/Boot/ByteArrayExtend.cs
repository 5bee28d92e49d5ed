using System.Security.Cryptography;

namespace Halden.Boot;

public static class ByteArrayExtend
{
    /// <summary>The MD5 digest of <paramref name="buffer"/> as 32 lowercase hex digits.</summary>
    public static string ToMD5(this byte[] buffer) => Convert.ToHexStringLower(MD5.HashData(buffer));
}
