/*
 * Builds content packs in memory: a described folder becomes a zip with a manifest, and a list of
 * built packs becomes one JSON catalog. Build checks the folder, reads its files and passes the
 * bytes to Pack, which also accepts files from elsewhere. Pack writes the archive, hashes the
 * finished bytes and returns both in a BuiltPack. Catalog works only from those records, so its
 * sizes and hashes describe the very archives they hold.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Server.Features.Content;

/// <summary>A built pack: its archive and what the catalog says of it.</summary>
public sealed record BuiltPack(string Id, int Version, string FileName, byte[] Archive, string Sha256, IReadOnlyList<string> Keys);

/// <summary>
/// Builds a pack archive from a folder "content/Packs/&lt;id&gt;/" holding "pack.json" ({"id", "version", "keys"}) and
/// the pack's files under their content paths. The zip is deterministic (entries sorted, fixed times, stored
/// without compression), so the same files always give the same archive and SHA-256; nothing built is committed.
/// </summary>
public static class PackBuilder
{
    /// <summary>
    /// Input only: Build leaves it out of the archive. The match is on the relative path, so a file
    /// of this name in a subfolder is packed like any other.
    /// </summary>
    public const string DescriptionFile = "pack.json";
    public const string ManifestFile = "manifest.json";

    /// <summary>
    /// A new zip entry otherwise takes the current time, which would change the archive's hash from
    /// build to build.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static BuiltPack Build(string folder)
    {
        var descriptionPath = Path.Combine(folder, DescriptionFile);
        if (!File.Exists(descriptionPath))
            throw new InvalidDataException($"Pack folder '{folder}' has no {DescriptionFile}.");
        var (id, version, keys) = ReadDescription(descriptionPath);
        // The trailing separator is trimmed first because GetFileName gives "" for a path that
        // ends in one. The comparison is case-sensitive.
        if (id != Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)))
            throw new InvalidDataException($"{descriptionPath}: id '{id}' must be the folder's name.");
        // Forward slashes give the same entry names on each platform, and the ordinal sort removes
        // any dependence on culture or on the file system's listing order.
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(p => p != DescriptionFile)
            .Order(StringComparer.Ordinal)
            .ToList();
        // Pack adds its own manifest under this name, so a file here would put two entries with
        // one name in the zip.
        if (files.Contains(ManifestFile))
            throw new InvalidDataException($"Pack folder '{folder}' may not hold a {ManifestFile}: it is written when the pack is built.");
        var contents = files.ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(folder, p)), StringComparer.Ordinal);
        return Pack(id, version, keys, contents);
    }

    /// <summary>An archive of these files (by content path) with their manifest.</summary>
    public static BuiltPack Pack(string id, int version, IReadOnlyList<string> keys, IReadOnlyDictionary<string, byte[]> files)
    {
        // Sorted here as well, since callers may pass a dictionary in any order; the manifest and
        // the zip entries then share one order.
        var ordered = files.OrderBy(f => f.Key, StringComparer.Ordinal).ToList();
        var manifest = Manifest(id, version, ordered);
        using var memory = new MemoryStream();
        // The zip's central directory is written when the ZipArchive is disposed, so the bytes are
        // complete only after this block. leaveOpen leaves the stream to the outer using.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, ManifestFile, manifest);
            foreach (var (path, bytes) in ordered)
                Add(zip, path, bytes);
        }
        var archive = memory.ToArray();
        // This hash covers the whole zip, while the manifest holds one per file. Id "winter" with
        // version 3 gives the file name "winter-3.zip", the key ContentStore finds the pack by.
        return new BuiltPack(id, version, $"{id}-{version}.zip", archive, Convert.ToHexStringLower(SHA256.HashData(archive)), keys);
    }

    private static void Add(ZipArchive zip, string path, byte[] bytes)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.NoCompression);
        // Must be set before Open: in Create mode an entry's time can't change once writing has
        // begun. The entry stream must also close before the next entry is opened, which the using
        // sees to.
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static byte[] Manifest(string id, int version, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var memory = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is copied to
        // an array.
        using (var writer = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", 1);
            writer.WriteString("id", id);
            writer.WriteNumber("version", version);
            writer.WriteStartArray("files");
            foreach (var (path, bytes) in files)
            {
                writer.WriteStartObject();
                writer.WriteString("path", path);
                writer.WriteNumber("size", bytes.Length);
                writer.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(bytes)));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return memory.ToArray();
    }

    private static (string Id, int Version, List<string> Keys) ReadDescription(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            // A missing or non-text id becomes "", which the length check below refuses with the
            // same message as a malformed one.
            var id = root.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
            // The id becomes part of the archive's file name and so of one route segment:
            // "winter_2" passes, "a/b" and "a.b" do not.
            if (id.Length is 0 or > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                throw new InvalidDataException($"{path}: \"id\" must be letters, digits, '-' and '_' (at most 64).");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version < 1)
                throw new InvalidDataException($"{path}: \"version\" must be a whole number from 1.");
            if (!root.TryGetProperty("keys", out var k) || k.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{path}: \"keys\" must be a list of content keys.");
            // Entries that are not text become "" and are refused by the next check; an empty list
            // passes.
            var keys = k.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : "").ToList();
            if (keys.Any(key => key.Length == 0))
                throw new InvalidDataException($"{path}: every key must be non-empty text.");
            return (id, version, keys);
        }
        catch (JsonException e)
        {
            // Rewrapped so that ContentModule, which catches InvalidDataException, can report
            // broken JSON as a startup error.
            throw new InvalidDataException($"{path}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The catalog of built packs: {"format": 1, "packs": [...], "keys": {key: [pack ids]}}.</summary>
    public static byte[] Catalog(IReadOnlyList<BuiltPack> packs)
    {
        using var memory = new MemoryStream();
        using (var writer = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", 1);
            writer.WriteStartArray("packs");
            foreach (var pack in packs)
            {
                writer.WriteStartObject();
                writer.WriteString("id", pack.Id);
                writer.WriteNumber("version", pack.Version);
                writer.WriteString("file", pack.FileName);
                writer.WriteNumber("size", pack.Archive.Length);
                writer.WriteString("sha256", pack.Sha256);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteStartObject("keys");
            // Turns the packs' key lists around: if A has keys x and y and B has y, the result is
            // x: [A], y: [A, B]. Keys are sorted, while ids under a key follow the order of the
            // pack list.
            foreach (var key in packs.SelectMany(p => p.Keys).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
            {
                writer.WriteStartArray(key);
                foreach (var pack in packs.Where(p => p.Keys.Contains(key)))
                    writer.WriteStringValue(pack.Id);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return memory.ToArray();
    }

    internal static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
