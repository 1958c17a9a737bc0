using Veltrane.Serialization.Json;

namespace Veltrane.Data;

/// <summary>
/// One persistent property as the data layer sees it: the value cell, its format version, its key, and the
/// container and tag it was asked for and loaded from. The public fields are what a container stores.
/// </summary>
[Serializable]
public sealed class PropertyData
{
    public ISmartProperty? Property;
    public uint Version;
    public string? Key;
    public string? RequestDataContainerKey;
    public string? LoadingDataContainerKey;
    public string? RequestTag;
    public string? LoadingTag;

    [NonSerialized, DontSerializeToJson]
    private Action<PropertyData>? propertyUpdatedInternal;

    [NonSerialized, DontSerializeToJson]
    private ISmartProperty? observedProperty;

    public PropertyData()
    {
    }

    public PropertyData(string key, ISmartProperty property, string? dataContainerKey, string? tag, uint version)
    {
        Key = key;
        Property = property;
        RequestDataContainerKey = dataContainerKey;
        LoadingDataContainerKey = dataContainerKey;
        RequestTag = tag;
        LoadingTag = tag;
        Version = version;
    }

    /// <summary>The request container when given, else the loading one; empty marks a temporary property.</summary>
    public string? CurrentDataContainerKey => string.IsNullOrEmpty(RequestDataContainerKey) ? LoadingDataContainerKey : RequestDataContainerKey;

    public string? Tag => string.IsNullOrEmpty(RequestTag) ? LoadingTag : RequestTag;

    public bool IsTemporary => string.IsNullOrEmpty(CurrentDataContainerKey);

    /// <summary>Raised with this record whenever the cell's value changes.</summary>
    public event Action<PropertyData>? PropertyUpdated
    {
        add
        {
            var first = propertyUpdatedInternal is null;
            propertyUpdatedInternal += value;
            if (first && propertyUpdatedInternal is not null && Property is { } property)
            {
                observedProperty = property;
                property.ValueChanged += OnValueChanged;
            }
        }
        remove
        {
            propertyUpdatedInternal -= value;
            if (propertyUpdatedInternal is null && observedProperty is { } observed)
            {
                observed.ValueChanged -= OnValueChanged;
                observedProperty = null;
            }
        }
    }

    /// <summary>A copy of the stored fields over the same cell, for code that must not see later changes of the keys.</summary>
    public PropertyData CloneRecord() => new()
    {
        Property = Property,
        Version = Version,
        Key = Key,
        RequestDataContainerKey = RequestDataContainerKey,
        LoadingDataContainerKey = LoadingDataContainerKey,
        RequestTag = RequestTag,
        LoadingTag = LoadingTag,
    };

    private void OnValueChanged(ISmartProperty _) => propertyUpdatedInternal?.Invoke(this);

    public override string ToString() => $"{Key} ({CurrentDataContainerKey}/{Tag}) = {Property?.Value}";
}
