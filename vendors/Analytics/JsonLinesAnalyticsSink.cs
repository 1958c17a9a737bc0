/*
 * Turns each record into one line of JSON appended to a file, and parses such a file back into
 * records. Write serialises through ToJson, then opens, appends and closes the file under a lock,
 * so no handle stays open between calls. Read goes the other way: where a line has a "kinds"
 * object it restores each value by its recorded kind, otherwise it tells a long from a double by
 * the decimal point that ToJson writes. A change to the line's shape must therefore be made in
 * both.
 */
using System.Text;
using System.Text.Json;

namespace Vendors.Analytics;

/// <summary>
/// Appends one JSON object per record to a file, as the SDK's delivery queue would hold them:
/// {"at":"2025-01-01T10:00:00.000+00:00","kind":"CustomEvent","name":"server_request","values":{"request_name":"X"}}.
/// A write that fails (a full disk) is reported once through <see cref="WriteFailed"/> and the record dropped;
/// analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    /// <summary>
    /// Guards the append and failureReported, so lines from several threads don't interleave.
    /// </summary>
    private readonly object gate = new();
    private bool failureReported;

    public JsonLinesAnalyticsSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Made absolute once, so a later change of the working directory doesn't move the file.
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>The first failed write (later ones are dropped silently).</summary>
    public event Action<Exception>? WriteFailed;

    public void Write(AnalyticsRecord record)
    {
        // Built outside the lock, so other threads wait only for the file work.
        var line = ToJson(record) + "\n";
        lock (gate)
        {
            try
            {
                // Runs on each write, so a folder deleted meanwhile is made again; an existing one
                // is left alone.
                if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
                    Directory.CreateDirectory(folder);
                // Append creates a missing file. Others may read it during the write, but a second
                // writer is refused.
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(Encoding.UTF8.GetBytes(line));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failureReported)
                {
                    // Set before the handlers run and never reset. They run inside the lock, so a
                    // handler that writes to this sink and fails again raises no second event.
                    failureReported = true;
                    WriteFailed?.Invoke(e);
                }
            }
        }
    }

    /// <summary>Reads a file this sink wrote back into records (values as long, double or string).</summary>
    public static List<AnalyticsRecord> Read(string path)
    {
        var records = new List<AnalyticsRecord>();
        // A missing file counts as no records, while a malformed line throws out of Read.
        if (!File.Exists(path))
            return records;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Length == 0)
                continue;
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            var values = new List<KeyValuePair<string, object>>();
            // Stays null when the line has no "kinds", which also selects the untyped reading
            // below.
            List<KeyValuePair<string, string>>? kinds = null;
            if (root.TryGetProperty("kinds", out var kindsElement))
            {
                kinds = new();
                foreach (var member in kindsElement.EnumerateObject())
                    kinds.Add(new(member.Name, member.Value.GetString() ?? ""));
            }
            foreach (var member in root.GetProperty("values").EnumerateObject())
            {
                if (kinds is not null)
                {
                    // A name absent from "kinds" gives a null kind, which ReadTyped reads as text.
                    values.Add(new(member.Name, ReadTyped(member.Value, kinds.FirstOrDefault(k => k.Key == member.Name).Value)!));
                    continue;
                }
                // 5 becomes a long and 5.0 a double; a whole number too big for a long also
                // becomes a double, and a JSON null becomes "".
                object value = member.Value.ValueKind switch
                {
                    JsonValueKind.Number when member.Value.TryGetInt64(out var whole) && !member.Value.GetRawText().Contains('.') => whole,
                    JsonValueKind.Number => member.Value.GetDouble(),
                    _ => member.Value.GetString() ?? "",
                };
                values.Add(new(member.Name, value));
            }
            // Kinds are stored by member name, so reordering the enum is harmless but renaming a
            // member makes existing lines throw here.
            records.Add(new AnalyticsRecord(Enum.Parse<AnalyticsRecordKind>(root.GetProperty("kind").GetString()!),
                root.GetProperty("at").GetDateTimeOffset(), root.GetProperty("name").GetString() ?? "", values) { Kinds = kinds });
        }
        return records;
    }

    // A typed value back in its own kind; a null string stays null.
    private static object? ReadTyped(JsonElement element, string? kind) => kind switch
    {
        "int" => element.GetInt32(),
        "long" => element.GetInt64(),
        "float" => element.GetSingle(),
        "double" => element.GetDouble(),
        "bool" => element.GetBoolean(),
        _ => element.ValueKind == JsonValueKind.Null ? null : element.GetString(),
    };

    private static string ToJson(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // Keeps three decimals of the second and the offset; finer ticks are cut, so a time
            // read back may differ slightly from the record's.
            writer.WriteString("at", record.At.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("kind", record.Kind.ToString());
            writer.WriteString("name", record.Name);
            writer.WriteStartObject("values");
            foreach (var (key, value) in record.Values)
            {
                // Typed events can carry a null string, hence the nullable cast and the null case.
                switch ((object?)value)
                {
                    case null:
                        writer.WriteNull(key);
                        break;
                    case bool flag:
                        writer.WriteBoolean(key, flag);
                        break;
                    case int whole:
                        writer.WriteNumber(key, whole);
                        break;
                    // NaN and infinities fail this guard, and the one for double, and end up as
                    // text in the default case, since JSON has no such numbers.
                    case float single when float.IsFinite(single):
                        writer.WritePropertyName(key);
                        writer.WriteRawValue(single.ToString("0.0#######", System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    case long whole:
                        writer.WriteNumber(key, whole);
                        break;
                    case double fraction when double.IsFinite(fraction):
                        // Written with a point, so it reads back as a fraction.
                        writer.WritePropertyName(key);
                        // 2 is written as "2.0"; the pattern gives plain digits without an
                        // exponent and rounds off decimals beyond its length.
                        writer.WriteRawValue(fraction.ToString("0.0###############", System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            writer.WriteEndObject();
            // Left out when Kinds is null, as its presence is what tells Read to restore by kind.
            if (record.Kinds is { } kinds)
            {
                writer.WriteStartObject("kinds");
                foreach (var (key, kind) in kinds)
                    writer.WriteString(key, kind);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
