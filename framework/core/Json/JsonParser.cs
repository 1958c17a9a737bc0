namespace Veltrane.Serialization.Json;

/// <summary>JSON text to <see cref="PropertyTree"/> and back.</summary>
public static class JsonParser
{
    /// <summary>Parses from <paramref name="start"/>; <paramref name="end"/> receives the position of the closing bracket.
    /// Malformed text raises <see cref="InvalidJsonFormatException"/>.</summary>
    public static PropertyTree ParseJsonToPropertyTree(string? json, int start, out int end) =>
        JsonTextReader.ParseDocument(json, start, out end);

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree)
    {
        ArgumentNullException.ThrowIfNull(propertyTree);
        return JsonTextWriter.Write(propertyTree);
    }

    public static string GetJsonFromContainer(object propertyTree) => propertyTree is PropertyTree tree
        ? GetJsonFromPropertyTree(tree)
        : throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    public static object ParseJsonToContainer(string json, int start, out int end) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");
}
