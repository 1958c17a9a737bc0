/*
 * Models a conflict between two versions of stored data, from the question to the count of its
 * outcomes. DataConflict groups one container conflict per container key and passes a combined
 * answer on to those still open. DataContainerConflict holds both sides per profile and runs one
 * of its three callbacks at most once. Being resolved there means only that an answer was given;
 * how it was carried out arrives later through DataConflictResolutionStatus.Report, once per
 * container.
 */
namespace Veltrane.Data;

public sealed class DataConflict : IDataConflict
{
    private readonly Dictionary<string, IDataContainerConflict> conflicts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, IDataContainerConflict> DataContainersConflicts => conflicts;

    /// <summary>
    /// True as soon as each container has an answer, even if that answer is still being carried
    /// out. With no containers set it is also true.
    /// </summary>
    public bool IsResolved => conflicts.Values.All(c => c.IsResolved);

    /// <summary>
    /// A second conflict set under the same key replaces the first, whose answer can then no longer
    /// be given through this object.
    /// </summary>
    public void Set(string dataContainerKey, IDataContainerConflict conflict) => conflicts[dataContainerKey] = conflict;

    /// <summary>
    /// Containers answered one by one keep their answer. If A was given the alternative data and B
    /// is still open, this call affects B only.
    /// </summary>
    public void UseCurrentData() => ForUnresolved(c => c.UseCurrentData());

    public void UseAlternativeData() => ForUnresolved(c => c.UseAlternativeData());

    public void ConflictResolutionFailed() => ForUnresolved(c => c.ConflictResolutionFailed());

    public IReadonlyDataContainer? GetCurrentReadOnlyDataContainer(string dataContainerKey) =>
        conflicts.GetValueOrDefault(dataContainerKey)?.GetCurrentReadOnlyDataContainer();

    public IReadonlyDataContainer? GetCurrentReadOnlyDataContainer(string dataContainerKey, string profileKey) =>
        conflicts.GetValueOrDefault(dataContainerKey)?.GetCurrentReadOnlyDataContainer(profileKey);

    public IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer(string dataContainerKey) =>
        conflicts.GetValueOrDefault(dataContainerKey)?.GetAlternativeReadOnlyDataContainer();

    public IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer(string dataContainerKey, string profileKey) =>
        conflicts.GetValueOrDefault(dataContainerKey)?.GetAlternativeReadOnlyDataContainer(profileKey);

    /// <summary>
    /// Iterates over a copy, so an answer may add conflicts without breaking the loop. IsResolved
    /// is read at each turn, so a conflict that an earlier answer settled is skipped.
    /// </summary>
    private void ForUnresolved(Action<IDataContainerConflict> answer)
    {
        foreach (var conflict in conflicts.Values.ToList())
            if (!conflict.IsResolved)
                answer(conflict);
    }
}

public sealed class DataContainerConflict : IDataContainerConflict
{
    private readonly Profiles profiles;
    private readonly Action? useCurrentContainer;
    private readonly Action? useAlternativeContainer;
    private readonly Action? conflictResolutionFailed;

    public DataContainerConflict(Profiles profiles, IReadOnlyDictionary<string, ConflictingDataContainers> conflictingDataContainers,
        Action? useCurrentContainer, Action? useAlternativeContainer, Action? conflictResolutionFailed)
    {
        this.profiles = profiles;
        ConflictingDataContainers = conflictingDataContainers;
        this.useCurrentContainer = useCurrentContainer;
        this.useAlternativeContainer = useAlternativeContainer;
        this.conflictResolutionFailed = conflictResolutionFailed;
    }

    /// <summary>The two containers per profile unique identifier (the empty identifier for containers without profiles).</summary>
    public IReadOnlyDictionary<string, ConflictingDataContainers> ConflictingDataContainers { get; }

    public bool IsResolved { get; private set; }

    public void UseCurrentData() => Answer(useCurrentContainer);

    public void UseAlternativeData() => Answer(useAlternativeContainer);

    public void ConflictResolutionFailed() => Answer(conflictResolutionFailed);

