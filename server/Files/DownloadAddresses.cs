using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Server.Storage;

namespace Server.Files;

/// <summary>The tokens inside download addresses: the entity, the file, the revision it was issued for and when it
/// expires, sealed with an HMAC under a key kept in the database. Nothing is stored per address, every instance
/// sharing the database honours every other's, and an address of a replaced file finds no bytes.</summary>
public sealed class DownloadAddresses
{
    private const string KeySetting = "download_address_key";
    private const int MaxTokenLength = 1024;

    private readonly byte[] key;
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public DownloadAddresses(IBackendStore store, TimeProvider time, TimeSpan lifetime)
    {
        key = Convert.FromBase64String(store.GetOrAddSetting(KeySetting, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))));
        this.time = time;
        this.lifetime = lifetime;
    }

    public sealed record Grant(string EntityId, string FileName, long Revision);

    public string Issue(string entityId, string fileName, long revision)
    {
        var expires = time.GetUtcNow().ToUnixTimeMilliseconds() + (long)lifetime.TotalMilliseconds;
        var payload = Encoding.UTF8.GetBytes(string.Join('\n', entityId, fileName, revision.ToString(CultureInfo.InvariantCulture), expires.ToString(CultureInfo.InvariantCulture)));
        return Base64Url(payload) + "." + Base64Url(Seal(payload));
    }

    /// <summary>The file a live, untampered token names; null for anything else.</summary>
    public Grant? Redeem(string token)
    {
        if (token.Length is 0 or > MaxTokenLength)
            return null;
        int dot = token.IndexOf('.');
        if (dot <= 0 || !TryBase64Url(token[..dot], out var payload) || !TryBase64Url(token[(dot + 1)..], out var seal))
            return null;
        if (!CryptographicOperations.FixedTimeEquals(seal, Seal(payload)))
            return null;
        var parts = Encoding.UTF8.GetString(payload).Split('\n');
        if (parts.Length != 4 || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var revision)
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
            return null;
        if (expires <= time.GetUtcNow().ToUnixTimeMilliseconds())
            return null;
        return new Grant(parts[0], parts[1], revision);
    }

    private byte[] Seal(byte[] payload) => HMACSHA256.HashData(key, payload).AsSpan(0, 16).ToArray();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        bytes = new byte[padded.Length];
        if (!Convert.TryFromBase64String(padded, bytes, out int written))
            return false;
        bytes = bytes[..written];
        return true;
    }
}
