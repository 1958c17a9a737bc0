/*
 * Turns the bytes of a request body into a list of module entries, or throws FormatException with
 * a message for the sender. Parse checks from the outside in: size, JSON, the entries array, its
 * length, then each entry through Member. The first thing that does not fit ends the reading, so
 * no partial report comes back. The endpoint answers the exception's message as status 400.
 */
using System.Text.Json;

namespace Server.Features.ModuleVersions;

/// <summary>A build's report of its module versions: {"entries": [{"moduleId", "version", "stream"}, ...]}.</summary>
public sealed record VersionReport(IReadOnlyList<VersionReport.Entry> Entries)
{
    /// <summary>
    /// The endpoint passes the same limit, 65536 bytes, to its body reader, so both refusals name
    /// one number.
    /// </summary>
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxEntries = 64;
    public const int MaxMemberLength = 128;

    public sealed record Entry(string ModuleId, string Version, string Stream);

    /// <summary>
    /// The order matters: Parse takes the values by position for the Entry constructor.
    /// </summary>
    private static readonly string[] Members = ["moduleId", "version", "stream"];

    /// <summary>Reads the body; <see cref="FormatException"/> names what does not fit.</summary>
    public static VersionReport Parse(ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyBytes)
            throw new FormatException($"The body is over {MaxBodyBytes} bytes.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body.ToArray());
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException because that is the type the endpoint catches for a body
            // that does not fit.
            throw new FormatException("The body is no JSON: " + e.Message);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("entries", out var entries))
                throw new FormatException("entries is missing.");
            if (entries.ValueKind != JsonValueKind.Array)
                throw new FormatException("entries must be an array.");
            if (entries.GetArrayLength() > MaxEntries)
                throw new FormatException($"entries holds over {MaxEntries} modules.");
            var read = new List<Entry>();
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                // Counted from zero, so the second entry is named entries[1] in messages.
                var at = $"entries[{index++}]";
                if (entry.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"{at} must be an object.");
                var values = Members.Select(name => Member(entry, at, name)).ToArray();
                read.Add(new Entry(values[0], values[1], values[2]));
            }
            return new VersionReport(read);
        }
    }

    private static string Member(JsonElement entry, string at, string name)
    {
        // A null or a number is reported as missing too, while an empty string passes.
        if (!entry.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new FormatException($"{at}.{name} is missing.");
        var text = value.GetString()!;
        if (text.Length > MaxMemberLength)
            throw new FormatException($"{at}.{name} is over {MaxMemberLength} characters.");
        return text;
    }
}
