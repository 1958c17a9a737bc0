using System.Text;

namespace Veltrane.Utility;

/// <summary>MD5 digests (RFC 1321) as 32 lower-case hexadecimal digits; used for configuration and patch ids, not for security.</summary>
public sealed class CryptographyUtility
{
    public static string MD5(string text) => MD5(Encoding.UTF8.GetBytes(text ?? ""));

    public static string MD5(byte[] data) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data ?? []));
}
