using System.Numerics;
using System.Text.Json;
using Runtime.Content;
using Runtime.Rendering;

namespace Runtime.UI;

/// <summary>
/// A picture's sprite settings kept beside it as "&lt;name&gt;.sprite.json": {"border": [l, b, r, t], "pivot": [x, y],
/// "pixelsPerUnit": 100}, so a sliced panel is one PNG and one small text file. Every key is optional.
/// </summary>
internal static class SpriteSidecar
{
    public const string Suffix = ".sprite.json";

    /// <summary>The sidecar's content path for a picture's path.</summary>
    public static string PathFor(string picture) => ContentPath.WithoutExtension(picture) + Suffix;

    /// <summary>The sprite of a decoded picture, with its sidecar's settings when the source has one.</summary>
    public static Sprite Import(IContentSource source, string path, byte[] bytes)
    {
        var texture = Texture2D.Decode(bytes, ContentPath.FileName(path));
        var sidecar = PathFor(path);
        var text = source.Exists(sidecar) ? source.Read(sidecar) : null;
        if (text is null)
            return Sprite.Create(texture, name: texture.Name);
        var where = source.Locate(sidecar);
        JsonElement json;
        try
        {
            json = JsonReading.Root(where, text);
            JsonReading.CheckKeys(where, json, "border", "pivot", "pixelsPerUnit");
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(new ContentError(source.Locate(path), "$", $"its sprite settings cannot be read: {e.Message}"));
        }
        var border = Vector4.Zero;
        var pivot = new Vector2(0.5f);
        var pixelsPerUnit = 100f;
        try
        {
            if (json.TryGetProperty("border", out var b))
            {
                var n = JsonReading.Numbers(where, b, "$.border", 4, 4);
                border = new Vector4(n[0], n[1], n[2], n[3]);
            }
            if (json.TryGetProperty("pivot", out var p))
            {
                var n = JsonReading.Numbers(where, p, "$.pivot", 2, 2);
                pivot = new Vector2(n[0], n[1]);
            }
            pixelsPerUnit = JsonReading.Number(where, json, "pixelsPerUnit", pixelsPerUnit);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(new ContentError(source.Locate(path), "$", $"its sprite settings cannot be read: {e.Message}"));
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > texture.Width || border.Y + border.W > texture.Height)
            throw new ContentException(new ContentError(where, "$.border",
                $"the border [{border.X}, {border.Y}, {border.Z}, {border.W}] does not fit the {texture.Width}x{texture.Height} picture {source.Locate(path)}; "
                + "each side must be 0 or more, left + right at most its width and bottom + top at most its height."));
        if (!(pixelsPerUnit > 0f))
            throw new ContentException(new ContentError(where, "$.pixelsPerUnit", $"pixels per unit must be positive (picture {source.Locate(path)})."));
        return Sprite.Create(texture, pivot: pivot, pixelsPerUnit: pixelsPerUnit, border: border, name: texture.Name);
    }
}
