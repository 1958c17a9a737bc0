using Veltrane;
using Veltrane.Data;

namespace Project.Services;

/// <summary>
/// Base of the game services whose set-up creates stored properties: it starts like a plain service and runs
/// <see cref="InitializeWithData"/> once the data service's default cloud container is available (at once when it
/// already is, else on that container's first initialization). A subclass overriding <see cref="Initialize"/> calls
/// the base first; <see cref="InitializeWithData"/> may then already have run.
/// </summary>
[RequiredServices(typeof(IDataService))]
public abstract class DataRequiredService : ICoreService
{
    private IDataService? subscribedDataService;

    /// <summary>True from the end of <see cref="Initialize"/>, before any data may have arrived.</summary>
    public bool IsInitialized { get; protected set; }

    /// <summary>Set just before <see cref="InitializeWithData"/> runs; never cleared.</summary>
    public bool IsDataLoaded { get; protected set; }

    public virtual void Initialize()
    {
        if (DataService is { } data)
        {
            if (IsCloudContainerReady(data))
                OnDataLoaded();
            else
                Subscribe(data);
        }
        else
            Log.ErrorFormat("[{0}] There is no data service: its stored values are never created.", GetType().Name);
        IsInitialized = true;
    }

    public virtual void Deinitialize()
    {
        Unsubscribe();
        IsInitialized = false;
    }

    /// <summary>The subclass's set-up of stored properties; runs at most once per start.</summary>
    protected abstract void InitializeWithData();

    /// <summary>The facade's data service.</summary>
    protected static IDataService? DataService => Core.Data;

    protected void OnDataLoaded()
    {
        if (DataService is not { } data || !IsCloudContainerReady(data))
            return;
        IsDataLoaded = true;
        InitializeWithData();
    }

    protected void DataReceived(string containerKey)
    {
        if (DataService is not { } data || containerKey != data.DefaultCloudContainerKey)
            return;
        Unsubscribe();
        OnDataLoaded();
    }

    private static bool IsCloudContainerReady(IDataService data) =>
        data.DefaultCloudContainerKey is { } key && data.IsContainerInitialized(key);

    private void Subscribe(IDataService data)
    {
        Unsubscribe();
        data.ContainerInitializationSucceeded += DataReceived;
        subscribedDataService = data;
    }

    private void Unsubscribe()
    {
        if (subscribedDataService is null)
            return;
        subscribedDataService.ContainerInitializationSucceeded -= DataReceived;
        subscribedDataService = null;
    }
}
