/*
 * Turns the conflicts of separate containers into one question to the game and one final result.
 * Container events raise a lock when a check starts and release it when the check ends; conflicts
 * reported in between gather in a pending object. Once the lock is free, configured containers are
 * initialized, a status is created, and the legacy and current events are raised. Reports of
 * carried-out answers then fill that status until every container has reported, and the finished
 * event follows.
 */
using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>
/// Collects the conflicts containers report while checks run, prepares read-only containers over both sides,
/// hands the game one combined conflict, and counts the providers' reports of carried-out answers.
/// </summary>
public sealed class DataConflictController
{
    private const string MissingSubscriber =
        "{0} {1} Data Conflict occured, but {2} event is not subscribed to. This will cause unexpected behaviour of data. Make sure you subscribe to {2} event at initialization.";

    /// <summary>
    /// Open while no check is running. It can remain locked after one release, and that delays the
    /// question until the other checks have ended too.
    /// </summary>
    private readonly Semaphore dataConflictCheck = new();
    private readonly Profiles profiles;
    private List<DataContainerConfiguration> dataContainerConfigurations = [];
    /// <summary>
    /// Created by the first reported conflict, so null here means that there is nothing to ask the
    /// game about.
    /// </summary>
    private DataConflict? pendingDataConflict;
    private DataConflictResolutionStatus? pendingDataConflictResolutionStatus;

    public DataConflictController(Profiles profiles)
    {
        this.profiles = profiles;
    }

    public event Action<IDataConflict>? DataConflict;

    public event Action<IDataConflictResolutionStatus>? DataConflictResolutionFinished;

    public event DataConflictDelegate? DataConflictLegacy;

    /// <summary>The current profile's key, for the single-profile legacy path.</summary>
    public Func<string?> CurrentProfileKey { get; set; } = () => null;

    /// <summary>
    /// True from the moment the status is created, just before the game is asked, until the last
    /// container has reported.
    /// </summary>
    public bool IsResolvingConflict => pendingDataConflictResolutionStatus is not null;

    /// <summary>
    /// Keeps the given list itself, so later changes to it are seen when a conflict is signalled.
    /// </summary>
    public void Initialize(List<DataContainerConfiguration> configurations) => dataContainerConfigurations = configurations;

    /// <summary>
    /// Call once per controller and pair it with DeinitializeConflictResolution. A doubled
    /// subscription would count each report twice: with two containers, the first report alone
    /// would already finish the resolution.
    /// </summary>
    public void InitializeConflictResolution(DataContainerController controller)
    {
        controller.WillCheckDataConflict += OnWillCheck;
        controller.DataConflictChecked += OnChecked;
        controller.DataConflict += OnDataConflict;
        controller.DataConflictResolutionFinished += OnResolutionFinished;
    }

    public void DeinitializeConflictResolution(DataContainerController controller)
    {
        controller.WillCheckDataConflict -= OnWillCheck;
        controller.DataConflictChecked -= OnChecked;
        controller.DataConflict -= OnDataConflict;
        controller.DataConflictResolutionFinished -= OnResolutionFinished;
    }

    private void OnWillCheck() => dataConflictCheck.Raise();

    private void OnChecked()
    {
        if (dataConflictCheck.IsLocked)
            dataConflictCheck.Release();
        // Runs after the release, so the check that ends last is the one that triggers the signal.
        if (dataConflictCheck.IsUnlocked && pendingDataConflict is not null)
            SignalPendingDataConflict();
    }

    private void OnDataConflict(string key, IReadOnlyDictionary<string, ConflictingDataContainers> map, Action useCurrent, Action useAlternative, Action failed)
    {
        pendingDataConflict ??= new DataConflict();
        // The three answers go in as callbacks, and DataContainerConflict makes sure that at most
        // one of them runs.
        pendingDataConflict.Set(key, new DataContainerConflict(profiles, map, useCurrent, useAlternative, failed));
    }

