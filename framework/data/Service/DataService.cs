using Veltrane.Data.Configuration;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Veltrane.Data;

/// <summary>
/// The one place every persistent value of the game lives (<c>Core.Data</c>). It builds and wires its parts, runs
/// the start-up and shut-down order, and forwards every call to the part that owns it after a readiness check.
/// It reports itself started once its containers are set up and started, not when they have loaded: callers that
/// need stored values wait for <see cref="ContainerInitializationSucceeded"/> or ask <see cref="IsContainerInitialized"/>.
/// </summary>
// Saving on pause and quit goes through the callback host, so the host starts first.
[InitializeAfterServices(typeof(ICallbackHostService))]
public sealed partial class DataService : AsyncCoreService, Data
{
    public const string CurrentProfileIdentifierPropertyKey = "dataServiceCurrentProfileId";

    private readonly Properties properties;
    private readonly Profiles profiles;
    private readonly DataConflictController dataConflictController;
    private readonly DataContainerControllers dataContainerControllers;
    private readonly DataSaveController dataSaveController;
    private readonly AutomaticSaveController automaticSaveController;
    private SmartProperty<string>? currentProfileIdentifierProperty;
    private DataConfigNode? dataConfigNode;

    public DataService()
    {
        properties = new Properties();
        profiles = new Profiles();
        dataConflictController = new DataConflictController(profiles) { CurrentProfileKey = () => CurrentProfileKey };
        dataContainerControllers = new DataContainerControllers(properties, dataConflictController);
        dataSaveController = new DataSaveController(properties, dataContainerControllers);
        automaticSaveController = new AutomaticSaveController(properties, dataContainerControllers, dataSaveController) { Host = () => Core.Host };
    }

    public event Action<string>? PropertyCreated;

    public event Action<string>? PropertyRemoved;

    public event Action<string>? PropertyDeleted;

    public event Action<string>? WillInitializeContainer { add => dataContainerControllers.WillInitializeContainer += value; remove => dataContainerControllers.WillInitializeContainer -= value; }

    public event Action<string>? ContainerInitializationSucceeded { add => dataContainerControllers.ContainerInitializationSucceeded += value; remove => dataContainerControllers.ContainerInitializationSucceeded -= value; }

    public event Action<string>? ContainerInitializationFailed { add => dataContainerControllers.ContainerInitializationFailed += value; remove => dataContainerControllers.ContainerInitializationFailed -= value; }

    public event Action<string>? DataFormatError { add => dataContainerControllers.DataFormatError += value; remove => dataContainerControllers.DataFormatError -= value; }

    public event Action<string>? WillSaveContainer { add => dataSaveController.WillSaveContainer += value; remove => dataSaveController.WillSaveContainer -= value; }

    public event Action<string>? SavingContainerSucceeded { add => dataSaveController.SavingContainerSucceeded += value; remove => dataSaveController.SavingContainerSucceeded -= value; }

    public event Action<string>? SavingContainerFailed { add => dataSaveController.SavingContainerFailed += value; remove => dataSaveController.SavingContainerFailed -= value; }

    public event Action<string, IDataOperationResult>? SavingContainerFinished { add => dataSaveController.SavingContainerFinished += value; remove => dataSaveController.SavingContainerFinished -= value; }

    public event Action<string>? WillSaveProperty { add => dataSaveController.WillSaveProperty += value; remove => dataSaveController.WillSaveProperty -= value; }

    public event Action<string>? SavingPropertySucceeded { add => dataSaveController.SavingPropertySucceeded += value; remove => dataSaveController.SavingPropertySucceeded -= value; }

    public event Action<string>? SavingPropertyFailed { add => dataSaveController.SavingPropertyFailed += value; remove => dataSaveController.SavingPropertyFailed -= value; }

    public event Action<string, IDataOperationResult>? SavingPropertyFinished { add => dataSaveController.SavingPropertyFinished += value; remove => dataSaveController.SavingPropertyFinished -= value; }

    public event Action<string>? DataSaveError { add => dataSaveController.DataSaveError += value; remove => dataSaveController.DataSaveError -= value; }

    public event Action<IDataConflict>? DataConflict { add => dataConflictController.DataConflict += value; remove => dataConflictController.DataConflict -= value; }

    public event Action<IDataConflictResolutionStatus>? DataConflictResolutionFinished { add => dataConflictController.DataConflictResolutionFinished += value; remove => dataConflictController.DataConflictResolutionFinished -= value; }

    public event DataConflictDelegate? DataConflictLegacy { add => dataConflictController.DataConflictLegacy += value; remove => dataConflictController.DataConflictLegacy -= value; }

    /// <summary>The unique identifier of the current profile, as stored in the internal container.</summary>
    public string CurrentProfileIdentifier => CurrentProfileIdentifierProperty?.Value ?? "";

    public string? CurrentProfileKey => profiles.GetProfileByIdentifier(CurrentProfileIdentifier)?.Key;

    public string? DefaultContainerKey => dataConfigNode?.defaultDataContainerKey;

