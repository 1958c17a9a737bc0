/*
 * Gives PackManifest.Parse and PackCatalog.Parse their member checks. Format, Id, Version and
 * Sha256 fetch their value through Member, which settles presence and kind, and then test the
 * value itself. The where argument names the source and at the place inside it, such as
 * "files[2]", with "$" for the root. Failures are thrown as InvalidDataException, which passes
 * through the parsers' JsonException handlers unchanged.
 */
using System.Text.Json;

namespace Runtime.Content.Packs;

/// <summary>The checks shared by the manifest and catalog readers, each failing with the file and member named.</summary>
internal static class PackJson
{
    public static JsonElement Object(JsonElement element, string where, string at) =>
        element.ValueKind == JsonValueKind.Object ? element : throw new InvalidDataException($"{where}: {at} must be an object.");

    /// <summary>
    /// An explicit null counts as present and fails on its kind, not as a missing member.
    /// </summary>
    public static JsonElement Member(JsonElement owner, string name, JsonValueKind kind, string where, string at = "$")
    {
        if (!owner.TryGetProperty(name, out var value))
            throw new InvalidDataException($"{where}: {at} has no \"{name}\".");
        if (value.ValueKind != kind)
            throw new InvalidDataException($"{where}: {at}.{name} must be {kind.ToString().ToLowerInvariant()}, not {value.ValueKind.ToString().ToLowerInvariant()}.");
        return value;
    }

    /// <summary>
    /// Both parsers call this before reading other members, so another format is reported as such
    /// and not as a missing member.
    /// </summary>
    public static void Format(JsonElement root, string where)
    {
        var format = Member(root, "format", JsonValueKind.Number, where);
        if (!format.TryGetInt32(out var value) || value != PackManifest.CurrentFormat)
            throw new InvalidDataException($"{where}: format {format.GetRawText()} is not one this build reads ({PackManifest.CurrentFormat}).");
    }

    /// <summary>A pack id: letters, digits, '-' and '_', at most 64, so it can name a file.</summary>
    public static string Id(JsonElement owner, string name, string where, string at = "$")
    {
        var id = Member(owner, name, JsonValueKind.String, where, at).GetString()!;
        return IsId(id) ? id : throw new InvalidDataException($"{where}: {at}.{name} '{id}' may hold only letters, digits, '-' and '_' (at most 64).");
    }

    /// <summary>
    /// Leaving out '.' and path separators keeps "&lt;id&gt;-&lt;version&gt;.zip" a single file
    /// name; 64 characters pass, 65 or none fail.
    /// </summary>
    public static bool IsId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Refuses 0, 1.5 and 3000000000, the last because it overflows an int.
    /// </summary>
    public static int Version(JsonElement owner, string where, string at = "$")
    {
        var version = Member(owner, "version", JsonValueKind.Number, where, at);
        return version.TryGetInt32(out var value) && value >= 1
            ? value
            : throw new InvalidDataException($"{where}: {at}.version must be a whole number from 1, not {version.GetRawText()}.");
    }

    /// <summary>
    /// Upper-case digits are refused because PackFetch compares this text exactly with a lower-case
    /// hash.
    /// </summary>
    public static string Sha256(JsonElement owner, string where, string at)
    {
        var hash = Member(owner, "sha256", JsonValueKind.String, where, at).GetString()!;
        return hash.Length == 64 && hash.All(char.IsAsciiHexDigitLower)
            ? hash
            : throw new InvalidDataException($"{where}: {at}.sha256 must be 64 lower-case hex digits, not '{hash}'.");
    }
}
