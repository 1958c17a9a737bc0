/*
 * Routes save requests for containers, single properties, lists and everything, and tracks which
 * saves are in flight. SaveContainer and SaveProperty look up their target, then either hand the
 * request to the batcher or call the matching Explicit method, which writes without asking the
 * batcher. The Explicit methods check whether a moved property touches the container and, if so,
 * run the moved save first or instead. Save counts per container and per property drive the choice
 * between batching and writing. Initialize has to run before batching can happen; until then
 * requests are written directly.
 */
using Veltrane.Utility;

namespace Veltrane.Data;

/// <summary>
/// Carries out every save of the data layer. Requests for a container that batches, or that is being saved, go to
/// the batcher; properties that changed container are written first, the receiving container before the one they
/// left; every result reaches its callback exactly once.
/// </summary>
public sealed partial class DataSaveController
{
    private readonly Properties properties;
    private readonly DataContainerControllers dataContainerControllers;
    private readonly Dictionary<string, SaveRequestInfo> containerSaveInfo = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts property saves per container, apart from whole-container saves, so that a container
    /// save also waits while one of its properties is being written.
    /// </summary>
    private readonly Dictionary<string, Semaphore> propertiesInContainerSave = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so two records never share a status even if they compare as equal.
    /// </summary>
    private readonly Dictionary<PropertyData, SaveRequestInfo> propertiesSaveInfo = new(ReferenceEqualityComparer.Instance);
    private SaveRequestBatcher? saveRequestBatcher;
    /// <summary>
    /// The container SaveAll leaves out; it is set in Initialize.
    /// </summary>
    private string? internalContainerKey;

    public DataSaveController(Properties properties, DataContainerControllers dataContainerControllers)
    {
        this.properties = properties;
        this.dataContainerControllers = dataContainerControllers;
    }

    public event Action<string>? WillSaveContainer;

    public event Action<string>? SavingContainerSucceeded;

    public event Action<string>? SavingContainerFailed;

    public event Action<string, IDataOperationResult>? SavingContainerFinished;

    public event Action<string>? WillSaveProperty;

    public event Action<string>? SavingPropertySucceeded;

    public event Action<string>? SavingPropertyFailed;

    public event Action<string, IDataOperationResult>? SavingPropertyFinished;

    /// <summary>
    /// Carries a ready message with the error code and details of a failed container or
    /// single-property write. Requests rejected at lookup, such as an unknown container, reach
    /// their callback but do not raise it.
    /// </summary>
    public event Action<string>? DataSaveError;

    public SaveRequestBatcher? Batcher => saveRequestBatcher;

    /// <summary>The callback host, for batchers that wait on its routines.</summary>
    public Engine.ICallbackHostService? Host { get; set; }

    public void Initialize(string? containerKey, string? batcherTypeName)
    {
        internalContainerKey = containerKey;
        // The batcher is chosen by type name and built with the controllers and this object as
        // constructor arguments. If either step fails the field is left unset, and
        // CheckBatchSaveCondition then answers false.
        var type = ReflectionUtility.GetTypeIncludingFormerNames(batcherTypeName, typeof(SaveRequestBatcher));
        if (type is null)
        {
            Exceptions.Throw(new TypeLoadException("Could not find type '" + batcherTypeName + "'."));
            return;
        }
        if (ReflectionUtility.CreateInstance(type, dataContainerControllers, this) is not SaveRequestBatcher batcher)
        {
            Exceptions.Throw(new TypeLoadException("Could not create instance of save request batcher of type '" + type.Name + "'."));
            return;
        }
        // Stored before it is initialized, so a save triggered from inside the batcher's
        // Initialize is already routed through it.
        saveRequestBatcher = batcher;
        batcher.Initialize();
    }

    public void Deinitialize() => saveRequestBatcher?.Deinitialize();

    public void ChangeConfiguration(string containerKey, Configuration.DataContainerConfigurationChange change) =>
        saveRequestBatcher?.ChangeContainerConfiguration(containerKey, change);

