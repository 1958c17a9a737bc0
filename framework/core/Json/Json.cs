namespace Veltrane.Serialization.Json;

/// <summary>The one entry point to JSON: text to trees and objects, and back.</summary>
public static class Json
{
    public static string SerializeToString(object? value) => JsonSerializer.Serialize(value);

    public static string SerializeToString(object? value, bool prettyPrint)
    {
        var text = SerializeToString(value);
        return prettyPrint ? JsonUtility.PrettyPrintJson(text) : text;
    }

    public static PropertyTree SerializeToPropertyTree(object? value) => JsonParser.ParseJsonToPropertyTree(SerializeToString(value), 0, out _);

    public static PropertyTree SerializeToContainer(object? value) => SerializeToPropertyTree(value);

    public static object? DeserializeFromString(Type type, string? input, StringNullTreatment stringNullTreatment = StringNullTreatment.Default)
    {
        var tree = JsonParser.ParseJsonToPropertyTree(input, 0, out _);
        if (tree is null)
        {
            Log.Error("Can't deserialize as object");
            return null;
        }
        return JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs(stringNullTreatment));
    }

    public static T? DeserializeFromString<T>(string? input, StringNullTreatment stringNullTreatment = StringNullTreatment.Default) =>
        (T?)DeserializeFromString(typeof(T), input, stringNullTreatment);

    public static object? DeserializeFromPropertyTree(Type type, PropertyTree propertyTree) =>
        JsonDeserializer.DeserializeFromPropertyTree(type, propertyTree, new DeserializationArgs());

    public static T? DeserializeFromPropertyTree<T>(PropertyTree propertyTree) => (T?)DeserializeFromPropertyTree(typeof(T), propertyTree);

    public static object? DeserializeFromContainer(Type type, object? propertyTree)
    {
        if (propertyTree is PropertyTree tree)
            return DeserializeFromPropertyTree(type, tree);
        Log.Error("Can't deserialize as object");
        return null;
    }

    public static T? DeserializeFromContainer<T>(object? propertyTree) => (T?)DeserializeFromContainer(typeof(T), propertyTree);

    public static PropertyTree GetPropertyTreeFromJson(string? input) => JsonParser.ParseJsonToPropertyTree(input, 0, out _);

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree) => JsonParser.GetJsonFromPropertyTree(propertyTree);

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree, bool prettyPrint)
    {
        var text = JsonParser.GetJsonFromPropertyTree(propertyTree);
        return prettyPrint ? JsonUtility.PrettyPrintJson(text) : text;
    }

    public static string GetJsonFromContainer(object propertyTree) => JsonParser.GetJsonFromContainer(propertyTree);

    public static object GetContainerFromJson(string input) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    public static string Escape(string? stringToEscape) => JsonEscaping.Escape(stringToEscape);

    /// <summary>The text between two double quotes, unescaped.</summary>
    public static string Enquote(string? val) => "\"" + val + "\"";
}
