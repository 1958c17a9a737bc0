using System.Text.Json;

namespace Runtime.Content.Packs;

/// <summary>One pack the server offers: its id and version, the archive's file name, size and SHA-256.</summary>
public sealed record CatalogPack(string Id, int Version, string File, long Size, string Sha256)
{
    /// <summary>The archive's name in the cache: "&lt;id&gt;-&lt;version&gt;.zip".</summary>
    public string CacheName => $"{Id}-{Version}.zip";

    public override string ToString() => $"pack '{Id}' {Version}";
}

/// <summary>
/// The server's "catalog.json": {"format": 1, "packs": [{"id", "version", "file", "size", "sha256"}],
/// "keys": {"&lt;key&gt;": ["&lt;pack id&gt;", ...]}}; a content key (a scene name, a cosmetic set id, an item id, a
/// font key) maps to the packs it needs.
/// </summary>
public sealed class PackCatalog
{
    private readonly Dictionary<string, CatalogPack> packs;
    private readonly Dictionary<string, string[]> keys;

    private PackCatalog(Dictionary<string, CatalogPack> packs, Dictionary<string, string[]> keys)
    {
        this.packs = packs;
        this.keys = keys;
    }

    public IReadOnlyCollection<CatalogPack> Packs => packs.Values;

    public IReadOnlyCollection<string> Keys => keys.Keys;

    public CatalogPack? FindPack(string id) => packs.GetValueOrDefault(id);

    /// <summary>The packs a key needs, in the catalog's order; null for a key the catalog does not know.</summary>
    public IReadOnlyList<CatalogPack>? PacksFor(string key) =>
        keys.TryGetValue(key, out var ids) ? ids.Select(id => packs[id]).ToArray() : null;

    public static PackCatalog Parse(ReadOnlySpan<byte> json, string where)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            var root = PackJson.Object(document.RootElement, where, "$");
            PackJson.Format(root, where);
            var packs = new Dictionary<string, CatalogPack>(StringComparer.Ordinal);
            var index = 0;
            foreach (var entry in PackJson.Member(root, "packs", JsonValueKind.Array, where).EnumerateArray())
            {
                var at = $"packs[{index++}]";
                var pack = PackJson.Object(entry, where, at);
                var id = PackJson.Id(pack, "id", where, at);
                var file = PackJson.Member(pack, "file", JsonValueKind.String, where, at).GetString()!;
                // The file name is put into a URL path: a plain name only.
                if (file.Length is 0 or > 128 || !file.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') || file.StartsWith('.'))
                    throw new InvalidDataException($"{where}: {at}.file '{file}' must be a plain file name.");
                var size = PackJson.Member(pack, "size", JsonValueKind.Number, where, at);
                if (!size.TryGetInt64(out var bytes) || bytes < 0)
                    throw new InvalidDataException($"{where}: {at}.size must be a whole number of bytes.");
                if (!packs.TryAdd(id, new CatalogPack(id, PackJson.Version(pack, where, at), file, bytes, PackJson.Sha256(pack, where, at))))
                    throw new InvalidDataException($"{where}: pack '{id}' is listed twice.");
            }
            var keys = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var key in PackJson.Member(root, "keys", JsonValueKind.Object, where).EnumerateObject())
            {
                if (key.Value.ValueKind != JsonValueKind.Array)
                    throw new InvalidDataException($"{where}: keys.{key.Name} must be a list of pack ids.");
                var ids = key.Value.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.String ? v.GetString()! : "").ToArray();
                foreach (var id in ids)
                    if (!packs.ContainsKey(id))
                        throw new InvalidDataException($"{where}: key '{key.Name}' needs pack '{id}', which the catalog does not list.");
                keys[key.Name] = ids;
            }
            return new PackCatalog(packs, keys);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: not valid JSON: {e.Message}", e);
        }
    }
}
