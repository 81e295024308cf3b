using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>The MD5 digest, for message checksums; not for secrets or passwords.</summary>
public static class Md5
{
    /// <summary>The 16-byte digest of the bytes.</summary>
    public static byte[] Hash(ReadOnlySpan<byte> data) => MD5.HashData(data);

    /// <summary>The digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string HexOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
