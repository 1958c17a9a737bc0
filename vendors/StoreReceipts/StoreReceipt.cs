using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vendors.StoreReceipts;

/// <summary>
/// What the platform store says it was paid for: one transaction of one product by one player, at a moment. The
/// store signs the payload's exact bytes with its ECDSA P-256 key (SHA-256, r and s of 32 bytes each); whoever holds
/// its public key can tell a receipt it issued from one made up or changed. Written as
/// <c>base64url(payload JSON) "." base64url(signature)</c>.
/// </summary>
public sealed record StoreReceipt(string TransactionId, string ProductId, string PlayerId, DateTimeOffset PurchasedAt)
{
    /// <summary>No receipt of this store is longer; a longer text is refused unread.</summary>
    public const int MaxLength = 2048;

    /// <summary>The payload as the store signs it.</summary>
    public byte[] Payload()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("transactionId", TransactionId);
            writer.WriteString("productId", ProductId);
            writer.WriteString("playerId", PlayerId);
            writer.WriteString("purchasedAt", PurchasedAt.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The receipt in <paramref name="text"/> when the key's owner signed exactly it, else null with the reason (a
    /// line for the log; the caller is told only that the receipt is not valid).
    /// </summary>
    public static StoreReceipt? Verify(string? text, ECDsa publicKey, out string reason)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        reason = "";
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
            return Refuse($"a receipt is 1 to {MaxLength} characters", out reason);
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot != text.LastIndexOf('.') || !TryDecode(text[..dot], out var payload) || !TryDecode(text[(dot + 1)..], out var signature))
            return Refuse("the receipt is not two base64url parts joined by '.'", out reason);
        if (!publicKey.VerifyData(payload, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            return Refuse("the store's signature does not match", out reason);
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Refuse("the signed payload is not an object", out reason);
            if (Text(root, "transactionId") is not { } transaction || Text(root, "productId") is not { } product || Text(root, "playerId") is not { } player
                || Text(root, "purchasedAt") is not { } at
                || !DateTimeOffset.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var purchasedAt))
                return Refuse("the signed payload lacks a field", out reason);
            return new StoreReceipt(transaction, product, player, purchasedAt);
        }
        catch (JsonException)
        {
            return Refuse("the signed payload is not JSON", out reason);
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 and <= 256 } text ? text : null;

    private static StoreReceipt? Refuse(string why, out string reason)
    {
        reason = why;
        return null;
    }

    internal static string Encode(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryDecode(string part, out byte[] bytes)
    {
        bytes = [];
        if (part.Length == 0 || part.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
            return false;
        var padded = part.Replace('-', '+').Replace('_', '/') + new string('=', (4 - part.Length % 4) % 4);
        try
        {
            bytes = Convert.FromBase64String(padded);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

/// <summary>The store's side: signs receipts with its private key.</summary>
public sealed class StoreReceiptSigner : IDisposable
{
    private readonly ECDsa key;

    public StoreReceiptSigner(ECDsa privateKey) => key = privateKey ?? throw new ArgumentNullException(nameof(privateKey));

    /// <summary>The receipt's text: its payload and the store's signature of it.</summary>
    public string Sign(StoreReceipt receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        var payload = receipt.Payload();
        var signature = key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return StoreReceipt.Encode(payload) + "." + StoreReceipt.Encode(signature);
    }

    /// <summary>The public key that checks this signer's receipts, as PEM.</summary>
    public string PublicKeyPem() => key.ExportSubjectPublicKeyInfoPem();

    public void Dispose() => key.Dispose();
}

/// <summary>Store keys as PEM files: the signer's private key made once where it is kept, a public key read for checking.</summary>
public static class StoreKeys
{
    /// <summary>The private key in <paramref name="path"/>, made (P-256, PKCS#8 PEM, readable by the owner only) when
    /// the file is missing. A file that is there but holds no key throws <see cref="InvalidDataException"/>: a new key
    /// would leave every receipt signed with the old one unverifiable.</summary>
    public static ECDsa LoadOrCreatePrivate(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
            return Read(path, isPrivate: true);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temporary, options))
        using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        // Two starts making a key at once: the first one moved into place wins, and both use it.
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
            key.Dispose();
            return Read(path, isPrivate: true);
        }
        return key;
    }

    /// <summary>The public key of a PEM file ("PUBLIC KEY", or a private key whose public half is taken).</summary>
    public static ECDsa LoadPublic(string path) => Read(path, isPrivate: false);

    private static ECDsa Read(string path, bool isPrivate)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The store key '{path}' cannot be read: {e.Message}", e);
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(text);
            if (key.KeySize != 256)
                throw new InvalidDataException($"The store key '{path}' is not a P-256 key.");
            if (isPrivate)
                key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"The store key '{path}' holds no {(isPrivate ? "private" : "public")} ECDSA key in PEM: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