    public string? DefaultLocalContainerKey => dataConfigNode?.defaultLocalDataContainerKey;

    public string? DefaultCloudContainerKey => dataConfigNode?.defaultCloudDataContainerKey;

    public string? InternalContainerKey => dataConfigNode?.internalDataContainer?.key;

    public bool IsResolvingConflict => dataConflictController.IsResolvingConflict;

    /// <summary>The registry and controllers, for tools and tests that look inside.</summary>
    public Properties Properties => properties;

    public DataContainerControllers Controllers => dataContainerControllers;

    public DataSaveController SaveController => dataSaveController;

    private SmartProperty<string>? CurrentProfileIdentifierProperty =>
        currentProfileIdentifierProperty ??= InternalContainerKey is { } key ? properties.GetProperty(CurrentProfileIdentifierPropertyKey, "", key) : null;

    protected override void Initialize(Action<bool> callback)
    {
        var node = Core.Config?.GetDeserializedPropertyTree<DataConfigNode>(DataConfigNode.ConfigKey) ?? new DataConfigNode();
        node.UpgradeVersion();
        node.Validate();
        dataConfigNode = node;
        RegisterFormerTypeNames(node);
        properties.PropertyCreated += OnPropertyCreated;
        properties.PropertyRemoved += OnPropertyRemoved;
        properties.Initialize(node);
        profiles.Initialize(node.profiles);
        node.UpdatedExternally += automaticSaveController.UpdateConfigSettings;
        var containers = node.GetAllDataContainers();
        dataConflictController.Initialize(containers);
        var internalConfiguration = containers.FirstOrDefault(c => string.Equals(c.key, node.internalDataContainer?.key, StringComparison.Ordinal));
        if (internalConfiguration is not null)
        {
            containers.Remove(internalConfiguration);
            dataContainerControllers.InitializeDataContainerControllers([internalConfiguration], "");
        }
        var stored = CurrentProfileIdentifierProperty?.Value ?? "";
        var profileIdentifier = profiles.ProfileExistsByIdentifier(stored) ? stored : null;
        dataContainerControllers.InitializeDataContainerControllers(containers, profileIdentifier);
        dataContainerControllers.ContainerInitializationSucceeded += OnContainerInitializationSucceeded;
        dataSaveController.Host = Core.Host;
        dataSaveController.Initialize(InternalContainerKey, node.saveRequestBatcherTypeName);
        automaticSaveController.Initialize();
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        properties.PropertyCreated -= OnPropertyCreated;
        properties.PropertyRemoved -= OnPropertyRemoved;
        void Finish()
        {
            automaticSaveController.Deinitialize();
            dataSaveController.Deinitialize();
            if (dataConfigNode is not null)
                dataConfigNode.UpdatedExternally -= automaticSaveController.UpdateConfigSettings;
            dataContainerControllers.ContainerInitializationSucceeded -= OnContainerInitializationSucceeded;
            dataContainerControllers.DeinitializeDataContainerControllers();
            callback();
        }
        if (dataConfigNode?.saveAllDataOnDeinitialization == true)
            dataSaveController.SaveAll(false, _ => Finish());
        else
            Finish();
    }

    public IDataProvider? GetDataProvider(string dataContainerKey) => dataContainerControllers.GetDataProvider(dataContainerKey);

    /// <summary>Passes a run-time change of one container's save batching to the batcher.</summary>
    public void ChangeDataContainerConfiguration(string containerKey, DataContainerConfigurationChange change) =>
        dataSaveController.ChangeConfiguration(containerKey, change);

    private static void RegisterFormerTypeNames(DataConfigNode node)
    {
        foreach (var definition in node.formerTypeNameDefinitions ?? [])
        {
            if (string.IsNullOrEmpty(definition?.typeName) || string.IsNullOrEmpty(definition.formerTypeName))
                continue;
            if (ReflectionUtility.GetTypeIncludingFormerNames(definition.typeName) is not { } type)
                continue;
            try
            {
                ReflectionUtility.AddFormerTypeName(type, definition.formerTypeName);
            }
            catch (ArgumentException e)
            {
                Log.ErrorFormat("[DataService] Former type name '{0}' of '{1}' is not registered: {2}", definition.formerTypeName, definition.typeName, e.Message);
            }
        }
    }

    private void OnPropertyCreated(PropertyData record) => PropertyCreated?.Invoke(record.Key!);

    private void OnPropertyRemoved(PropertyData record)
    {
        automaticSaveController.DetachPropertiesEvents([record]);
        PropertyRemoved?.Invoke(record.Key!);
        PropertyDeleted?.Invoke(record.Key!);
    }

    /// <summary>A container that loaded after automatic saving was attached: its properties are watched now.</summary>
    private void OnContainerInitializationSucceeded(string key) => automaticSaveController.WatchContainer(key);

    private bool IsReady => IsInitialized;

    private static DataOperationResult NotReady() => DataOperationResult.Failure(DataErrorCodes.CannotSaveData);
}
