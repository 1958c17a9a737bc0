/*
 * Turns the bytes of a JSON material description into a Material. Decode checks the top-level
 * keys, creates the material from its shader name, then applies the main colour and the four
 * property maps. Entries walks each map and pairs every value with its JSON location for error
 * messages. Textures come from the loadTexture callback, and any wrong value raises
 * InvalidDataException, so the caller never receives a half-filled material.
 */
using System.Numerics;
using System.Text.Json;
using Runtime.Rendering;

namespace Runtime.Content;

/// <summary>
/// Reads ".material" files: {"shader": "Standard", "color": "#RRGGBB", "renderQueue": 2000, "colors": {"_Name":
/// colour}, "floats": {"_Name": n}, "vectors": {"_Name": [x, y, z, w]}, "textures": {"_MainTex": content path}}.
/// </summary>
internal static class MaterialImporter
{
    public static Material Decode(string path, byte[] bytes, Func<string, Texture2D?> loadTexture)
    {
        var json = JsonReading.Root(path, bytes);
        JsonReading.CheckKeys(path, json, "name", "shader", "color", "renderQueue", "colors", "floats", "vectors", "textures");
        // Without a "name" key the material is named after its file.
        var material = new Material(JsonReading.Text(path, json, "shader") ?? "Standard")
        {
            Name = JsonReading.Text(path, json, "name") ?? ContentPath.FileName(path),
            RenderQueue = JsonReading.Integer(path, json, "renderQueue", 2000),
        };
        if (json.TryGetProperty("color", out var color))
            material.Color = JsonReading.Colour(path, color, "$.color");
        foreach (var (name, value, at) in Entries(path, json, "colors"))
            material.SetColor(name, JsonReading.Colour(path, value, at));
        foreach (var (name, value, at) in Entries(path, json, "floats"))
            material.SetFloat(name, value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw new InvalidDataException($"{path} at {at}: expected a number."));
        foreach (var (name, value, at) in Entries(path, json, "vectors"))
        {
            var n = JsonReading.Numbers(path, value, at, 2, 4);
            // Missing trailing components become 0, so [1, 2] is stored as (1, 2, 0, 0).
            material.SetVector(name, new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : 0));
        }
        foreach (var (name, value, at) in Entries(path, json, "textures"))
        {
            // An explicit null sets the texture to null without calling loadTexture. A path for
            // which the callback returns null is an error instead.
            if (value.ValueKind == JsonValueKind.Null)
            {
                material.SetTexture(name, null);
                continue;
            }
            var texturePath = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InvalidDataException($"{path} at {at}: expected a texture's content path.");
            material.SetTexture(name, loadTexture(texturePath) ?? throw new InvalidDataException($"{path} at {at}: texture '{texturePath}' was not found."));
        }
        return material;
    }

    /// <summary>
    /// This is an iterator, so its checks run when the caller's foreach begins, not at the call. An
    /// absent map yields nothing. For the key "floats" and a property "_Gloss" the location reads
    /// "$.floats._Gloss".
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value, string At)> Entries(string path, JsonElement json, string key)
    {
        if (!json.TryGetProperty(key, out var map))
            yield break;
        if (map.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path} at $.{key}: expected an object of named properties.");
        foreach (var property in map.EnumerateObject())
            yield return (property.Name, property.Value, $"$.{key}.{property.Name}");
    }
}