    public bool IsSavingContainer(string? key) => key is not null && containerSaveInfo.TryGetValue(key, out var info) && info.IsSaving;

    public bool IsSavingProperty(PropertyData propertyData) => propertiesSaveInfo.TryGetValue(propertyData, out var info) && info.IsSaving;

    public bool IsSavingPropertyInContainer(string? key) => key is not null && propertiesInContainerSave.TryGetValue(key, out var s) && s.IsLocked;

    /// <summary>
    /// A container with batching turned off still goes to the batcher while it, or a property in
    /// it, is being saved. That keeps two writes of one container from overlapping.
    /// </summary>
    public bool CheckBatchSaveCondition(DataContainerController controller) =>
        saveRequestBatcher is not null
        && (controller.Configuration.enableSaveBatching || IsSavingContainer(controller.Key) || IsSavingPropertyInContainer(controller.Key));

    public void SaveContainer(string containerKey, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        if (dataContainerControllers.Get(containerKey) is not { } controller)
        {
            Log.ErrorFormat("Unknown Data Container '{0}'", containerKey);
            callback?.Invoke(containerKey, DataOperationResult.Failure(DataErrorCodes.ContainerNotFound));
            return;
        }
        // The immediate flag does not bypass the batcher: an immediate request for a busy
        // container takes the batcher's immediate path, and only a container that is idle and not
        // batching is written here.
        if (!CheckBatchSaveCondition(controller))
            SaveContainerExplicit(controller, isImmediate, callback);
        else if (isImmediate)
            saveRequestBatcher!.SaveContainerImmediate(controller, callback);
        else
            saveRequestBatcher!.BatchContainerSave(controller, callback);
    }

    public void SaveProperty(string propertyKey, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        if (!properties.TryGetPropertyData(propertyKey, out var propertyData) || propertyData is null)
        {
            callback?.Invoke(propertyKey, DataOperationResult.Failure(DataErrorCodes.PropertyNotFound));
            return;
        }
        var containerKey = propertyData.CurrentDataContainerKey;
        // A property without a container is temporary and has nowhere to be stored, so it fails
        // with CannotSaveData before any container lookup.
        if (string.IsNullOrEmpty(containerKey))
        {
            callback?.Invoke(propertyKey, DataOperationResult.Failure(DataErrorCodes.CannotSaveData,
                string.Format("Property '{0}' is a temporary property and as such cannot be saved.", propertyKey)));
            return;
        }
        if (dataContainerControllers.Get(containerKey) is not { } controller)
        {
            Log.ErrorFormat("Cannot save property '{0}' because data container '{1}' does not exist.", propertyKey, containerKey);
            callback?.Invoke(propertyKey, DataOperationResult.Failure(DataErrorCodes.ContainerNotFound));
            return;
        }
        // The property's own status is checked too, because a record that changed container during
        // its save may now belong to a container that looks idle.
        if (saveRequestBatcher is not null && (CheckBatchSaveCondition(controller) || IsSavingProperty(propertyData)))
        {
            if (isImmediate)
                saveRequestBatcher.SavePropertyImmediate(propertyData, callback);
            else
                saveRequestBatcher.BatchPropertySave(propertyData, callback);
            return;
        }
        SavePropertyExplicit(propertyData, controller, isImmediate, callback);
    }

    /// <summary>
    /// Skips the batching check, so callers must have settled that question already, as
    /// SaveContainer does.
    /// </summary>
    public void SaveContainerExplicit(DataContainerController controller, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        var key = controller.Key;
        if (!properties.WasPropertyMovedToOrFromContainer(key))
        {
            SaveAllContainerProperties(controller, isImmediate, callback);
            return;
        }
        // Writing this container alone could drop a property that left it before the new container
        // has stored it. The whole set of containers touched by moves is therefore written in
        // order, and its one result stands for this request.
        PerformMovedPropertiesSave(isImmediate, result =>
        {
            SavingContainerFinished?.Invoke(key, result);
            if (result.IsSuccess)
                SavingContainerSucceeded?.Invoke(key);
            else
                SavingContainerFailed?.Invoke(key);
            callback?.Invoke(key, result);
            saveRequestBatcher?.SaveBatchedRequestsForContainer(key, isImmediate);
        });
    }

