using Veltrane.Data.Configuration;
using Veltrane.Utility;

namespace Veltrane.Data;

/// <summary>
/// The registry of every data property of the process: one <see cref="SmartProperty{T}"/> per key, bound to the
/// container that owns it, with the properties that changed container kept until they are saved.
/// </summary>
public sealed class Properties
{
    public const string DefaultPropertyTag = "";

    private readonly Dictionary<string, PropertyData> propertyData = new(StringComparer.Ordinal);
    private readonly List<PropertyData> movedProperties = [];
    private DataConfigNode? dataConfigNode;
    private List<DataContainerConfiguration> containers = [];

    public event Action<PropertyData>? PropertyCreated;

    public event Action<PropertyData>? PropertyRemoved;

    public IReadOnlyDictionary<string, PropertyData> PropertyData => propertyData;

    public IReadOnlyList<PropertyData> MovedProperties => movedProperties;

    public void Initialize(DataConfigNode? dataConfiguration)
    {
        dataConfigNode = dataConfiguration;
        containers = dataConfiguration.GetAllDataContainers();
    }

    public SmartProperty<T>? GetProperty<T>(string key) => GetProperty(key, default(T)!);

    public SmartProperty<T>? GetProperty<T>(string key, T defaultValue) => GetProperty(key, defaultValue, GetDefaultDataContainerKey());

    public SmartProperty<T>? GetProperty<T>(string key, string? dataContainerKey) => GetProperty(key, default(T)!, dataContainerKey);

    public SmartProperty<T>? GetProperty<T>(string key, T defaultValue, string? dataContainerKey) =>
        GetProperty(key, defaultValue, dataContainerKey, DefaultPropertyTag);

