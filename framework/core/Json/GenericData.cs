using System.Collections;
using System.Globalization;
using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Serialization.Json;

/// <summary>Whether a field's value can be kept by plain serialisation or needs generic data.</summary>
public enum SerializationSupport
{
    Engine = 0,
    CoreGeneric = 1,
    None = 2,
}

/// <summary>Old storage of generic data: one node per value.</summary>
[Serializable]
public sealed class GenericObjectNode
{
    public string propertyGuid = "";
    public string path = "";
    public string value = "";
    public string type = "";
    public List<GenericObjectNodeChild> children = [];
}

[Serializable]
public sealed class GenericObjectNodeChild
{
    public string name = "";
    public string propertyGuid = "";
}

/// <summary>An object whose generic data is still in the old node form.</summary>
public interface ILegacyGenericDataProvider
{
    List<GenericObjectNode> RootGenericObjects { get; }

    List<GenericObjectNode> GenericObjects { get; }
}

public static partial class JsonUtility
{
    public static SerializationSupport GetSerializationSupportForField(FieldInfo info)
    {
        var type = info.FieldType;
        if (IsNotSerializable(type))
            return SerializationSupport.None;
        if (IsEngineSerializable(type))
            return SerializationSupport.Engine;
        return IsNotSupportedInGenericObjects(type) ? SerializationSupport.None : SerializationSupport.CoreGeneric;
    }

    /// <summary>The serialisable fields whose values need generic data.</summary>
    public static List<FieldInfo> GetCorePropertySourceFieldsForType(Type type) =>
        GetSerializableFields(type).Where(f => GetSerializationSupportForField(f) == SerializationSupport.CoreGeneric).ToList();

    /// <summary>Primitives, enumerations, text, plain non-generic structures and concrete classes, and lists or arrays of those.</summary>
    public static bool IsEngineSerializable(Type fieldType)
    {
        if (IsBasicEngineSerializedField(fieldType))
            return true;
        if (fieldType.IsArray)
            return IsBasicEngineSerializedField(fieldType.GetElementType()!);
        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
            return IsBasicEngineSerializedField(fieldType.GetGenericArguments()[0]);
        return false;
    }

    public static bool IsBasicEngineSerializedField(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || (!type.IsGenericType && type.IsDefined(typeof(SerializableAttribute), inherit: false)
            && (type.IsValueType || (type.IsClass && !type.IsAbstract)));

    public static bool IsNotSupportedInGenericObjects(Type type) => IsNotSerializable(type) || type.IsPointer || type.IsByRef;
}

public static partial class JsonSerializer
{
    /// <summary>Adds to <paramref name="parentPropertyTree"/> the generic-data nodes describing <paramref name="objectToSerialize"/>.</summary>
    public static void SerializeToGenericObject(PropertyTree parentPropertyTree, object? objectToSerialize) =>
        FillNode(parentPropertyTree, objectToSerialize, 0);

    /// <summary>Writes the generic data of every field of <paramref name="objectToSerialize"/> that needs it into the provider.</summary>
    public static void FillGenericDataForObject(IGenericDataProvider dataProvider, object objectToSerialize, PropertyTree? parentPropertyTree = null)
    {
        parentPropertyTree ??= dataProvider.GenericData;
        foreach (var field in JsonUtility.GetSerializableFields(objectToSerialize.GetType())
                     .Where(f => f.IsDefined(typeof(GenericObjectAttribute), inherit: true) || JsonUtility.GetSerializationSupportForField(f) == SerializationSupport.CoreGeneric))
        {
            var node = parentPropertyTree.PropertyTrees.GetValueOrDefault(field.Name);
            if (node is null)
            {
                node = new PropertyTree();
                parentPropertyTree.AddPropertyTree(field.Name, node);
            }
            FillNode(node, field.GetValue(objectToSerialize), 0);
        }
        dataProvider.MarkDirty();
    }