    public void SavePropertyExplicit(PropertyData propertyData, DataContainerController controller, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        var key = propertyData.Key!;
        WillSaveProperty?.Invoke(key);
        var containerKey = propertyData.CurrentDataContainerKey;
        // A request for one property widens here to full writes of the containers touched by
        // moves, since a single write would ignore their order.
        if (properties.WasPropertyMovedToOrFromContainer(containerKey))
        {
            PerformMovedPropertiesSave(isImmediate, result =>
            {
                SignalProperty(key, result);
                callback?.Invoke(key, result);
            });
            return;
        }
        // The property counts as saving until its result is in, so a second request waits for it instead of racing it.
        SetPropertySaveStatus(propertyData, isImmediate, true);
        controller.SaveProperty(propertyData, isImmediate, (_, result) =>
        {
            SetPropertySaveStatus(propertyData, isImmediate, false);
            SignalProperty(key, result);
            callback?.Invoke(key, result);
            if (!result.IsSuccess)
                DataSaveError?.Invoke("DataService failed to save property '" + key + "' with error:\n" + result.ErrorCode + ". Error details: '" + result.ErrorDetails + "'");
            // Runs after the status is lowered and the callback has returned, so requests that
            // were held back find the property free again.
            saveRequestBatcher?.SaveBatchedRequestsForContainer(containerKey!, isImmediate);
        });
    }

    public void SaveAll(bool isImmediate, Action<IDataOperationResult>? callback)
    {
        // With no container besides the internal one the tally expects zero parts and reports
        // success at once.
        var remaining = dataContainerControllers.Controllers.Values
            .Where(c => !string.Equals(c.Key, internalContainerKey, StringComparison.Ordinal)).ToList();
        var tally = new CombinedResult("Save containers failed with details:\n", callback);
        void ContainerDone(string key, IDataOperationResult result)
        {
            tally.Add(result, "Saving container '" + key + "' failed with error '" + result.ErrorCode + "'. Error details: " + result.ErrorDetails + ".\n");
            saveRequestBatcher?.SaveBatchedRequestsForContainer(key, isImmediate);
        }
        var batched = new List<DataContainerController>();
        // Runs backwards so that RemoveAt shifts only entries already visited; going forwards
        // would skip the container after each removed one.
        for (var i = remaining.Count - 1; i >= 0; i--)
            if (CheckBatchSaveCondition(remaining[i]))
            {
                batched.Add(remaining[i]);
                remaining.RemoveAt(i);
            }
        var moved = remaining.Where(c => properties.WasPropertyMovedToOrFromContainer(c.Key)).ToList();
        var others = remaining.Where(c => !moved.Any(m => string.Equals(m.Key, c.Key, StringComparison.Ordinal))).ToList();
        // The moved save counts as one part however many containers it writes. With 2 batched, 3
        // others and 2 touched by moves, 2 + 3 + 1 = 6 results are awaited.
        tally.Expect(batched.Count + others.Count + (moved.Count > 0 ? 1 : 0));
        foreach (var controller in batched)
        {
            if (isImmediate)
                saveRequestBatcher!.SaveContainerImmediate(controller, ContainerDone);
            else
                saveRequestBatcher!.BatchContainerSave(controller, ContainerDone);
        }
        if (moved.Count == 0)
        {
            foreach (var controller in others)
                SaveAllContainerProperties(controller, isImmediate, ContainerDone);
            return;
        }
        // The remaining containers wait for this result, so they start only once the moved
        // properties are stored.
        PerformMovedPropertiesSave(isImmediate, result =>
        {
            tally.Add(result, "Saving moved properties failed with error '" + result.ErrorCode + "'. Error details: " + result.ErrorDetails + ".\n");
            if (!result.IsSuccess)
            {
                // The other containers are not written after a failed move: it is tried again by the next save.
                tally.Drop(others.Count);
                return;
            }
            foreach (var controller in others)
                SaveAllContainerProperties(controller, isImmediate, ContainerDone);
        });
    }

