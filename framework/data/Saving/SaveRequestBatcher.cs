/*
 * Gathers save requests by container and by property and turns them into calls on the save
 * controller. Initialize creates the per-container state that timed windows depend on, so it has
 * to run before they can open. A batched request may open a window through the subclass's
 * BeginBatch, and OnBatchExpired later flushes that container; an immediate request cancels the
 * window and flushes straight away. Pending callbacks live in two dictionaries, and entries are
 * taken out before their save is started, so requests made meanwhile form a new batch.
 */
using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>One container's batch state.</summary>
public class ContainerBatchInfo
{
    /// <summary>Start a timed batch on the first request (the container's save batching).</summary>
    public bool resolveAutomatically;

    /// <summary>The batch window in seconds.</summary>
    public float batchDuration;

    /// <summary>
    /// True from the moment a window opens until it expires or is cancelled. It keeps a second
    /// timer from being started for the same container.
    /// </summary>
    public bool isBatchInProgress;

    public virtual void CancelBatch() => isBatchInProgress = false;
}

/// <summary>
/// Collects save requests of one container that arrive within a short window, or while that container is being
/// saved, and carries them out as one save; the callbacks of merged requests are all called with its result.
/// </summary>
public abstract class SaveRequestBatcher
{
    protected readonly DataContainerControllers dataContainerControllers;
    protected readonly DataSaveController dataSaveController;
    protected readonly Dictionary<string, ContainerBatchInfo> containerBatchInfos = new(StringComparer.Ordinal);
    /// <summary>
    /// The presence of a key means a save is pending; its value may be null when no request gave a
    /// callback. Test with ContainsKey or Remove, not by looking at the value.
    /// </summary>
    private readonly Dictionary<string, Action<string, IDataOperationResult>?> batchedSaveContainerCalls = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so two property objects stay separate requests even if they would
    /// compare as equal.
    /// </summary>
    private readonly Dictionary<PropertyData, Action<string, IDataOperationResult>?> batchedSavePropertyCalls = new(ReferenceEqualityComparer.Instance);

    protected SaveRequestBatcher(DataContainerControllers dataContainerControllers, DataSaveController dataSaveController)
    {
        this.dataContainerControllers = dataContainerControllers;
        this.dataSaveController = dataSaveController;
    }

    public void Initialize()
    {
        // A container that has no entry here can still have requests recorded, but never gets a
        // timed window.
        foreach (var (key, controller) in dataContainerControllers.Controllers)
            containerBatchInfos[key] = CreateBatchInfo(controller.Configuration);
    }

    public void Deinitialize() => SaveAllBatchedRequests();

    public bool HasPendingRequests(string containerKey) =>
        batchedSaveContainerCalls.ContainsKey(containerKey) || batchedSavePropertyCalls.Keys.Any(p => p.CurrentDataContainerKey == containerKey);

    public void BatchContainerSave(DataContainerController controller, Action<string, IDataOperationResult>? saveCallback)
    {
        StartBatchIfAllowed(controller.Key);
        batchedSaveContainerCalls[controller.Key] = Chain(batchedSaveContainerCalls.GetValueOrDefault(controller.Key), saveCallback);
    }

    public void BatchPropertySave(PropertyData propertyData, Action<string, IDataOperationResult>? saveCallback)
    {
        StartBatchIfAllowed(propertyData.CurrentDataContainerKey);
        batchedSavePropertyCalls[propertyData] = Chain(batchedSavePropertyCalls.GetValueOrDefault(propertyData), saveCallback);
    }

    public void SaveContainerImmediate(DataContainerController controller, Action<string, IDataOperationResult>? saveCallback)
    {
        // Joined to what is already pending before the flush, so earlier batched callers get the
        // result of this same save.
        batchedSaveContainerCalls[controller.Key] = Chain(batchedSaveContainerCalls.GetValueOrDefault(controller.Key), saveCallback);
        CancelAndFlush(controller.Key);
    }

    public void SavePropertyImmediate(PropertyData propertyData, Action<string, IDataOperationResult>? saveCallback)
    {
        batchedSavePropertyCalls[propertyData] = Chain(batchedSavePropertyCalls.GetValueOrDefault(propertyData), saveCallback);
        CancelAndFlush(propertyData.CurrentDataContainerKey ?? "");
    }

