using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Stands in for a component whose type the registry does not know, so the object keeps its place and the file
/// can be fixed: it records the type name, the file and JSON path it came from, and its fields as written.
/// </summary>
public sealed class MissingComponent : Component
{
    public string TypeName = "";
    public string File = "";
    public string JsonPath = "";

    /// <summary>The component's "fields" object exactly as written in the file.</summary>
    public string FieldsJson = "{}";

    public override string ToString() => $"missing component '{TypeName}' ({File} at {JsonPath})";
}
