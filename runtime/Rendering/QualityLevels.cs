/*
 * Turns the JSON text of the quality table into checked records, and holds a built-in table for
 * when there is no usable text. Parse checks the outline of the document and passes each array
 * item to Read, which tests its members in turn, numbers by way of Number. The first problem ends
 * the parse, so a caller gets either the complete list or null with one message. No state is kept
 * between calls; the expected names and their order come from QualitySettings.
 */
using System.Text.Json;

namespace Runtime.Rendering;

/// <summary>One graphics quality level: what it draws and how textures are filtered.</summary>
public sealed record QualityLevel(string Name, float RenderScale, int PixelLightCount, bool Mipmaps, int AnisotropyCap, int AntiAliasing);

/// <summary>
/// The table of quality levels: <c>{ "levels": [ { "name": "Low", "renderScale": 0.5, "pixelLightCount": 1,
/// "mipmaps": false, "anisotropyCap": 1, "antiAliasing": 0 }, ... ] }</c>, the three levels in the order of
/// <see cref="QualitySettings.Names"/>.
/// </summary>
public static class QualityLevels
{
    /// <summary>The most lights a view draws (the scene shader's number).</summary>
    public const int MaxPixelLights = 4;

    /// <summary>
    /// Must keep the count and order of QualitySettings.Names: the QualitySettings constructor
    /// throws on another count and starts at index 1, Medium here. These entries do not pass
    /// through Read's checks.
    /// </summary>
    public static readonly IReadOnlyList<QualityLevel> BuiltIn =
    [
        new("Low", 0.5f, 1, false, 1, 0),
        new("Medium", 0.75f, 2, true, 4, 4),
        new("High", 1f, 4, true, 16, 4),
    ];

    /// <summary>The levels of a table, or null and what is wrong with it (the member named by its JSON path).</summary>
    public static (IReadOnlyList<QualityLevel>? Levels, string? Error) Parse(string json)
    {
        try
        {
            // The elements read below belong to this document and are unusable once it is disposed
            // on return, so Read copies their values into records.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
                return (null, "$.levels must be an array of the levels Low, Medium and High");
            // Checked before the loop so that Names[i] stays in range.
            if (list.GetArrayLength() != QualitySettings.Names.Count)
                return (null, $"$.levels holds {list.GetArrayLength()} levels; it must hold {QualitySettings.Names.Count}: {string.Join(", ", QualitySettings.Names)}");
            var levels = new List<QualityLevel>();
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The index picks both the path and the expected name, so a table that starts with
                // Medium fails at $.levels[0].name.
                var (level, error) = Read(item, $"$.levels[{i}]", QualitySettings.Names[i]);
                if (level is null)
                    return (null, error);
                levels.Add(level);
                i++;
            }
            return (levels, null);
        }
        catch (JsonException e)
        {
            return (null, $"not JSON ({e.Message})");
        }
    }

    private static (QualityLevel?, string?) Read(JsonElement item, string path, string name)
    {
        if (item.ValueKind != JsonValueKind.Object)
            return (null, $"{path} must be an object");
        // The kind is tested before GetString, which throws on a number or an object. The
        // comparison is case-sensitive: "low" is refused.
        if (!item.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() != name)
            return (null, $"{path}.name must be \"{name}\"");
        if (Number(item, "renderScale") is not { } scale || !(scale > 0 && scale <= 1))
            return (null, $"{path}.renderScale must be a number above 0 and at most 1");
        // Comparing with the floor refuses fractions: 2.5 floors to 2 and fails, while 2.0 passes
        // and later casts to int without loss.
        if (Number(item, "pixelLightCount") is not { } lights || lights != Math.Floor(lights) || lights < 0 || lights > MaxPixelLights)
            return (null, $"{path}.pixelLightCount must be a whole number from 0 to {MaxPixelLights}");
        if (!item.TryGetProperty("mipmaps", out var mips) || mips.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return (null, $"{path}.mipmaps must be true or false");
        if (Number(item, "anisotropyCap") is not { } cap || cap != Math.Floor(cap) || cap < 1 || cap > 16)
            return (null, $"{path}.anisotropyCap must be a whole number from 1 to 16");
        if (Number(item, "antiAliasing") is not { } samples || samples is not (0 or 2 or 4 or 8))
            return (null, $"{path}.antiAliasing must be 0, 2, 4 or 8");
        return (new QualityLevel(name, (float)scale, (int)lights, mips.GetBoolean(), (int)cap, (int)samples), null);
    }

    /// <summary>
    /// Null stands for a missing member and for one of another kind, such as "4" in quotes, so each
    /// caller covers both with one message.
    /// </summary>
    private static double? Number(JsonElement item, string member) =>
        item.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetDouble() : null;
}