    /// <summary>
    /// Finds a pair only for a container without profiles, which is stored under the empty
    /// identifier; otherwise the result is null and the overload with a profile key is needed.
    /// </summary>
    public IReadonlyDataContainer? GetCurrentReadOnlyDataContainer() => ConflictingDataContainers.GetValueOrDefault("")?.CurrentDataContainer;

    public IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer() => ConflictingDataContainers.GetValueOrDefault("")?.AlternativeDataContainer;

    public IReadonlyDataContainer? GetCurrentReadOnlyDataContainer(string profileKey) => Entry(profileKey)?.CurrentDataContainer;

    public IReadonlyDataContainer? GetAlternativeReadOnlyDataContainer(string profileKey) => Entry(profileKey)?.AlternativeDataContainer;

    public bool ProfileConflictExists(string profileKey)
    {
        if (profiles.GetProfile(profileKey) is not { } profile)
        {
            Log.ErrorFormat("Profile with id '{0}' not found. Unable to get container.", profileKey);
            return false;
        }
        // The map is keyed by unique identifier, not by profile key: a profile with key "main" and
        // identifier "p1" is looked up as "p1". A null identifier counts as the empty one.
        return ConflictingDataContainers.ContainsKey(profile.UniqueIdentifier ?? "");
    }

    /// <summary>
    /// Translates the program's profile key into the stored identifier before the lookup. Null
    /// means either an unknown profile, which is logged, or a known profile without a conflict,
    /// which is not.
    /// </summary>
    private ConflictingDataContainers? Entry(string profileKey)
    {
        if (profiles.GetProfile(profileKey) is not { } profile)
        {
            Log.ErrorFormat("Profile with id '{0}' not found. Unable to get container.", profileKey);
            return null;
        }
        return ConflictingDataContainers.GetValueOrDefault(profile.UniqueIdentifier ?? "");
    }

    private void Answer(Action? action)
    {
        if (IsResolved)
            return;
        // Set before the callback runs, so a second answer given from inside it is ignored. If the
        // callback throws, the conflict still counts as answered.
        IsResolved = true;
        action?.Invoke();
    }
}

public sealed class DataConflictResolutionStatus : IDataConflictResolutionStatus
{
    private readonly Dictionary<string, string> conflictResolutionErrors = new(StringComparer.Ordinal);

    public DataConflictResolutionStatus(IDataConflict conflict)
    {
        // Copies the keys at construction, so the status has to be created after all conflicts are
        // collected; a container added later would not be expected to report.
        ConflictingDataContainersKeys = conflict.DataContainersConflicts.Keys.ToList();
    }

    /// <summary>
    /// Counts reports, failed ones included, so the value alone does not show success.
    /// </summary>
    public int ResolvedConflictsCount { get; private set; }

    public bool IsCoreRestartRequired { get; private set; }

    public IReadOnlyList<string> ConflictingDataContainersKeys { get; }

    /// <summary>
    /// Needs a report for every container and no error. With three containers, two reports give
    /// false, and so do three reports of which one carries an error.
    /// </summary>
    public bool IsSuccessful => conflictResolutionErrors.Count == 0 && ResolvedConflictsCount == ConflictingDataContainersKeys.Count;

    /// <summary>
    /// Looks only for a recorded error, so it is also true for a container that has not reported
    /// yet or is not part of the conflict.
    /// </summary>
    public bool IsDataContainerConflictResolutionSuccessful(string dataContainerKey) => !conflictResolutionErrors.ContainsKey(dataContainerKey);

    public string? GetDataContainerConflictResolutionError(string dataContainerKey) => conflictResolutionErrors.GetValueOrDefault(dataContainerKey);

    /// <summary>Counts one container's report; true when every container has reported.</summary>
    public bool Report(string dataContainerKey, bool requiresCoreRestart, string? error)
    {
        // Reports are not matched against the expected keys, so each container must report once.
        // With two containers, the first report gives 1 and returns false, the second gives 2 and
        // returns true.
        ResolvedConflictsCount++;
        if (!string.IsNullOrEmpty(error))
            conflictResolutionErrors[dataContainerKey] = error;
        // Once one container requires a restart, later reports cannot withdraw it.
        IsCoreRestartRequired |= requiresCoreRestart;
        return ResolvedConflictsCount >= ConflictingDataContainersKeys.Count;
    }
}
