namespace Veltrane.Data.Configuration;

/// <summary>A property key a container owns; the number of converters is the current version of its value.</summary>
[Serializable]
public class PropertyDefinition
{
    public string? key;
    public List<string>? converters;
}

[Serializable]
public class GeneratedPropertyDefinition : PropertyDefinition
{
}

/// <summary>Owned keys in a group made by one generator.</summary>
[Serializable]
public class GeneratedPropertiesDefinition
{
    public string? generatorId;
    public List<GeneratedPropertyDefinition> propertiesDefinitions = [];
}

/// <summary>A former full name of a type, registered at each start so stored data that uses it still resolves.</summary>
[Serializable]
public class FormerTypeNameDefinition
{
    public string? typeName;
    public string? formerTypeName;
}

/// <summary>A run-time change of one container's save batching.</summary>
public sealed class DataContainerConfigurationChange
{
    public float SaveBatchingDuration { get; set; }
}
