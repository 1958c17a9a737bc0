using System.Text.Json;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Binds a parsed data-asset file into an object of its named type: the type through the registry (it must derive
/// from <see cref="DataAsset"/> and from the type asked for), the fields through the value binder.
/// </summary>
internal static class DataAssetBinder
{
    public const string Kind = "asset";

    private static readonly string[] Keys = ["kind", "format", "type", "fields"];

    /// <summary>The asset; throws <see cref="ContentException"/> when the file is not one of <paramref name="expected"/>.</summary>
    public static DataAsset Bind(ContentDocument document, Type expected, ContentReport report, TypeRegistry registry, Layers layers,
        Func<string, Type, (object? Asset, string? Error)> loadAsset)
    {
        var file = document.Location;
        var root = document.Json.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw Fatal(file, "$", "A data asset is a JSON object with \"kind\": \"asset\", its \"type\" and its \"fields\".");
        var kind = root.TryGetProperty("kind", out var kindJson) && kindJson.ValueKind == JsonValueKind.String ? kindJson.GetString() : null;
        if (kind != Kind)
            throw Fatal(file, "$.kind", $"Expected \"kind\": \"{Kind}\", found {(kind is null ? "none" : $"\"{kind}\"")}.");
        if (root.TryGetProperty("format", out var format) && !(format.TryGetInt32(out var version) && version == 1))
            throw Fatal(file, "$.format", $"Format {format.GetRawText()} is not one this build reads (1).");
        foreach (var property in root.EnumerateObject())
            if (Array.IndexOf(Keys, property.Name) < 0)
                report.Add(file, $"$.{property.Name}", $"Unknown key '{property.Name}' (expected one of {string.Join(", ", Keys)}).");

        var typeName = root.TryGetProperty("type", out var typeJson) && typeJson.ValueKind == JsonValueKind.String ? typeJson.GetString() : null;
        if (typeName is null)
            throw Fatal(file, "$.type", "A data asset names its type: \"type\": \"Full.TypeName\".");
        if (!registry.TryResolve(typeName, typeof(DataAsset), out var type, out var error))
            throw Fatal(file, "$.type", error!);
        if (!expected.IsAssignableFrom(type))
            throw Fatal(file, "$.type", $"The asset is a {type!.FullName}, which is not the {expected.FullName} asked for.");
        if (type!.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null && type.GetConstructor(
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw Fatal(file, "$.type", $"{type.FullName} is abstract or has no parameterless constructor.");

        var values = new ValueBinder(file, report, registry, layers, loadAsset);
        var fields = root.TryGetProperty("fields", out var fieldsJson)
            ? values.BindFields(fieldsJson, type, typeof(DataAsset), "$.fields")
            : new List<FieldPlan>();
        // A data asset has no objects of its own, so a reference can only fail; its field keeps the default.
        foreach (var (reference, _) in values.References)
            report.Add(reference.File, reference.JsonPath, $"A data asset has no objects, so '{{\"$ref\": \"{reference.Id}\"}}' names nothing; reference assets with \"$asset\".");
        var asset = (DataAsset)new RecordPlan(type, fields.Where(f => f.Value is not ReferencePlan).ToArray()).Create(new BuildContext())!;
        asset.Name = ContentPath.FileName(document.Path);
        asset.Path = document.Path;
        return asset;
    }

    private static ContentException Fatal(string file, string path, string message) => new(new ContentError(file, path, message));
}
