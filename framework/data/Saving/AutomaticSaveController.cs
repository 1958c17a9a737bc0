/*
 * Turns application and property events into immediate saves through DataSaveController.
 * Initialize sorts the controllers by saving mode into two collections and subscribes to the host
 * and, if an aggressive container exists, to the property events. Pause and quit save the whole
 * list, while a created or changed property of an aggressive container is saved on its own.
 * UpdateConfigSettings rebuilds collections and subscriptions after a mode change, and
 * WatchContainer adds records that were loaded later. Host has to be set before Initialize, as it
 * is asked only while attaching.
 */
using Veltrane.Engine;

namespace Veltrane.Data;

/// <summary>
/// Saves containers by their saving mode: every container but the manual ones on application pause and quit, and
/// the properties of <see cref="SavingMode.Aggresive"/> containers whenever they are created or change value.
/// </summary>
public sealed class AutomaticSaveController
{
    private readonly DataContainerControllers dataContainerControllers;
    private readonly Properties? properties;
    private readonly DataSaveController dataSaveController;
    /// <summary>
    /// Holds the aggressive containers as well as the minimal ones, since both are saved on pause
    /// and quit.
    /// </summary>
    private readonly List<DataContainerController> minimalDataContainerControllers = [];
    private readonly Dictionary<string, DataContainerController> aggressiveDataContainerControllers = new(StringComparer.Ordinal);
    /// <summary>
    /// The host actually subscribed to, kept so that detaching reaches the same instance even if
    /// Host returns another one by then.
    /// </summary>
    private ICallbackHostService? subscribedHost;
    private bool subscribedToProperties;

    public AutomaticSaveController(Properties? properties, DataContainerControllers dataContainerControllers, DataSaveController dataSaveController)
    {
        this.properties = properties;
        this.dataContainerControllers = dataContainerControllers;
        this.dataSaveController = dataSaveController;
    }

    /// <summary>Where pause and quit come from.</summary>
    public Func<ICallbackHostService?> Host { get; set; } = () => null;

    public IReadOnlyList<DataContainerController> MinimalDataContainerControllers => minimalDataContainerControllers;

    public void Initialize() => AttachSaveEvents();

    public void Deinitialize() => DetachSaveEvents();

    /// <summary>Re-attaches when a controller's saving mode no longer matches the collections (after a remote change).</summary>
    public void UpdateConfigSettings()
    {
        foreach (var controller in dataContainerControllers.Controllers.Values)
        {
            // A container switched from Minimal to Aggresive is in the list but not in the map,
            // which triggers the rebuild. One such find is enough, because attaching sorts all
            // controllers again.
            var mode = controller.Configuration.savingMode;
            var inList = minimalDataContainerControllers.Contains(controller);
            var inMap = aggressiveDataContainerControllers.ContainsKey(controller.Key);
            if ((mode == SavingMode.Minimal && !inList) || (mode == SavingMode.Aggresive && !inMap) || (mode == SavingMode.ManualOnly && (inList || inMap)))
            {
                DetachSaveEvents();
                AttachSaveEvents();
                return;
            }
        }
    }

    /// <summary>Saves, at once, every container the pause and quit handlers save.</summary>
    public void SaveForShutdown()
    {
        // Walks a copy, because a save can run handlers that re-attach and so clear the list
        // during the loop. No callback is passed; results show up through the save controller's
        // events.
        foreach (var controller in minimalDataContainerControllers.ToList())
            dataSaveController.SaveContainer(controller.Key, true, null);
    }

    /// <summary>Watches the properties of an aggressive container that finished loading after automatic saving was attached.</summary>
    public void WatchContainer(string containerKey)
    {
        // Without property subscriptions there is nothing to extend, and a container outside the
        // map is not saved on change.
        if (!subscribedToProperties || !aggressiveDataContainerControllers.TryGetValue(containerKey, out var controller))
            return;
        foreach (var record in controller.GetContainerProperties().Values)
        {
            // Removing the handler first keeps it attached once, however often a container is
            // watched; removing one that is not attached does nothing. A doubled handler would
            // save twice per change.
            record.PropertyUpdated -= OnPropertyUpdated;
            record.PropertyUpdated += OnPropertyUpdated;
        }
    }

