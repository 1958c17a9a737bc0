namespace Veltrane.Data.Configuration;

/// <summary>One configured data container.</summary>
[Serializable]
public class DataContainerConfiguration
{
    public string? key;
    public bool initializeAutomatically = true;
    public string? uniqueDataIdentifier;
    public SavingMode savingMode = SavingMode.Minimal;
    public bool enableSaveBatching;
    public float saveBatchingDuration = 0.0333f;
    public bool serializeOnThread = true;
    public bool initializeConflictingContainers;
    public List<PropertyDefinition> propertiesDefinitions = [];
    public List<GeneratedPropertiesDefinition> generatedPropertiesDefinitions = [];
    public List<DataContainerDefinition> dataContainerDefinitionHistory = [];

    /// <summary>The storage used now: the last entry of the history.</summary>
    public DataContainerDefinition? CurrentDataContainerDefinition =>
        dataContainerDefinitionHistory is { Count: > 0 } history ? history[^1] : null;

    /// <summary>The first definition of a property key declared by this container, plain or generated.</summary>
    public PropertyDefinition? FindPropertyDefinition(string propertyKey)
    {
        if (propertiesDefinitions is not null)
            foreach (var definition in propertiesDefinitions)
                if (definition is not null && string.Equals(definition.key, propertyKey, StringComparison.Ordinal))
                    return definition;
        if (generatedPropertiesDefinitions is not null)
            foreach (var group in generatedPropertiesDefinitions)
                if (group?.propertiesDefinitions is { } generated)
                    foreach (var definition in generated)
                        if (definition is not null && string.Equals(definition.key, propertyKey, StringComparison.Ordinal))
                            return definition;
        return null;
    }
}

/// <summary>A container produced by a generator rather than written by hand.</summary>
[Serializable]
public class GeneratedDataContainerConfiguration : DataContainerConfiguration
{
    public string? generatorId;
}