    public void SavePropertiesExplicit(IReadOnlyList<PropertyData> list, bool isImmediate, Action<IDataOperationResult>? callback)
    {
        // These records sit in containers the moved save writes in full, so its success covers
        // them and they need no write of their own.
        var touched = list.Where(p => properties.WasPropertyMovedToOrFromContainer(p.CurrentDataContainerKey)).ToList();
        if (touched.Count == 0)
        {
            SavePropertiesByContainer(list, isImmediate, callback);
            return;
        }
        foreach (var entry in list)
            WillSaveProperty?.Invoke(entry.Key!);
        // A failure here is signalled for the whole list and ends the request, so records in
        // containers without moves are not written either. On success the rest is saved by
        // container, and that second step alone reports to the callback.
        PerformMovedPropertiesSave(isImmediate, result =>
        {
            if (!result.IsSuccess)
            {
                foreach (var entry in list)
                    SignalProperty(entry.Key!, result);
                callback?.Invoke(result);
                return;
            }
            foreach (var entry in touched)
                SignalProperty(entry.Key!, result);
            SavePropertiesByContainer(list.Where(p => !touched.Contains(p)).ToList(), isImmediate, callback);
        });
    }

    private void SignalProperty(string key, IDataOperationResult result)
    {
        // Finished comes first with the full result; Succeeded or Failed follows with just the
        // key.
        SavingPropertyFinished?.Invoke(key, result);
        if (result.IsSuccess)
            SavingPropertySucceeded?.Invoke(key);
        else
            SavingPropertyFailed?.Invoke(key);
    }

    private void SetContainerSaveStatus(string key, bool isImmediate, bool saving)
    {
        if (!containerSaveInfo.TryGetValue(key, out var info))
            containerSaveInfo[key] = info = new SaveRequestInfo();
        info.SetSaveStatus(isImmediate, saving);
    }

    /// <summary>
    /// Updates two counts, the record's own and its container's. A record without a container is
    /// counted under an empty key.
    /// </summary>
    private void SetPropertySaveStatus(PropertyData propertyData, bool isImmediate, bool saving)
    {
        if (!propertiesSaveInfo.TryGetValue(propertyData, out var info))
            propertiesSaveInfo[propertyData] = info = new SaveRequestInfo();
        info.SetSaveStatus(isImmediate, saving);
        var containerKey = propertyData.CurrentDataContainerKey ?? "";
        if (!propertiesInContainerSave.TryGetValue(containerKey, out var semaphore))
            propertiesInContainerSave[containerKey] = semaphore = new Semaphore();
        // Release is guarded, so an end without a matching start leaves the count at rest.
        if (saving)
            semaphore.Raise();
        else if (semaphore.IsLocked)
            semaphore.Release();
    }

    /// <summary>The save status of one container or property: a count of saves in flight.</summary>
    public sealed class SaveRequestInfo
    {
        private readonly Semaphore saveStatus = new();

        /// <summary>
        /// Reflects the latest call of SetSaveStatus, including one that ends a save; with
        /// overlapping saves it does not describe each of them.
        /// </summary>
        public bool IsImmediate { get; private set; }

        /// <summary>
        /// Stays true until the last overlapping save ends: start, start, end still reads true, and
        /// the second end makes it false.
        /// </summary>
        public bool IsSaving => saveStatus.IsLocked;

        public void SetSaveStatus(bool isImmediate, bool saving)
        {
            IsImmediate = isImmediate;
            if (saving)
                saveStatus.Raise();
            else if (saveStatus.IsLocked)
                saveStatus.Release();
        }
    }
}