    private static void FillNode(PropertyTree node, object? value, int depth)
    {
        if (value is null || depth > MaxDepth)
            return;
        var type = value.GetType();
        node.AddOrUpdateProperty(EncodedTypeKey, TypeNameOf(type));
        if (type.IsPrimitive || type.IsEnum || value is string or decimal or DateTime or TimeSpan or Guid)
        {
            node.AddOrUpdateProperty(EncodedValueKey, value switch
            {
                Enum named => named.ToString(),
                string text => text,
                _ => ObjectValueToString(value),
            });
            return;
        }
        if (value is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in dictionary)
                FillNode(Child(node, entry.Key is Enum ? entry.Key.ToString()! : Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!), entry.Value, depth + 1);
            return;
        }
        if (value is IEnumerable list)
        {
            var index = 0;
            foreach (var item in list)
                FillNode(Child(node, (index++).ToString(CultureInfo.InvariantCulture)), item, depth + 1);
            return;
        }
        foreach (var field in JsonUtility.GetSerializableFields(type))
            FillNode(Child(node, field.Name), field.GetValue(value), depth + 1);
    }

    private static PropertyTree Child(PropertyTree node, string key)
    {
        var child = node.PropertyTrees.GetValueOrDefault(key);
        if (child is null)
        {
            child = new PropertyTree();
            node.AddPropertyTree(key, child);
        }
        return child;
    }
}

/// <summary>Turns generic data kept as old nodes into the tree form.</summary>
public static class LegacyGenericDataConverter
{
    public static PropertyTree ConvertLegacyGenericDataToContainer(ILegacyGenericDataProvider legacyGenericDataProvider)
    {
        ArgumentNullException.ThrowIfNull(legacyGenericDataProvider);
        var byGuid = legacyGenericDataProvider.GenericObjects.Where(n => !string.IsNullOrEmpty(n.propertyGuid))
            .GroupBy(n => n.propertyGuid).ToDictionary(g => g.Key, g => g.First());
        var result = new PropertyTree();
        foreach (var root in legacyGenericDataProvider.RootGenericObjects)
        {
            var target = result;
            foreach (var step in (root.path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries))
                target = ChildOf(target, step);
            Convert(root, target, byGuid, 0);
        }
        return result;
    }

    private static void Convert(GenericObjectNode node, PropertyTree target, Dictionary<string, GenericObjectNode> byGuid, int depth)
    {
        if (depth > 512)
            return;
        if (!string.IsNullOrEmpty(node.type))
            target.AddOrUpdateProperty(JsonSerializer.EncodedTypeKey, node.type);
        if (!string.IsNullOrEmpty(node.value))
        {
            var text = node.value.TrimStart();
            if (text.StartsWith('{') || text.StartsWith('['))
            {
                try
                {
                    target.AddPropertyTree(JsonSerializer.EncodedValueKey, JsonParser.ParseJsonToPropertyTree(node.value, 0, out _));
                }
                catch (InvalidJsonFormatException)
                {
                    target.AddOrUpdateProperty(JsonSerializer.EncodedValueKey, node.value);
                }
            }
            else
            {
                target.AddOrUpdateProperty(JsonSerializer.EncodedValueKey, node.value);
            }
        }
        foreach (var child in node.children)
            if (byGuid.TryGetValue(child.propertyGuid, out var childNode))
                Convert(childNode, ChildOf(target, child.name), byGuid, depth + 1);
    }

    private static PropertyTree ChildOf(PropertyTree tree, string key)
    {
        if (tree.PropertyTrees.GetValueOrDefault(key) is { } existing)
            return existing;
        // A leaf that must become a tree keeps its value under core_InstanceValue.
        var leaf = tree.Properties.GetValueOrDefault(key);
        var child = new PropertyTree();
        if (leaf is not null)
        {
            tree.RemoveProperty(key);
            child.AddProperty(JsonSerializer.EncodedValueKey, leaf.Value);
        }
        tree.AddPropertyTree(key, child);
        return child;
    }
}
