using Runtime.Content;
using Veltrane;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Project.Services;

/// <summary>
/// The one gate through which the game saves everything: locked until the initial loading ends, ordinary requests
/// spaced by the configured interval of server time (a refused one waits for the retry system), forced requests
/// let through at once once unlocked. Saving itself is the data service's <see cref="IDataService.SaveAll()"/>.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(ServerDateTimeService), typeof(IDataService))]
public class SaveDataService : DataRequiredService
{
    private ServerDateTimeService? serverDateTimeService;
    private DataConfigExtension dataConfigExtension = new();
    private DateTime lastSaveDataTime = DateTime.MinValue;

    public bool IsSaveDataLocked { get; private set; } = true;

    /// <summary>A non-forced request was refused by the interval and waits for a retry.</summary>
    public bool IsSaveDataWaiting { get; private set; }

    public bool IsSaveRequestedWhenWasLocked { get; private set; }

    public override void Initialize()
    {
        IsSaveDataLocked = true;
        IsSaveDataWaiting = false;
        IsSaveRequestedWhenWasLocked = false;
        base.Initialize();
        serverDateTimeService = Core.GetService<ServerDateTimeService>();
        dataConfigExtension = Core.Config?.GetDeserializedPropertyTree<DataConfigExtension>(DataConfigExtension.ConfigKey) ?? new DataConfigExtension();
    }

    protected override void InitializeWithData()
    {
    }

    public void TrySaveData(bool force)
    {
        if (IsSaveDataLocked)
        {
            IsSaveRequestedWhenWasLocked = true;
            return;
        }
        if (force || CanSave())
            SaveData();
        else
            IsSaveDataWaiting = true;
    }

    public void TrySaveDataIfAnyWaiting()
    {
        if (IsSaveDataWaiting)
            TrySaveData(false);
    }

    /// <summary>Ends the lock of the initial loading, saving once if anything asked meanwhile; later calls do nothing.</summary>
    public void Unlock()
    {
        if (!IsSaveDataLocked)
            return;
        IsSaveDataLocked = false;
        if (!IsSaveRequestedWhenWasLocked)
            return;
        SaveData();
        IsSaveRequestedWhenWasLocked = false;
    }

    internal bool CanSave()
    {
        if (!dataConfigExtension.UseSaveBatching || lastSaveDataTime == DateTime.MinValue)
            return true;
        return (Now() - lastSaveDataTime).TotalSeconds >= dataConfigExtension.SaveBatchingTimeInS;
    }

    internal void SaveData()
    {
        lastSaveDataTime = Now();
        IsSaveDataWaiting = false;
        Core.Data?.SaveAll();
    }

    // Trusted time until it arrives is the earliest date, which would space every save after the first by nothing
    // (or refuse them for ever offline); the device clock stands in until then.
    private DateTime Now() => serverDateTimeService?.CurrentOrLocal ?? Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;
}
