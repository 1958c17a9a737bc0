/*
 * Holds the write paths that cover whole containers or groups of properties, after the routing in
 * the other half of the class has decided not to batch. SaveAllContainerProperties writes one
 * container, SavePropertiesByContainer splits a list of records by container, and
 * PerformMovedPropertiesSave writes containers one after another when properties have changed
 * place. The save status is raised before a write and lowered in its result callback, and the
 * batcher is then told so that requests held back for the container can go out.
 */
using Veltrane.Utility;

namespace Veltrane.Data;

public sealed partial class DataSaveController
{
    private void SaveAllContainerProperties(DataContainerController controller, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        var key = controller.Key;
        WillSaveContainer?.Invoke(key);
        SetContainerSaveStatus(key, isImmediate, true);
        controller.SaveAllProperties(isImmediate, result =>
        {
            // The status is lowered before events and callback run, so a handler that asks for
            // another save is not held back by this one. The batcher comes last, once everyone has
            // the result.
            SetContainerSaveStatus(key, isImmediate, false);
            SavingContainerFinished?.Invoke(key, result);
            if (result.IsSuccess)
                SavingContainerSucceeded?.Invoke(key);
            else
            {
                SavingContainerFailed?.Invoke(key);
                DataSaveError?.Invoke("DataService failed to save data container '" + key + "' with error:\n" + result.ErrorCode + ". Error details: '" + result.ErrorDetails + "'");
            }
            callback?.Invoke(key, result);
            saveRequestBatcher?.SaveBatchedRequestsForContainer(key, isImmediate);
        });
    }

    /// <summary>Groups the records by container and saves each group; a group without a container counts as a failed part.</summary>
    private void SavePropertiesByContainer(IReadOnlyList<PropertyData> list, bool isImmediate, Action<IDataOperationResult>? callback)
    {
        var groups = list.GroupBy(p => p.CurrentDataContainerKey ?? "").ToList();
        var tally = new CombinedResult("Save properties failed with details:\n", callback);
        // An empty list gives zero groups and reports success here; SavePropertiesExplicit relies
        // on that when the moved save already covered its whole list.
        tally.Expect(groups.Count);
        // Raised for the whole list before the first group starts, so a handler run by an early
        // group finds the later records already marked as saving.
        foreach (var entry in list)
            SetPropertySaveStatus(entry, isImmediate, true);
        foreach (var group in groups)
        {
            var entries = group.ToList();
            // Records with no container key were grouped under an empty key and are handled here
            // if that key finds no controller. Their status must be lowered, or they would count
            // as saving forever.
            if (dataContainerControllers.Get(group.Key) is not { } controller)
            {
                var message = "Data container with key '" + group.Key + "' does not exist.";
                Log.Error(message);
                var missing = DataOperationResult.Failure(DataErrorCodes.ContainerNotFound, message);
                foreach (var entry in entries)
                {
                    SetPropertySaveStatus(entry, isImmediate, false);
                    SignalProperty(entry.Key!, missing);
                }
                tally.Add(missing, message + "\n");
                continue;
            }
            foreach (var entry in entries)
                WillSaveProperty?.Invoke(entry.Key!);
            controller.SaveProperties(entries, isImmediate, result =>
            {
                foreach (var entry in entries)
                {
                    SetPropertySaveStatus(entry, isImmediate, false);
                    SignalProperty(entry.Key!, result);
                }
                tally.Add(result, result.ErrorDetails + "\n");
                saveRequestBatcher?.SaveBatchedRequestsForContainer(group.Key, isImmediate);
            });
        }
    }

    /// <summary>
    /// Writes every container that moved properties touch, each receiving container before the one the properties
    /// left, then forgets the moves. After a failure they stay listed and are written again by the next save.
    /// </summary>
    private void PerformMovedPropertiesSave(bool isImmediate, Action<IDataOperationResult> callback)
    {
        // A snapshot, so the containers and their order stay fixed while the saves below run.
        var moved = properties.MovedProperties.ToList();
        var keys = dataContainerControllers.Controllers.Keys
            .Where(k => moved.Any(p => string.Equals(p.LoadingDataContainerKey, k, StringComparison.Ordinal)
                || string.Equals(p.RequestDataContainerKey, k, StringComparison.Ordinal)))
            .ToList();
        // Marks the containers busy for the whole sequence. SaveAllContainerProperties raises the
        // count again, so it goes 1, 2, 1 and reaches 0 only in Finish.
        foreach (var key in keys)
            SetContainerSaveStatus(key, isImmediate, true);
        // For a property loaded from "a" and now requested in "b", "a" depends on "b" and the
        // order is b, a. If the second write fails the value is stored twice; the other way round
        // it could be stored nowhere. A container never depends on itself, and two containers that
        // swapped properties form a cycle, which is tolerated instead of throwing.
        var ordered = keys.TopologicalSort(key => moved
            .Where(p => string.Equals(p.LoadingDataContainerKey, key, StringComparison.Ordinal) && p.RequestDataContainerKey is not null
                && keys.Contains(p.RequestDataContainerKey))
            .Select(p => p.RequestDataContainerKey!).Where(k => k != key).Distinct(), throwOnCycle: false);
        var index = 0;
        void Finish(IDataOperationResult result)
        {
            foreach (var key in keys)
                SetContainerSaveStatus(key, isImmediate, false);
            callback(result);
        }
        void Next()
        {
            while (index < ordered.Count)
            {
                if (dataContainerControllers.Get(ordered[index++]) is not { } controller)
                    continue;
                // Asked per container just before its write. A refusal ends the sequence;
                // containers written earlier stay written, and the moves stay listed.
                controller.CanSave(canSave =>
                {
                    if (!canSave.IsSuccess)
                    {
                        Finish(canSave);
                        return;
                    }
                    SaveAllContainerProperties(controller, isImmediate, (_, result) =>
                    {
                        if (result.IsSuccess)
                            Next();
                        else
                            Finish(result);
                    });
                });
                // Leaves the loop because the result callback calls Next for the following
                // container, so the writes never overlap.
                return;
            }
            // Reached only after the last container succeeded, or when no container was touched.
            properties.ClearMovedProperties();
            Finish(DataOperationResult.Success);
        }
        Next();
    }
}
