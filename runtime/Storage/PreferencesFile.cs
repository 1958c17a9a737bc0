using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Runtime.Storage;

/// <summary>One typed preferences value.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float);

internal enum PreferenceKind
{
    String,
    Int,
    Float,
}

/// <summary>
/// The preferences file: a header line "HALVESSA-PREFS 1 sha256:HEX LENGTH" and a JSON body mapping each key to
/// {"s": text}, {"i": integer} or {"f": number}. The header's checksum and length cover the body, so a truncated or
/// altered file is recognised.
/// </summary>
internal static class PreferencesFile
{
    private const string Magic = "HALVESSA-PREFS";
    private const int Version = 1;

    public static byte[] Encode(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var body = new MemoryStream();
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.String:
                        writer.WriteString("s", value.Text);
                        break;
                    case PreferenceKind.Int:
                        writer.WriteNumber("i", value.Int);
                        break;
                    default:
                        if (float.IsFinite(value.Float))
                            writer.WriteNumber("f", value.Float);
                        else
                            writer.WriteString("f", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        var bodyBytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        var header = Encoding.ASCII.GetBytes($"{Magic} {Version} sha256:{Convert.ToHexStringLower(SHA256.HashData(bodyBytes))} {bodyBytes.Length}\n");
        var file = new byte[header.Length + bodyBytes.Length];
        header.CopyTo(file, 0);
        bodyBytes.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>Reads a file; false with the reason when it is not a whole, unaltered preferences file.</summary>
    public static bool TryDecode(byte[] file, out Dictionary<string, PreferenceValue> entries, out string? problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var newline = Array.IndexOf(file, (byte)'\n');
        if (newline < 0 || newline > 200)
        {
            problem = file.Length == 0 ? "the file is empty" : "the header line is missing";
            return false;
        }
        var header = Encoding.ASCII.GetString(file, 0, newline).Split(' ');
        if (header.Length != 4 || header[0] != Magic || !header[2].StartsWith("sha256:", StringComparison.Ordinal)
            || !int.TryParse(header[3], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
        {
            problem = "the header line is not a preferences header";
            return false;
        }
        if (header[1] != Version.ToString(CultureInfo.InvariantCulture))
        {
            problem = $"the file has format version {header[1]}, this build reads {Version}";
            return false;
        }
        var body = file.AsSpan(newline + 1);
        if (body.Length != length)
        {
            problem = body.Length < length ? $"the file is truncated ({body.Length} of {length} body bytes)" : "the file has bytes after its body";
            return false;
        }
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), header[2]["sha256:".Length..], StringComparison.Ordinal))
        {
            problem = "the checksum does not match the content";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(file.AsMemory(newline + 1));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the body is not a JSON object";
                return false;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
                if (TryReadValue(entry.Value, out var value))
                    entries[entry.Name] = value;
        }
        catch (JsonException e)
        {
            problem = $"the body is not valid JSON: {e.Message}";
            return false;
        }
        problem = null;
        return true;
    }

    // Entries of a kind this build does not know (from a newer build) are skipped rather than failing the file.
    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
            return false;
        if (element.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
        {
            value = new PreferenceValue(PreferenceKind.String, s.GetString(), 0, 0);
            return true;
        }
        if (element.TryGetProperty("i", out var i) && i.TryGetInt32(out var integer))
        {
            value = new PreferenceValue(PreferenceKind.Int, null, integer, 0);
            return true;
        }
        if (element.TryGetProperty("f", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var number))
            {
                value = new PreferenceValue(PreferenceKind.Float, null, 0, number);
                return true;
            }
            if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
            {
                value = new PreferenceValue(PreferenceKind.Float, null, 0, number);
                return true;
            }
        }
        return false;
    }
}
