/*
 * Picks container classes from configured formatter type names, attaches data providers to them,
 * and initializes series of containers in order. CreateAndSetupDataContainer looks up the
 * definition by key, lets CreateDataContainer choose the class from the interface the formatter
 * type implements, and then sets up the provider. SelectUninitializedDataContainers gathers
 * containers whose enumerator can be handed to InitializeContainersSequentially. The class keeps
 * no state: the progress of an initialization chain lives in the enumerator that is passed along.
 */
using Veltrane.Data.Configuration;
using Veltrane.Utility;

namespace Veltrane.Data;

public static class DataContainerUtility
{
    /// <summary>A string container for a string formatter, a dictionary container for a dictionary formatter, else null.</summary>
    public static DataContainer? CreateDataContainer(string? formatterTypeName)
    {
        var type = string.IsNullOrEmpty(formatterTypeName) ? null : ReflectionUtility.GetTypeIncludingFormerNames(formatterTypeName);
        if (type is null)
        {
            Log.Error("Invalid formatter type.");
            return null;
        }
        // The order of the tests matters: a type that implements both interfaces gets the string
        // container.
        if (typeof(IStringContainerFormatter).IsAssignableFrom(type))
            return new StringSerializedDataContainer();
        if (typeof(IDictionaryContainerFormatter).IsAssignableFrom(type))
            return new DictionaryDataContainer();
        // The type exists but implements neither interface; unlike an unknown type, this is not
        // logged here.
        return null;
    }

    /// <summary>A read-only container over a provider for the configured container of that key.</summary>
    public static IReadonlyDataContainer? CreateAndSetupDataContainer(DataConfigNode? dataConfigNode, string dataContainerKey, IDataProvider provider)
    {
        // Keys match by exact case, and the first of several configurations with the same key
        // wins.
        var configuration = dataConfigNode.GetAllDataContainers().FirstOrDefault(c => string.Equals(c.key, dataContainerKey, StringComparison.Ordinal));
        if (configuration?.CurrentDataContainerDefinition is not { } definition)
        {
            Log.ErrorFormat("Data Container Config with key '{0}' not found.", dataContainerKey);
            return null;
        }
        if (CreateDataContainer(definition.formatterTypeName) is not { } container)
        {
            Log.Error("Could not create data container from provided config.");
            return null;
        }
        // The container is set up but not initialized here; that stays with the caller.
        container.SetupProvider(provider, definition.formatterTypeName, definition.dataSerializerTypeName);
        return container;
    }

    /// <summary>Per profile: the alternative, then the current container, where not yet initialized.</summary>
    public static List<DataContainer> SelectUninitializedDataContainers(IReadOnlyDictionary<string, ConflictingDataContainers> conflictingDataContainers)
    {
        var result = new List<DataContainer>();
        foreach (var pair in conflictingDataContainers.Values)
        {
            var current = pair.CurrentDataContainer;
            var alternative = pair.AlternativeDataContainer;
            // The pattern also fails on null, so a pair with one side missing adds at most the
            // other side.
            if (alternative is { IsInitialized: false })
                result.Add(alternative);
            if (current is { IsInitialized: false })
                result.Add(current);
        }
        return result;
    }

    /// <summary>Initializes one container after another; the first failure ends the chain with its result.</summary>
    public static void InitializeContainersSequentially(IEnumerator<DataContainer?> containers, bool readOnly, Action<IDataOperationResult> callback)
    {
        // The loop only steps over null entries. For A, null, B it starts A and returns; A's
        // success re-enters with the same enumerator, passes the null and starts B, whose success
        // finds the end.
        while (containers.MoveNext())
        {
            if (containers.Current is not { } next)
                continue;
            next.Initialize(readOnly, result =>
            {
                if (result.IsSuccess)
                    InitializeContainersSequentially(containers, readOnly, callback);
                else
                    callback(result);
            });
            // Without this return the next container would start before this one has reported.
            return;
        }
        // Reached when nothing is left, so an empty sequence reports success too.
        callback(DataOperationResult.Success);
    }

    public static void InitializeContainersSequentially(IEnumerator<DataContainer?> containers, Action<IDataOperationResult> callback) =>
        InitializeContainersSequentially(containers, false, callback);
}