    /// <summary>Carries out what is pending for one container: a whole-container save takes the property requests with it.</summary>
    public void SaveBatchedRequestsForContainer(string dataContainerKey, bool isImmediate)
    {
        // Both this return and the one below leave the dictionaries untouched, so the requests
        // stay pending for a later flush.
        if (dataContainerControllers.Get(dataContainerKey) is not { } controller)
            return;
        // A save of this container is still running: what is pending goes when it ends.
        if (dataSaveController.IsSavingContainer(dataContainerKey) || dataSaveController.IsSavingPropertyInContainer(dataContainerKey))
            return;
        // Copied to a list because the entries are removed from the dictionary below and the
        // callbacks still need them after the save.
        var propertyRequests = batchedSavePropertyCalls.Where(p => p.Key.CurrentDataContainerKey == dataContainerKey).ToList();
        // Removed before the save starts: a request that arrives while it runs makes a new entry
        // and is not answered with this older result.
        if (batchedSaveContainerCalls.Remove(dataContainerKey, out var containerCallback))
        {
            foreach (var request in propertyRequests)
                batchedSavePropertyCalls.Remove(request.Key);
            // One result answers everybody. With two pending properties and a container request,
            // both property callbacks run first, each with its own property key, then the
            // container callback with the key the save reports.
            dataSaveController.SaveContainerExplicit(controller, isImmediate, (key, result) =>
            {
                foreach (var request in propertyRequests)
                    request.Value?.Invoke(request.Key.Key!, result);
                containerCallback?.Invoke(key, result);
            });
            return;
        }
        if (propertyRequests.Count == 0)
            return;
        foreach (var request in propertyRequests)
            batchedSavePropertyCalls.Remove(request.Key);
        dataSaveController.SavePropertiesExplicit(propertyRequests.Select(r => r.Key).ToList(), isImmediate, result =>
        {
            foreach (var request in propertyRequests)
                request.Value?.Invoke(request.Key.Key!, result);
        });
    }

    public void ChangeContainerConfiguration(string containerKey, DataContainerConfigurationChange configuration)
    {
        if (!containerBatchInfos.TryGetValue(containerKey, out var info))
        {
            Log.ErrorFormat("Unknown Data Container '{0}'", containerKey);
            return;
        }
        // Only the duration is taken over, and it is read when a window begins; a window already
        // waiting keeps its old length.
        if (Math.Abs(info.batchDuration - configuration.SaveBatchingDuration) > float.Epsilon)
            info.batchDuration = configuration.SaveBatchingDuration;
    }

    /// <summary>Flushes every pending request at once: whole containers first, then all property requests together.</summary>
    public void SaveAllBatchedRequests()
    {
        // Windows are closed first so that their timers do not flush again what is saved here.
        foreach (var info in containerBatchInfos.Values)
            if (info.isBatchInProgress)
                info.CancelBatch();
        // Worked from a copy with the dictionary already emptied, so a callback that records a new
        // request neither disturbs the loop nor has its request cleared.
        var containers = batchedSaveContainerCalls.ToList();
        batchedSaveContainerCalls.Clear();
        foreach (var (key, callback) in containers)
        {
            if (dataContainerControllers.Get(key) is not { } controller)
                continue;
            // These properties are covered by the whole-container save. Taking them out here keeps
            // them from being saved a second time with the rest below.
            var taken = batchedSavePropertyCalls.Where(p => p.Key.CurrentDataContainerKey == key).ToList();
            foreach (var request in taken)
                batchedSavePropertyCalls.Remove(request.Key);
            dataSaveController.SaveContainerExplicit(controller, true, (k, result) =>
            {
                foreach (var request in taken)
                    request.Value?.Invoke(request.Key.Key!, result);
                callback?.Invoke(k, result);
            });
        }
        // What remains are properties whose container had no whole save carried out above; they
        // may belong to several containers and go out in one call.
        var rest = batchedSavePropertyCalls.ToList();
        batchedSavePropertyCalls.Clear();
        dataSaveController.SavePropertiesExplicit(rest.Select(r => r.Key).ToList(), true, result =>
        {
            foreach (var request in rest)
                request.Value?.Invoke(request.Key.Key!, result);
        });
    }

    protected abstract void BeginBatch(string dataContainerKey, ContainerBatchInfo batchInfo);

    protected abstract ContainerBatchInfo CreateBatchInfo(DataContainerConfiguration dataContainerConfiguration);

    /// <summary>Called by a batch timer when its window closed.</summary>
    protected void OnBatchExpired(string dataContainerKey, ContainerBatchInfo batchInfo)
    {
        // A window that was cancelled or already closed has nothing to flush, so an expiry that
        // comes late ends here.
        if (!batchInfo.isBatchInProgress)
            return;
        // Cleared before saving, so a request made during the save can open a new window.
        batchInfo.isBatchInProgress = false;
        SaveBatchedRequestsForContainer(dataContainerKey, false);
    }

    private void StartBatchIfAllowed(string? containerKey)
    {
        // With resolveAutomatically off no timer starts, and the request waits until an immediate
        // save or an explicit flush of its container.
        if (containerKey is not null && containerBatchInfos.TryGetValue(containerKey, out var info) && info.resolveAutomatically && !info.isBatchInProgress)
        {
            // Set before BeginBatch, which may expire the batch at once when there is nothing to
            // wait on; OnBatchExpired would ignore it if the flag were still false.
            info.isBatchInProgress = true;
            BeginBatch(containerKey, info);
        }
    }

    private void CancelAndFlush(string containerKey)
    {
        if (containerBatchInfos.TryGetValue(containerKey, out var info) && info.isBatchInProgress)
            info.CancelBatch();
        SaveBatchedRequestsForContainer(containerKey, true);
    }

    /// <summary>
    /// Callbacks run in the order of their requests, and one passed twice is called twice. Null
    /// only results when neither side has a callback.
    /// </summary>
    private static Action<string, IDataOperationResult>? Chain(Action<string, IDataOperationResult>? first, Action<string, IDataOperationResult>? next) =>
        first is null ? next : next is null ? first : first + next;
}
