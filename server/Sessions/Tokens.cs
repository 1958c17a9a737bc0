using System.Security.Cryptography;
using System.Text;

namespace Server.Sessions;

/// <summary>Random tokens of 128 bits, and the hashes under which they are stored, so the database holds no usable secret.</summary>
internal static class Tokens
{
    public static string New()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>A 16-hex-digit id, the form the service's player and entity ids take.</summary>
    public static string NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToHexString(bytes);
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static string HashText(string token) => Convert.ToHexString(Hash(token));
}
