namespace Veltrane;

/// <summary>A field the configuration writer of authoring tools leaves out.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToConfigAttribute : Attribute;

/// <summary>Editor hint: the text field's value is picked from a configuration leaf.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigValueSelectorAttribute(string path, string fieldName) : Attribute
{
    public string Path { get; } = path;
    public string FieldName { get; } = fieldName;
    public List<string> Elements { get; } = [];
}

/// <summary>Editor hint: the value is picked from a nested configuration subtree.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigNestedValueSelectorAttribute(string path, string fieldName, bool onlyLeaves = false) : Attribute
{
    public string Path { get; } = path;
    public string FieldName { get; } = fieldName;
    public bool OnlyLeaves { get; } = onlyLeaves;
    public List<string> Elements { get; } = [];
}

/// <summary>Editor hint: the value is picked from several configuration paths.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigsMultipleValueSelectorAttribute(string[] paths, string[] fieldNames) : Attribute
{
    public string[] Paths { get; } = paths;
    public string[] FieldNames { get; } = fieldNames;
    public List<string> Elements { get; } = [];
}

/// <summary>Editor-time import of platform settings into configuration nodes.</summary>
public interface ISdkSettingsImporter
{
    string? GetValueAndroid(string key);

    string? GetValueSamsung(string key);

    string? GetValueIos(string key);

    bool ContainsKeyAndroid(string key);

    bool ContainsKeySamsung(string key);

    bool ContainsKeyIos(string key);
}

/// <summary>A node that can take platform settings from an importer.</summary>
public interface ISdkSettingsImportingConfigNode
{
    void ImportSdkSettings(ISdkSettingsImporter importer);
}

/// <summary>An extension of another configuration node type, merged into it by the module that owns it.</summary>
public abstract class ConfigNodeExtension
{
    public abstract Type ExtendedType { get; }

    public abstract void MergeTo(ConfigNode node);
}
