/*
 * Turns a JSON index and one decoded image into a set of sprites looked up by name. LoadFolder
 * reads from disk and Load from a content source; both read the index, take the checked image name
 * from ReadTextureName, decode the image and hand the same JSON to Parse. Parse needs the decoded
 * texture first, because its height converts the index's top-left coordinates to the bottom-left
 * ones of Sprite. One bad entry fails the whole atlas, so no partly filled one is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Sprites cut from one texture, as a folder holding the image and an index "atlas.json":
/// { "texture": "atlas.png", "pixelsPerUnit": 100, "sprites": [ { "name": "button", "x": 0, "y": 0,
/// "width": 64, "height": 64, "border": [l, b, r, t], "pivot": [0.5, 0.5] } ] }, with x and y the top-left
/// corner in image pixels (as image editors show them).
/// </summary>
public sealed class SpriteAtlas
{
    public const string IndexFileName = "atlas.json";
    /// <summary>
    /// Keys compare by exact characters, so "Button" and "button" are two sprites.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, Texture2D texture, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        this.sprites = sprites;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public int Count => sprites.Count;

    public IEnumerable<string> Names => sprites.Keys;

    /// <summary>
    /// An unknown name gives null rather than an exception, so callers must check the result.
    /// </summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Loads an atlas folder; the index names the image inside the folder only.</summary>
    public static SpriteAtlas LoadFolder(string folder)
    {
        var indexPath = Path.Combine(folder, IndexFileName);
        if (!File.Exists(indexPath))
            throw new FileNotFoundException($"The sprite atlas folder '{folder}' has no {IndexFileName} index.", indexPath);
        var json = File.ReadAllText(indexPath);
        // The name is validated before it is joined to the folder path. The index is therefore
        // parsed twice, here for this one key and again in Parse once the texture exists.
        var textureName = ReadTextureName(json, indexPath);
        var texturePath = Path.Combine(folder, textureName);
        if (!File.Exists(texturePath))
            throw new FileNotFoundException($"The sprite atlas '{indexPath}' names the image '{textureName}', which is not in its folder.", texturePath);
        var texture = Texture2D.Decode(File.ReadAllBytes(texturePath), Path.GetFileNameWithoutExtension(textureName));
        // The trailing separator is trimmed because GetFileName of "ui/icons/" would be empty;
        // trimmed, it names the atlas "icons".
        return Parse(json, texture, Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)), indexPath);
    }

    /// <summary>Loads an atlas folder from a content source; the index names the image inside the folder only.</summary>
    public static SpriteAtlas Load(Content.IContentSource source, string folder)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Without this, "ui/icons/" would produce a double slash in the paths below and an empty
        // atlas name.
        folder = folder.TrimEnd('/');
        var indexPath = folder + "/" + IndexFileName;
        var index = source.Read(indexPath) ?? throw new FileNotFoundException($"The sprite atlas folder '{folder}' has no {IndexFileName} index in {source.Description}.");
        var json = System.Text.Encoding.UTF8.GetString(index);
        var textureName = ReadTextureName(json, source.Locate(indexPath));
        var image = source.Read(folder + "/" + textureName)
            ?? throw new FileNotFoundException($"The sprite atlas '{source.Locate(indexPath)}' names the image '{textureName}', which is not in its folder.");
        var texture = Texture2D.Decode(image, Path.GetFileNameWithoutExtension(textureName));
        // The text after the last slash is the atlas name. For "icons" LastIndexOf gives -1, so
        // the slice starts at 0 and keeps the whole string.
        return Parse(json, texture, folder[(folder.LastIndexOf('/') + 1)..], source.Locate(indexPath));
    }

    /// <summary>Builds an atlas from its index and its decoded image; errors name the source and the sprite.</summary>
    public static SpriteAtlas Parse(string json, Texture2D texture, string name, string source = "atlas index")
    {
        try
        {
            // Strings and numbers are copied out while the document is open, so the finished atlas
            // holds nothing that depends on it after disposal.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // One scale serves every sprite in the atlas; entries have no setting of their own.
            var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
            var sprites = new Dictionary<string, Sprite>();
            if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{source}: expected a \"sprites\" array.");
            foreach (var entry in list.EnumerateArray())
            {
                // A missing key throws KeyNotFoundException, which the catch below rewords; a key
                // present with a JSON null reaches the throw here instead.
                var spriteName = entry.GetProperty("name").GetString() ?? throw new FormatException($"{source}: a sprite has no name.");
                var x = entry.GetProperty("x").GetSingle();
                var y = entry.GetProperty("y").GetSingle();
                var w = entry.GetProperty("width").GetSingle();
                var h = entry.GetProperty("height").GetSingle();
                var border = Vector4.Zero;
                if (entry.TryGetProperty("border", out var b))
                {
                    // A border that is not an array throws InvalidOperationException, also
                    // reworded below, so only the count needs a check here.
                    var v = b.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    if (v.Length != 4)
                        throw new FormatException($"{source}: the border of sprite '{spriteName}' needs 4 numbers (left, bottom, right, top).");
                    border = new Vector4(v[0], v[1], v[2], v[3]);
                }
                var pivot = new Vector2(0.5f, 0.5f);
                if (entry.TryGetProperty("pivot", out var pv))
                {
                    var v = pv.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    if (v.Length != 2)
                        throw new FormatException($"{source}: the pivot of sprite '{spriteName}' needs 2 numbers.");
                    pivot = new Vector2(v[0], v[1]);
                }
                // Flips the vertical axis: in a texture 256 high, y 0 with height 64 becomes 256 -
                // 0 - 64 = 192, the rectangle's bottom edge. The sprite is built before the name
                // is tried, so a repeated name with a bad rectangle reports the rectangle.
                if (!sprites.TryAdd(spriteName, MakeSprite(texture, spriteName, new Rect(x, texture.Height - y - h, w, h), pivot, ppu, border, source)))
                    throw new FormatException($"{source}: the sprite name '{spriteName}' is used twice.");
            }
            return new SpriteAtlas(name, texture, sprites);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // The filter leaves out FormatException, so the specific messages thrown inside the
            // try reach the caller unwrapped. Wrong value kinds arrive as
            // InvalidOperationException and missing keys as KeyNotFoundException.
            throw new FormatException($"{source}: not a valid sprite atlas index ({ex.Message}).", ex);
        }
    }

    /// <summary>
    /// Sprite.Create checks the rectangle, border and scale; this adds the source and sprite name
    /// to its errors, so callers of Parse see them as FormatException too.
    /// </summary>
    private static Sprite MakeSprite(Texture2D texture, string name, Rect rect, Vector2 pivot, float ppu, Vector4 border, string source)
    {
        try
        {
            return Sprite.Create(texture, rect, pivot, ppu, border, name);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // ArgumentOutOfRangeException appends the actual value on a second line; only the
            // first line is kept so the message stays on one.
            throw new FormatException($"{source}: sprite '{name}' {ex.Message.Split(Environment.NewLine)[0]}", ex);
        }
    }

    private static string ReadTextureName(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var name = doc.RootElement.TryGetProperty("texture", out var t) ? t.GetString() : null;
            // Accepts a bare file name only: "atlas.png" passes, "img/atlas.png" does not. The
            // rooted check also stops a Windows drive prefix, which needs no slash, and the ".."
            // test refuses names such as "a..b.png" as well.
            if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
                throw new FormatException($"{source}: \"texture\" must name an image file inside the atlas folder (no path parts), not '{name}'.");
            return name;
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{source}: not valid JSON ({ex.Message}).", ex);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Count} sprites)");
}