    public SmartProperty<T>? GetProperty<T>(string key, T defaultValue, string? dataContainerKey, string? propertyTag)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!propertyData.TryGetValue(key, out var entry))
        {
            var containerKey = ChooseContainer(key, dataContainerKey, out var definition);
            entry = new PropertyData(key, new SmartProperty<T>(defaultValue), containerKey, propertyTag, VersionOf(definition));
            propertyData[key] = entry;
            dataContainerKey = containerKey;
            PropertyCreated?.Invoke(entry);
        }
        DetectPropertyContainerChange(entry, key, dataContainerKey);
        DetectPropertyTagChange(entry, propertyTag);
        if (entry.Property is SmartProperty<T> typed)
            return typed;
        Log.ErrorFormat("Property with Key '{0}' was already created with different type '{1}'.", key, entry.Property?.GetType());
        return null;
    }

    public ISmartProperty? GetProperty(string key, Type propertyType, object? defaultValue, string? dataContainerKey) =>
        GetProperty(key, propertyType, defaultValue, dataContainerKey, DefaultPropertyTag);

    public ISmartProperty? GetProperty(string key, Type propertyType, object? defaultValue, string? dataContainerKey, string? propertyTag)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(propertyType);
        if (!propertyData.TryGetValue(key, out var entry))
        {
            var constructed = typeof(SmartProperty<>).MakeGenericType(propertyType);
            if (ReflectionUtility.CreateInstance(constructed) is not ISmartProperty property)
            {
                Exceptions.Throw(new InvalidOperationException($"Failed to create SmartProperty of type '{constructed}'"));
                return null;
            }
            if (defaultValue is not null && defaultValue.GetType() != propertyType)
            {
                Exceptions.Throw(new InvalidOperationException(
                    $"Cannot assign value '{defaultValue}' of type '{defaultValue.GetType()}' to SmartProperty of type '{constructed}'"));
                return null;
            }
            // A null default for a value type leaves the type's default in the new cell.
            if (defaultValue is not null)
                property.Value = defaultValue;
            var containerKey = ChooseContainer(key, dataContainerKey, out var definition);
            entry = new PropertyData(key, property, containerKey, propertyTag, VersionOf(definition));
            propertyData[key] = entry;
            dataContainerKey = containerKey;
            PropertyCreated?.Invoke(entry);
        }
        DetectPropertyContainerChange(entry, key, dataContainerKey);
        return entry.Property;
    }

    public SmartProperty<T>? GetTemporaryProperty<T>(string key) => GetTemporaryProperty(key, default(T)!);

    public SmartProperty<T>? GetTemporaryProperty<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!propertyData.TryGetValue(key, out var entry))
        {
            entry = new PropertyData(key, new SmartProperty<T>(defaultValue), null, DefaultPropertyTag, 0);
            propertyData[key] = entry;
            PropertyCreated?.Invoke(entry);
        }
        if (entry.Property is SmartProperty<T> typed)
            return typed;
        Log.ErrorFormat("Property with Key '{0}' was already created with different type '{1}'.", key, entry.Property?.GetType());
        return null;
    }

    public Dictionary<string, ISmartProperty> GetProperties(string? dataContainerKey)
    {
        var result = new Dictionary<string, ISmartProperty>(StringComparer.Ordinal);
        foreach (var (key, entry) in propertyData)
            if (string.Equals(entry.CurrentDataContainerKey, dataContainerKey, StringComparison.Ordinal) && entry.Property is { } property)
                result[key] = property;
        return result;
    }

    public bool RemoveProperty(string key)
    {
        if (key is null || !propertyData.Remove(key, out var entry))
            return false;
        movedProperties.Remove(entry);
        PropertyRemoved?.Invoke(entry);
        return true;
    }

    public bool ContainsPropertyKey(string key) => key is not null && propertyData.ContainsKey(key);

    public bool TryGetPropertyData(string key, out PropertyData? entry)
    {
        entry = null;
        return key is not null && propertyData.TryGetValue(key, out entry);
    }

    public Type? GetPropertyType(string key) => key is not null && propertyData.TryGetValue(key, out var e) ? e.Property?.GetType() : null;

    public Type? GetPropertyValueType(string key) => GetPropertyType(key) is { IsGenericType: true } t ? t.GetGenericArguments()[0] : null;

    public bool WasPropertyMovedToOrFromContainer(string? dataContainerKey) =>
        movedProperties.Any(p => string.Equals(p.CurrentDataContainerKey, dataContainerKey, StringComparison.Ordinal)
            || string.Equals(p.LoadingDataContainerKey, dataContainerKey, StringComparison.Ordinal));

    public void MoveProperties(string? sourceDataContainerKey, string? destinationDataContainerKey)
    {
        foreach (var entry in propertyData.Values)
        {
            if (!string.Equals(entry.CurrentDataContainerKey, sourceDataContainerKey, StringComparison.Ordinal))
                continue;
            entry.RequestDataContainerKey = destinationDataContainerKey;
            if (!movedProperties.Contains(entry))
                movedProperties.Add(entry);
        }
    }

    /// <summary>Empties the moved list once every container they touch has been written.</summary>
    public void ClearMovedProperties()
    {
        // A moved property now lives where it was asked for: it loads from there next time.
        foreach (var entry in movedProperties)
            entry.LoadingDataContainerKey = entry.CurrentDataContainerKey;
        movedProperties.Clear();
    }

    /// <summary>Puts a loaded record into the registry: an existing property takes the loaded value and keeps its object.</summary>
    public void SetPropertyData(PropertyData loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        ArgumentNullException.ThrowIfNull(loaded.Key);
        if (propertyData.TryGetValue(loaded.Key, out var existing))
        {
            if (existing.Property is { } property)
            {
                try
                {
                    property.Value = loaded.Property?.Value;
                }
                catch (InvalidCastException e)
                {
                    Log.ErrorFormat("Stored value of property '{0}' does not fit its type and is ignored: {1}", loaded.Key, e.Message);
                }
            }
            existing.LoadingDataContainerKey = loaded.LoadingDataContainerKey;
            return;
        }
        propertyData[loaded.Key] = loaded;
    }

    /// <summary>The container that declares the key, with its definition; null when none does.</summary>
    public DataContainerConfiguration? TryGetPropertyConfig(string key, ref PropertyDefinition? propertyDefinition)
    {
        foreach (var container in containers)
            if (container.FindPropertyDefinition(key) is { } definition)
            {
                propertyDefinition = definition;
                return container;
            }
        propertyDefinition = null;
        return null;
    }

    public string? GetDefaultDataContainerKey() => dataConfigNode?.defaultDataContainerKey;

    private string? ChooseContainer(string propertyKey, string? requested, out PropertyDefinition? definition)
    {
        definition = null;
        if (TryGetPropertyConfig(propertyKey, ref definition) is { } declaring)
            return declaring.key;
        if (requested is not null && containers.Any(c => string.Equals(c.key, requested, StringComparison.Ordinal)))
            return requested;
        Log.ErrorFormat("Attempting to GetProperty '{0}' from data container '{1}', but '{1}' is not valid data container. Property will not be saved.",
            propertyKey, requested);
        return null;
    }

    private static uint VersionOf(PropertyDefinition? definition) => (uint)(definition?.converters?.Count ?? 0);

    private void DetectPropertyContainerChange(PropertyData entry, string key, string? dataContainerKey)
    {
        if (!string.IsNullOrEmpty(entry.RequestDataContainerKey))
        {
            if (!string.Equals(entry.CurrentDataContainerKey, dataContainerKey, StringComparison.Ordinal))
                Log.ErrorFormat(
                    "You are trying to access property '{0}' from two different data containers: '{1}' and '{2}'. This is not supported. Call either GetProperty or GetTemporaryProperty for one property key.",
                    key, entry.CurrentDataContainerKey, dataContainerKey);
            return;
        }
        entry.RequestDataContainerKey = dataContainerKey;
        if (!string.IsNullOrEmpty(entry.LoadingDataContainerKey)
            && !string.Equals(entry.LoadingDataContainerKey, dataContainerKey, StringComparison.Ordinal)
            && !movedProperties.Contains(entry))
            movedProperties.Add(entry);
    }

    private static void DetectPropertyTagChange(PropertyData entry, string? propertyTag)
    {
        if (entry.RequestTag is null)
        {
            entry.RequestTag = propertyTag;
            return;
        }
        if (!string.Equals(entry.RequestTag, propertyTag, StringComparison.Ordinal))
            Log.ErrorFormat(
                "You are trying to access property '{0}' with two different tags: '{1}' and '{2}'. This is not supported. Tag '{1}' will be used. If one of the tags is empty string, it means GetProperty was called without tag specified in one of the cases.",
                entry.Key, entry.RequestTag, propertyTag);
    }
}
