/*
 * Parses JSON asset files and reads typed values from them, turning wrong content into an
 * InvalidDataException that names the file and the place in it. Callers start with Root, use
 * CheckKeys to refuse unexpected keys, then read values. The readers that take a key treat an
 * absent key as optional, but a key holding the wrong type, explicit null included, is an error.
 * Numbers and Colour take a value already looked up together with its location text, so they also
 * serve nested entries.
 */
using System.Globalization;
using System.Text.Json;
using Runtime.Rendering;

namespace Runtime.Content;

/// <summary>Small readers for the asset files that are JSON (materials, primitive meshes); errors name the file and key.</summary>
internal static class JsonReading
{
    public static JsonElement Root(string path, byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The other readers call EnumerateObject and TryGetProperty, which throw
            // InvalidOperationException on anything but an object, so other roots are refused
            // here.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path} at $: expected a JSON object.");
            // The document is disposed on return, and its elements become unusable with it. The
            // clone outlives it.
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON: {e.Message}", e);
        }
    }

    public static void CheckKeys(string path, JsonElement json, params string[] allowed)
    {
        // Names are compared exactly, so "Color" is refused where "color" is allowed. The first
        // unknown key ends the check.
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw new InvalidDataException($"{path} at $.{property.Name}: unknown key (expected one of {string.Join(", ", allowed)}).");
    }

    public static float Number(string path, JsonElement json, string key, float fallback)
    {
        if (!json.TryGetProperty(key, out var value))
            return fallback;
        return value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw new InvalidDataException($"{path} at $.{key}: expected a number.");
    }

    public static int Integer(string path, JsonElement json, string key, int fallback)
    {
        if (!json.TryGetProperty(key, out var value))
            return fallback;
        // TryGetInt32 fails on fractions and on values outside the int range, so 2.5 and
        // 3000000000 are both refused. The kind is tested first because the call throws on a
        // non-number.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : throw new InvalidDataException($"{path} at $.{key}: expected a whole number.");
    }

    public static string? Text(string path, JsonElement json, string key)
    {
        if (!json.TryGetProperty(key, out var value))
            return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new InvalidDataException($"{path} at $.{key}: expected text.");
    }

    public static float[] Numbers(string path, JsonElement value, string at, int min, int max)
    {
        // Both bounds are inclusive. The array test must come first, as GetArrayLength throws on
        // other kinds.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() >= min && value.GetArrayLength() <= max
            && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
            return value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        throw new InvalidDataException($"{path} at {at}: expected a list of {min}{(max > min ? $" to {max}" : "")} numbers.");
    }

    /// <summary>A colour as [r, g, b], [r, g, b, a] or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static Color Colour(string path, JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            var hex = text.StartsWith('#') ? text[1..] : "";
            if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                // Six digits are shifted up a byte to make room for full alpha: "#336699" becomes
                // 0x336699FF, which gives 0.2, 0.4, 0.6, 1.
                if (hex.Length == 6)
                    rgba = (rgba << 8) | 0xFF;
                return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            }
            throw new InvalidDataException($"{path} at {at}: '{text}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]).");
        }
        // List channels are used as written, without the division by 255 that hex digits get.
        // Alpha is 1 when only three are given.
        var n = Numbers(path, value, at, 3, 4);
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }
}
