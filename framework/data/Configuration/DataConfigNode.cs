/*
 * Holds the data service's settings as a serializable node whose field initializers already
 * describe a usable setup: one "Local" container plus a separate internal one, each built fresh by
 * a factory method so no two nodes share an instance. Validate rejects a node whose listed
 * containers repeat a key. UpgradeVersion rewrites the type names stored in older nodes, editing
 * the container definitions in place and using the version field to decide which steps still
 * apply.
 */
using Veltrane.Utility;

namespace Veltrane.Data.Configuration;

/// <summary>The configuration node "data": containers, the internal container, profiles and the data service's switches.</summary>
[Serializable]
public class DataConfigNode : ConfigNode, IVersionedConfigNode
{
    public const int CurrentVersion = 2;
    public const string ConfigKey = "data";
    public const string DefaultNodeFileName = "Data Config Node";
    public const string DefaultSaveRequestBatcherTypeName = "TaskSaveRequestBatcher";

    /// <summary>
    /// A node created in code starts at the current version, so UpgradeVersion leaves it alone;
    /// only a lower stored number triggers the rewrite.
    /// </summary>
    public int version = CurrentVersion;
    public bool allowClear = true;
    public string? defaultDataContainerKey = "Local";
    public string? defaultLocalDataContainerKey = "Local";
    public string? defaultCloudDataContainerKey;
    public List<DataContainerConfiguration> dataContainers = [CreateLocalContainer()];
    public List<GeneratedDataContainerConfiguration> generatedDataContainers = [];
    public DataContainerConfiguration? internalDataContainer = CreateInternalContainer();
    public bool reinitializeCoreOnProfileSwitch = true;
    public List<ProfileDefinition>? profiles;
    public bool saveAllDataOnDeinitialization;
    public List<FormerTypeNameDefinition>? formerTypeNameDefinitions;
    public string? saveRequestBatcherTypeName = DefaultSaveRequestBatcherTypeName;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    /// <summary>The built-in "Local" container: preferences, chunked binary text, saved on pause and quit.</summary>
    public static DataContainerConfiguration CreateLocalContainer() => new()
    {
        key = "Local",
        uniqueDataIdentifier = SimpleGuid.FirstGuid(1),
        savingMode = SavingMode.Minimal,
        serializeOnThread = true,
        dataContainerDefinitionHistory =
        [
            new DataContainerDefinition(DataContainerDefinition.PlayerPrefsProviderTypeName, DataContainerDefinition.StringFormatterTypeName,
                DataContainerDefinition.BinarySerializerTypeName, enableProfileSupport: true),
        ],
    };

    /// <summary>The built-in "Internal" container: one JSON entry per property, no profile prefix, saved only on request.</summary>
    public static DataContainerConfiguration CreateInternalContainer()
    {
        var definition = new DataContainerDefinition(DataContainerDefinition.PlayerPrefsProviderTypeName, DataContainerDefinition.DictionaryFormatterTypeName,
            DataContainerDefinition.JsonSerializerTypeName, enableProfileSupport: false)
        {
            serializationFormat = SerializationFormat.Binary,
        };
        return new DataContainerConfiguration
        {
            key = "Internal",
            uniqueDataIdentifier = "-1",
            savingMode = SavingMode.ManualOnly,
            serializeOnThread = false,
            dataContainerDefinitionHistory = [definition],
        };
    }

    public override bool Validate()
    {
        // Keys compare by exact case: "Local", "Local", "local" reports only "Local". Null list
        // entries are skipped, but two containers with a null key count as duplicates of each
        // other.
        var duplicated = (dataContainers ?? []).Where(c => c is not null).GroupBy(c => c.key, StringComparer.Ordinal)
            .Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicated.Count > 0)
        {
            Log.Error("DataConfigNode: Data Container keys must be unique. Found duplicated Data Container keys: " + string.Join(", ", duplicated));
            return false;
        }
        // Reached only when the keys are unique; a duplicate returns false before the base checks
        // run.
        return base.Validate();
    }

    /// <summary>
    /// The call binds to the public method below, not to this explicit implementation, so it does
    /// not recurse; the bool result is dropped.
    /// </summary>
    void IVersionedConfigNode.UpgradeVersion() => UpgradeVersion();

    /// <summary>Brings an older node to the current version; true when something changed.</summary>
    public bool UpgradeVersion()
    {
        if (version >= CurrentVersion)
            return false;
        var containers = (dataContainers ?? []).Append(internalDataContainer).Where(c => c is not null).Select(c => c!).ToList();
        // The lists are new but the definitions in them are the node's own objects, so the
        // assignments below change the node itself. The whole history is covered, not just the
        // last entry.
        var definitions = containers.SelectMany(c => c.dataContainerDefinitionHistory ?? []).Where(d => d is not null).ToList();
        // Version 0 gets both the provider renaming and the serializer step below; version 1 gets
        // only the latter.
        if (version <= 0)
            foreach (var definition in definitions)
                if (CurrentNameOf(definition.providerTypeName) is { } current)
                    definition.providerTypeName = current;
        foreach (var definition in definitions)
        {
            // The format decides the serializer and overwrites any name already stored; a format
            // other than these two keeps its name.
            definition.dataSerializerTypeName = definition.serializationFormat switch
            {
                SerializationFormat.Binary => DataContainerDefinition.BinarySerializerTypeName,
                SerializationFormat.Json => DataContainerDefinition.JsonSerializerTypeName,
                _ => definition.dataSerializerTypeName,
            };
        }
        // Makes a second call return false at once.
        version = CurrentVersion;
        return true;
    }

    /// <summary>The current full name of a type known only under a former name, else null.</summary>
    private static string? CurrentNameOf(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName) || !ReflectionUtility.Registry.TryResolve(typeName, out var type, out _) || type is null)
            return null;
        // A name that already equals the resolved type's full name yields null, so the caller
        // leaves it untouched, just as it does for an empty or unresolvable name.
        return string.Equals(type.FullName, typeName, StringComparison.Ordinal) ? null : type.FullName;
    }
}