    public void DetachPropertiesEvents(IEnumerable<PropertyData> propertiesData)
    {
        if (aggressiveDataContainerControllers.Count == 0)
            return;
        // Leaves records of other containers alone, and a record with a null container key is
        // skipped.
        foreach (var record in propertiesData)
            if (record.CurrentDataContainerKey is { } key && aggressiveDataContainerControllers.ContainsKey(key))
                record.PropertyUpdated -= OnPropertyUpdated;
    }

    /// <summary>
    /// Expects no live subscription, which is why UpdateConfigSettings detaches first: the host
    /// events are added here without removing an earlier handler.
    /// </summary>
    private void AttachSaveEvents()
    {
        minimalDataContainerControllers.Clear();
        aggressiveDataContainerControllers.Clear();
        foreach (var controller in dataContainerControllers.Controllers.Values)
        {
            // A manual container matches no case and lands in neither collection, so no event
            // handled here saves it.
            switch (controller.Configuration.savingMode)
            {
                case SavingMode.Minimal:
                    minimalDataContainerControllers.Add(controller);
                    break;
                case SavingMode.Aggresive:
                    minimalDataContainerControllers.Add(controller);
                    aggressiveDataContainerControllers[controller.Key] = controller;
                    break;
            }
        }
        if (minimalDataContainerControllers.Count == 0)
            return;
        // A missing host only costs the pause and quit saves; property changes are still watched
        // below.
        if (Host() is { } host)
        {
            host.ApplicationPause += OnApplicationPause;
            host.ApplicationQuit += OnApplicationQuit;
            subscribedHost = host;
        }
        if (properties is null || aggressiveDataContainerControllers.Count == 0)
            return;
        properties.PropertyCreated += OnPropertyCreated;
        properties.PropertyRemoved += OnPropertyRemoved;
        subscribedToProperties = true;
        foreach (var controller in aggressiveDataContainerControllers.Values)
            foreach (var record in controller.GetContainerProperties().Values)
            {
                record.PropertyUpdated -= OnPropertyUpdated;
                record.PropertyUpdated += OnPropertyUpdated;
            }
    }

    /// <summary>
    /// Removes the subscriptions but leaves both collections filled until the next attach, so
    /// SaveForShutdown still has its list afterwards.
    /// </summary>
    private void DetachSaveEvents()
    {
        if (subscribedHost is { } host)
        {
            host.ApplicationPause -= OnApplicationPause;
            host.ApplicationQuit -= OnApplicationQuit;
            subscribedHost = null;
        }
        if (properties is not null && subscribedToProperties)
        {
            properties.PropertyCreated -= OnPropertyCreated;
            properties.PropertyRemoved -= OnPropertyRemoved;
            subscribedToProperties = false;
            // Goes through all known records rather than those of aggressive containers, since a
            // record may have changed container after it was subscribed.
            foreach (var record in properties.PropertyData.Values)
                record.PropertyUpdated -= OnPropertyUpdated;
        }
    }

    private void OnApplicationPause(bool paused)
    {
        // Saves on entering the pause; the event for resuming arrives with false and is ignored.
        if (paused)
            SaveForShutdown();
    }

    private void OnApplicationQuit() => SaveForShutdown();

    private void OnPropertyCreated(PropertyData record)
    {
        if (record.CurrentDataContainerKey is not { } key || !aggressiveDataContainerControllers.ContainsKey(key))
            return;
        // The new property is written straight away, then watched, so its first value does not
        // depend on a later change.
        dataSaveController.SaveProperty(record.Key!, true, null);
        record.PropertyUpdated -= OnPropertyUpdated;
        record.PropertyUpdated += OnPropertyUpdated;
    }

    private void OnPropertyRemoved(PropertyData record) => record.PropertyUpdated -= OnPropertyUpdated;

    private void OnPropertyUpdated(PropertyData record) => dataSaveController.SaveProperty(record.Key!, true, null);
}