    private void SignalPendingDataConflict()
    {
        var conflict = pendingDataConflict!;
        // Only containers whose configuration asks for it are initialized in advance; the game
        // receives the others as they are.
        var toPrepare = new List<DataContainer>();
        foreach (var configuration in dataContainerConfigurations)
            if (configuration.initializeConflictingContainers && configuration.key is { } key
                && conflict.DataContainersConflicts.GetValueOrDefault(key) is DataContainerConflict containerConflict)
                toPrepare.AddRange(DataContainerUtility.SelectUninitializedDataContainers(containerConflict.ConflictingDataContainers));
        DataContainerUtility.InitializeContainersSequentially(toPrepare.GetEnumerator(), true, result =>
        {
            // Must exist before any answer can be given, because OnResolutionFinished discards
            // reports that arrive without a status.
            pendingDataConflictResolutionStatus = new DataConflictResolutionStatus(conflict);
            if (!result.IsSuccess)
            {
                Log.Error("Failed to initialize container during conflict resolution.");
                // The game is not asked in this case; every open container conflict gets the
                // failure answer instead.
                conflict.ConflictResolutionFailed();
                return;
            }
            // Both events share the same conflict object. If a legacy subscriber answers first, a
            // later answer from a DataConflict subscriber has no effect on that container.
            RunLegacyPath(conflict);
            // Cleared before the event, so conflicts reported from now on start a new object
            // instead of joining the one being answered.
            pendingDataConflict = null;
            if (DataConflict is null)
                Log.ErrorFormat(MissingSubscriber, "DataService", "SignalPendingDataConflict", "DataConflict");
            else
                DataConflict(conflict);
        });
    }

    private void RunLegacyPath(DataConflict conflict)
    {
        if (DataConflictLegacy is null)
            return;
        var profile = profiles.GetProfile(CurrentProfileKey());
        var identifier = profile?.UniqueIdentifier ?? "";
        var containerConflicts = conflict.DataContainersConflicts.ToList();
        // The legacy event passes one pair per container, so each container needs an entry for the
        // current profile. With identifier "p1", a single container holding only the empty
        // identifier stops the whole legacy path.
        if (containerConflicts.Any(c => c.Value is not DataContainerConflict cc || !cc.ConflictingDataContainers.ContainsKey(identifier)))
        {
            Log.Error("Unable to resolve conflict. DataConflictLegacy does not support projects with multiple profiles. Use DataConflict instead.");
            return;
        }
        var all = containerConflicts.SelectMany(c => DataContainerUtility.SelectUninitializedDataContainers(((DataContainerConflict)c.Value).ConflictingDataContainers)).ToList();
        DataContainerUtility.InitializeContainersSequentially(all.GetEnumerator(), true, result =>
        {
            if (!result.IsSuccess)
                conflict.ConflictResolutionFailed();
            foreach (var (key, value) in containerConflicts)
            {
                var pair = ((DataContainerConflict)value).ConflictingDataContainers[identifier];
                DataConflictLegacy?.Invoke(key, pair.CurrentDataContainer, pair.AlternativeDataContainer, value.UseCurrentData, value.UseAlternativeData);
            }
        });
    }

    private void OnResolutionFinished(string key, bool requiresCoreRestart, string error)
    {
        if (pendingDataConflictResolutionStatus is not { } status)
        {
            Log.ErrorFormat("{0} status object is null. This should never happen", "DataContainerControllerOnDataConflictResolutionFinished");
            return;
        }
        if (!status.Report(key, requiresCoreRestart, error))
            return;
        // Cleared before the event, so subscribers already see IsResolvingConflict as false.
        pendingDataConflictResolutionStatus = null;
        if (DataConflictResolutionFinished is null)
            Log.ErrorFormat(MissingSubscriber, "DataService", "DataContainerControllerOnDataConflictResolutionFinished", "DataConflictResolutionFinished");
        else
            DataConflictResolutionFinished(status);
    }
}
