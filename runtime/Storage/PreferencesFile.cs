using System.Buffers;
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

    public static ReadOnlyMemory<byte> Encode(IReadOnlyDictionary<string, PreferenceValue> entries) => new Encoder().Encode(entries);

    /// <summary>
    /// Writes files in one pass: the body goes straight into a buffer sized from the previous file (or an estimate),
    /// is hashed as it is written, and the header goes into room kept in front of it, so nothing is copied after.
    /// </summary>
    internal sealed class Encoder
    {
        // "HALVESSA-PREFS 1 sha256:" + 64 hex digits + " " + at most 10 digits + "\n" fits with room to spare.
        private const int HeaderRoom = 128;
        private const int HashEvery = 64 * 1024;
        private int previousLength;

        /// <summary>The whole file; it stays valid until the next call.</summary>
        public ReadOnlyMemory<byte> Encode(IReadOnlyDictionary<string, PreferenceValue> entries)
        {
            var body = new BodyBuffer(HeaderRoom + Math.Max(previousLength + previousLength / 8, Estimate(entries)), HeaderRoom);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var hashed = HeaderRoom;
            using (var writer = new Utf8JsonWriter(body))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in entries)
                {
                    WriteEntry(writer, key, value);
                    if (writer.BytesPending < HashEvery)
                        continue;
                    writer.Flush();
                    hash.AppendData(body.Array, hashed, body.Written - hashed);
                    hashed = body.Written;
                }
                writer.WriteEndObject();
            }
            hash.AppendData(body.Array, hashed, body.Written - hashed);
            var length = body.Written - HeaderRoom;
            previousLength = length;
            Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
            hash.GetHashAndReset(digest);
            var header = Encoding.ASCII.GetBytes($"{Magic} {Version} sha256:{Convert.ToHexStringLower(digest)} {length}\n");
            var start = HeaderRoom - header.Length;
            header.CopyTo(body.Array, start);
            return body.Array.AsMemory(start, header.Length + length);
        }

        /// <summary>Texts are mostly written as they are; the buffer grows if escapes make them longer.</summary>
        private static int Estimate(IReadOnlyDictionary<string, PreferenceValue> entries)
        {
            long total = 2;
            foreach (var (key, value) in entries)
                total += key.Length + (value.Text?.Length ?? 16) + 16;
            return (int)Math.Min(total + total / 16, Array.MaxLength - HeaderRoom);
        }
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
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

    /// <summary>A growable byte buffer that starts writing after <paramref name="reserved"/> bytes kept for the header.</summary>
    private sealed class BodyBuffer(int capacity, int reserved) : IBufferWriter<byte>
    {
        public byte[] Array { get; private set; } = GC.AllocateUninitializedArray<byte>(capacity);

        public int Written { get; private set; } = reserved;

        public void Advance(int count) => Written += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return Array.AsMemory(Written);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return Array.AsSpan(Written);
        }

        private void Ensure(int sizeHint)
        {
            if (Array.Length - Written >= Math.Max(sizeHint, 1))
                return;
            var grown = GC.AllocateUninitializedArray<byte>((int)Math.Min(System.Array.MaxLength, Math.Max((long)Array.Length * 2, (long)Written + sizeHint)));
            Array.AsSpan(0, Written).CopyTo(grown);
            Array = grown;
        }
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
