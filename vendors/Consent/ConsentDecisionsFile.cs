using System.Text;
using System.Text.Json;

namespace Vendors.Consent;

/// <summary>
/// The player's legal decisions as the SDK keeps them on the device: one JSON file
/// {"version":1,"decisions":[{"templateId":"x","status":true,"decidedAt":"..."}]}, written through a temporary file
/// and a rename so a crash leaves the old or the new file, never half of one. A file that cannot be read is reported
/// and kept aside as "&lt;name&gt;.corrupt" when the next decision replaces it, so nothing is lost silently.
/// </summary>
public sealed class ConsentDecisionsFile
{
    public ConsentDecisionsFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>The decisions by template id; empty when there is no file. <paramref name="error"/> says why a file present could not be read.</summary>
    public IReadOnlyDictionary<string, ConsentDecision> Load(out string? error)
    {
        error = null;
        var decisions = new Dictionary<string, ConsentDecision>(StringComparer.Ordinal);
        if (!File.Exists(Path))
            return decisions;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Path, Encoding.UTF8));
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("decisions", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("the file holds no \"decisions\" array");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("templateId", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString())
                    || !item.TryGetProperty("status", out var status) || status.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new JsonException("a decision lacks its \"templateId\" text or its \"status\" boolean");
                var at = item.TryGetProperty("decidedAt", out var when) && when.ValueKind == JsonValueKind.String && when.TryGetDateTimeOffset(out var parsed)
                    ? parsed
                    : DateTimeOffset.MinValue;
                decisions[id.GetString()!] = new ConsentDecision(id.GetString()!, status.GetBoolean(), at);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = $"The consent decisions in {Path} cannot be read ({e.Message}); the player is asked again.";
            decisions.Clear();
        }
        return decisions;
    }

    /// <summary>Writes the decisions; throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when the file cannot be written.</summary>
    public void Save(IEnumerable<ConsentDecision> decisions)
    {
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        Load(out var unreadable);
        if (unreadable is not null && File.Exists(Path))
            File.Copy(Path, Path + ".corrupt", overwrite: true);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartArray("decisions");
            foreach (var decision in decisions)
            {
                writer.WriteStartObject();
                writer.WriteString("templateId", decision.TemplateId);
                writer.WriteBoolean("status", decision.Granted);
                writer.WriteString("decidedAt", decision.DecidedAt.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        var temporary = Path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(buffer.ToArray());
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, Path, overwrite: true);
    }
}

/// <summary>One service's decision: granted or denied, and when.</summary>
public sealed record ConsentDecision(string TemplateId, bool Granted, DateTimeOffset DecidedAt);
