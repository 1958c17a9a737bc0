using System.Text.Json;

namespace Runtime.Content.Packs;

/// <summary>One file of a pack: its content path, size in bytes and SHA-256 (lower-case hex).</summary>
public sealed record PackFile(string Path, long Size, string Sha256);

/// <summary>
/// A pack's "manifest.json": {"format": 1, "id", "version", "files": [{"path", "size", "sha256"}]}. Every file of
/// the pack is listed with its content path, so nothing unlisted is ever read, and each is checked when opened.
/// </summary>
public sealed class PackManifest
{
    public const string FileName = "manifest.json";
    public const int CurrentFormat = 1;

    public PackManifest(string id, int version, IReadOnlyList<PackFile> files)
    {
        Id = id;
        Version = version;
        Files = files;
    }

    public string Id { get; }

    public int Version { get; }

    /// <summary>The files in the manifest's order.</summary>
    public IReadOnlyList<PackFile> Files { get; }

    /// <summary>Reads a manifest; throws <see cref="InvalidDataException"/> saying what is wrong, naming <paramref name="where"/>.</summary>
    public static PackManifest Parse(ReadOnlySpan<byte> json, string where)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            var root = PackJson.Object(document.RootElement, where, "$");
            PackJson.Format(root, where);
            var id = PackJson.Id(root, "id", where);
            var version = PackJson.Version(root, where);
            var files = new List<PackFile>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var list = PackJson.Member(root, "files", JsonValueKind.Array, where);
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var at = $"files[{index++}]";
                var file = PackJson.Object(entry, where, at);
                var raw = PackJson.Member(file, "path", JsonValueKind.String, where, at).GetString()!;
                if (!ContentPath.TryNormalize(raw, out var path, out var error) || path != raw)
                    throw new InvalidDataException($"{where}: {at}.path '{raw}' is not a plain content path: {error ?? "write it normalized, '/'-separated"}.");
                if (path == FileName)
                    throw new InvalidDataException($"{where}: {at} lists the manifest itself.");
                if (!seen.Add(path))
                    throw new InvalidDataException($"{where}: '{path}' is listed twice.");
                var size = PackJson.Member(file, "size", JsonValueKind.Number, where, at);
                if (!size.TryGetInt64(out var bytes) || bytes < 0)
                    throw new InvalidDataException($"{where}: {at}.size must be a whole number of bytes, not {size.GetRawText()}.");
                files.Add(new PackFile(path, bytes, PackJson.Sha256(file, where, at)));
            }
            return new PackManifest(id, version, files);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The manifest as JSON text, in the form <see cref="Parse"/> reads.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", CurrentFormat);
            writer.WriteString("id", Id);
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("files");
            foreach (var file in Files)
            {
                writer.WriteStartObject();
                writer.WriteString("path", file.Path);
                writer.WriteNumber("size", file.Size);
                writer.WriteString("sha256", file.Sha256);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
