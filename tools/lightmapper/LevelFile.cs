/*
 * Reads and edits a level's JSON as a node tree, so parts it does not touch keep their values.
 * Write parses the text, finds or creates the components on the root object, fills in their fields
 * and returns new text without touching the disk. ReadEnvironment and ReadSettings take back what
 * an earlier Write recorded, so the field names on both sides must stay the same. Component and
 * Fields return live nodes of the tree, and changing them changes the document.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lightmapper;

/// <summary>
/// Writes a bake into a level file's text: the root's "Game.Match.TemplateLightmapData" fields (renderer entries by
/// id, the lightmap assets, no directional lightmaps or shadow masks, the baked lights) and its
/// "Game.Match.LightmapBakeInfo"; everything else in the file stays as it was written.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// These names are compared exactly with the \"type\" strings in the file; one that does not
    /// match is treated as an absent component.
    /// </summary>
    public const string LevelType = "Game.Match.Level";
    public const string LightmapDataType = "Game.Match.TemplateLightmapData";
    public const string BakeInfoType = "Game.Match.LightmapBakeInfo";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public sealed record RendererEntry(string Id, string Type, int LightmapIndex, Vector4 ScaleOffset);

    public sealed record LightEntry(string Id, int BakeType, int MixedLightingMode);

    public sealed record BakeInfo(string Environment, string GeometryHash, BakeSettings Settings);

    /// <summary>The environment the level was last baked under, or null.</summary>
    public static string? ReadEnvironment(string text, string level)
    {
        var fields = Component(Root(text, level), BakeInfoType, create: false)?["fields"] as JsonObject;
        // An empty string counts as no environment, so the caller goes on to its default.
        return fields?["environment"]?.GetValue<string>() is { Length: > 0 } environment ? environment : null;
    }

    /// <summary>The settings the level was last baked with, or null.</summary>
    public static BakeSettings? ReadSettings(string text, string level)
    {
        // No record at all gives null, but a record with a missing or unusable number throws in
        // Recorded rather than silently mixing in defaults.
        if (Component(Root(text, level), BakeInfoType, create: false)?["fields"] is not JsonObject fields)
            return null;
        // Reads the four settings that Write stores; the remaining ones take the defaults of
        // BakeSettings.
        return new BakeSettings
        {
            TexelsPerUnit = Recorded<float>(fields, "texelsPerUnit", level),
            SkySamples = Recorded<int>(fields, "skySamples", level),
            BounceSamples = Recorded<int>(fields, "bounceSamples", level),
            Seed = Recorded<int>(fields, "seed", level),
        };
    }

    /// <summary>
    /// The value must fit the requested type: 128.5 for skySamples is refused, as it is not an int.
    /// </summary>
    private static T Recorded<T>(JsonObject fields, string name, string level) =>
        fields[name] is JsonValue value && value.TryGetValue<T>(out var number)
            ? number
            : throw new BakeException($"{level}: its {BakeInfoType} does not record {name} as a number; bake it with the options you want.");

    public static string Write(string text, string level, IReadOnlyList<RendererEntry> renderers, IReadOnlyList<string> lightmaps, IReadOnlyList<LightEntry> lights, BakeInfo info)
    {
        var document = JsonNode.Parse(text) as JsonObject ?? throw new BakeException($"{level}: the level file is not a JSON object.");
        var root = document["root"] as JsonObject ?? throw new BakeException($"{level}: the level file has no \"root\" object.");
        var data = Fields(Component(root, LightmapDataType, create: true)!);
        // Adds the flag only when it is absent, so a value set in the file survives. The
        // assignments below replace their fields outright, so renderers and lights that are gone
        // leave no stale entries.
        data.TryAdd("releaseShaders", true);
        data["m_RendererInfo"] = new JsonArray(renderers.Select(r => (JsonNode)new JsonObject
        {
            ["renderer"] = Reference(r.Id, r.Type),
            ["lightmapIndex"] = r.LightmapIndex,
            ["lightmapOffsetScale"] = Numbers(r.ScaleOffset.X, r.ScaleOffset.Y, r.ScaleOffset.Z, r.ScaleOffset.W),
        }).ToArray());
        // A renderer's lightmapIndex is a position in this array, so its order must match the
        // indices in the entries.
        data["m_Lightmaps"] = new JsonArray(lightmaps.Select(path => (JsonNode)new JsonObject { ["$asset"] = path }).ToArray());
        data["m_LightmapsDir"] = new JsonArray();
        data["m_ShadowMasks"] = new JsonArray();
        data["m_LightInfo"] = new JsonArray(lights.Select(l => (JsonNode)new JsonObject
        {
            ["light"] = Reference(l.Id, "Runtime.Rendering.Light"),
            ["lightmapBaketype"] = l.BakeType,
            ["mixedLightingMode"] = l.MixedLightingMode,
        }).ToArray());

        // The level must name its lighting data; a root without an id gets one to be named by.
        if (Component(root, LevelType, create: false) is { } levelComponent && Fields(levelComponent)["templateLightmapData"] is null)
        {
            if (root["id"] is null)
                root["id"] = "level";
            // Reached only when the level has no reference yet; one already there is kept. The
            // reference pairs the root's id with the component type, so the id has to be set
            // first.
            Fields(levelComponent)["templateLightmapData"] = Reference(root["id"]!.GetValue<string>(), LightmapDataType);
        }

        // A field added here that should carry over to the next bake also needs reading in
        // ReadSettings or ReadEnvironment.
        var bake = Fields(Component(root, BakeInfoType, create: true)!);
        bake["environment"] = info.Environment;
        bake["geometryHash"] = info.GeometryHash;
        bake["texelsPerUnit"] = Number(info.Settings.TexelsPerUnit);
        bake["skySamples"] = info.Settings.SkySamples;
        bake["bounceSamples"] = info.Settings.BounceSamples;
        bake["seed"] = info.Settings.Seed;
        // Indented output uses the platform's line ends; making them \\n gives the same text on
        // any system, closed by one newline.
        return document.ToJsonString(Options).ReplaceLineEndings("\n") + "\n";
    }

    private static JsonObject Root(string text, string level)
    {
        try
        {
            return (JsonNode.Parse(text) as JsonObject)?["root"] as JsonObject ?? throw new BakeException($"{level}: the level file has no \"root\" object.");
        }
        catch (JsonException e)
        {
            // Only parse errors are translated here. The BakeException for a missing root passes
            // through unchanged.
            throw new BakeException($"{level}: the level file is not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the first component of the type. With create false a missing one gives null and the
    /// tree is untouched; with create true it is appended, along with the components array if
    /// needed, and the result is not null.
    /// </summary>
    private static JsonObject? Component(JsonObject root, string type, bool create)
    {
        if (root["components"] is not JsonArray components)
        {
            if (!create)
                return null;
            root["components"] = components = new JsonArray();
        }
        foreach (var component in components)
            if (component is JsonObject o && o["type"]?.GetValue<string>() == type)
                return o;
        if (!create)
            return null;
        var added = new JsonObject { ["type"] = type, ["fields"] = new JsonObject() };
        components.Add(added);
        return added;
    }

    /// <summary>
    /// A missing \"fields\", or one that is not an object, is replaced by an empty object attached
    /// to the component, so callers can write to it at once.
    /// </summary>
    private static JsonObject Fields(JsonObject component)
    {
        if (component["fields"] is JsonObject fields)
            return fields;
        component["fields"] = fields = new JsonObject();
        return fields;
    }

    /// <summary>
    /// Builds a new node per call, since a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Reference(string id, string type) => new() { ["$ref"] = id, ["type"] = type };

    /// <summary>
    /// Each value goes through Number, so 0.1f is written as 0.1 and not as 0.10000000149011612.
    /// </summary>
    private static JsonArray Numbers(params float[] values) => new(values.Select(v => (JsonNode)Number(v)).ToArray());

    // The float's own shortest digits, without the noise of widening it to double.
    private static JsonValue Number(float value) => JsonValue.Create(double.Parse(value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
}
