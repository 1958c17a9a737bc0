using Veltrane.Data;
using Veltrane.Platform;

namespace Veltrane.PlayFab;

public abstract partial class PlayFabCloudDataProvider : IDataContainerControllerPropertiesLoadedCallback
{
    private CloudSaveDeviceCopy? deviceCopy;
    private DataContainerController? controller;
    private Dictionary<string, string>? acknowledged;
    private string account = "";
    private Action? dataUpdated;

    /// <summary>Raised when the entries changed under the container: an offline start met the cloud after the login.</summary>
    public override event Action DataUpdated
    {
        add => dataUpdated += value;
        remove => dataUpdated -= value;
    }

    /// <summary>The container runs on its device copy: loaded from it while the cloud is out of reach, saving to it.</summary>
    public bool IsOffline { get; private set; }

    /// <summary>
    /// Saves a container at once for a caller that needs it in the cloud (before an account merge, before the backend
    /// stops). On its device copy the save succeeds for the device only, which is answered here as a failure
    /// ("playfab_saved_on_device_only"), so the caller does not take it for a cloud save; the device keeps the changes.
    /// </summary>
    public static void SaveToCloud(IDataService data, string containerKey, Action<IDataOperationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(callback);
        data.SaveImmediately(containerKey, (string _, IDataOperationResult result) =>
        {
            if (result.IsSuccess && data is Veltrane.Data.Data service && service.GetDataProvider(containerKey) is PlayFabCloudDataProvider { IsOffline: true })
                result = new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.SavedOnDeviceOnly,
                    $"Container '{containerKey}' runs on its device copy: it was saved on the device only, not in the cloud.");
            callback(result);
        });
    }

    /// <summary>The device copy's file under the persistent root, once the provider started.</summary>
    public string? DeviceCopyPath => deviceCopy?.RelativePath;

    /// <summary>The device's entries and what the server last acknowledged of them, taken as the cloud is read.</summary>
    private sealed record DeviceEntries(string Account, Dictionary<string, string> Acknowledged, Dictionary<string, string> Entries);

    private void OpenDeviceCopy()
    {
        if (!EngineBinding.IsBound)
            return;
        var engine = EngineBinding.Engine;
        deviceCopy = new CloudSaveDeviceCopy(engine.Storage, engine.Clock, GetType().Name, DataIdentifier, ProfileIdentifier);
    }

    /// <summary>Keeps the container's controller: offline, its table may hold changes that were not saved yet.</summary>
    public void OnPropertiesLoaded(IDataContainerController dataContainerController, Action<IDataOperationResult> callback)
    {
        controller = dataContainerController as DataContainerController;
        callback(PlayFabDataOperationResult.Succeeded);
    }

    private void CloseDeviceCopy()
    {
        controller = null;
        IsOffline = false;
        acknowledged = null;
        account = "";
    }

    /// <summary>The stored copy; a damaged one is reported, set aside and ignored (the cloud is then the truth).</summary>
    private CloudSaveDeviceState? ReadDeviceCopy()
    {
        if (deviceCopy is null)
            return null;
        var state = deviceCopy.Read(out var damage);
        if (damage is null)
            return state;
        var moved = deviceCopy.SetAside("damaged", out var error);
        Log.Error($"[{ProviderName}] The device copy of container '{DataIdentifier}' is damaged and is not used: {damage}"
            + (moved is not null ? $" It was moved to '{moved}'." : error is not null ? $" It could not be moved: {error}" : ""));
        return null;
    }

    /// <summary>With a device copy, the container loads from it at once while the login is awaited.</summary>
    private void StartOffline()
    {
        if (!isInitializing || ReadDeviceCopy() is not { } state)
            return;
        data = state.Current();
        acknowledged = state.Acknowledged;
        account = state.Account;
        IsOffline = true;
        Log.Info($"[{ProviderName}] Container '{DataIdentifier}' loaded from its device copy ({data.Count} entries); the cloud is read after the login.");
        FinishInitialization(PlayFabDataOperationResult.Succeeded);
    }

    /// <summary>
    /// Offline, the table may hold changes made since the last save: they are saved on the device (at once, so nothing
    /// changes in between) before the cloud map replaces the entries, and so are laid over it like every offline change.
    /// </summary>
    private void SaveTableOnDevice()
    {
        if (!IsOffline || controller is not { IsInitialized: true } owner)
            return;
        IDataOperationResult? saved = null;
        owner.SaveAllProperties(isImmediate: true, r => saved = r);
        if (saved is null)
            Log.Error($"[{ProviderName}] The unsaved changes of container '{DataIdentifier}' were not saved on the device at once; they may be replaced by the cloud's.");
        else if (!saved.IsSuccess)
            Log.Error($"[{ProviderName}] The unsaved changes of container '{DataIdentifier}' could not be saved on the device: {saved.ErrorCode} {saved.ErrorDetails}");
    }

    /// <summary>The cloud answered later than at once: what the table changed while it was awaited goes into the
    /// device's entries too (the map in <c>data</c> is the cloud's by now and stays so).</summary>
    private void SaveTableOnDevice(Dictionary<string, string> deviceEntries)
    {
        var cloud = data;
        data = deviceEntries;
        try
        {
            SaveTableOnDevice();
        }
        finally
        {
            data = cloud;
        }
    }

    /// <summary>
    /// After a login to another account than the device copy's: the table keeps only what the new account's map
    /// holds, so nothing of the other account is saved into this one (properties it holds are set by the reload).
    /// </summary>
    private void ForgetOtherAccountsProperties()
    {
        if (controller is not { DataContainer: { } container } owner || Core.Data is not { } service)
            return;
        if (!container.TryLoadAll(out var loaded))
            return; // the controller's reload marks the container corrupted, which refuses every save
        foreach (var key in owner.GetContainerProperties().Keys)
            if (!loaded.ContainsKey(key))
                service.RemoveProperty(key);
    }

    /// <summary>The entries the device holds (offline: the running map; else the stored copy), before the cloud load replaces them.</summary>
    private DeviceEntries? TakeDeviceEntries()
    {
        if (IsOffline && data is not null)
            return new DeviceEntries(account, acknowledged ?? new(StringComparer.Ordinal), data);
        return ReadDeviceCopy() is { } state ? new DeviceEntries(state.Account, state.Acknowledged, state.Current()) : null;
    }

    /// <summary>
    /// The cloud map is loaded: what the device changed and the server never acknowledged is laid over it (for the
    /// same account only; another account's copy is set aside), and the copy is rewritten. True when changes were laid over.
    /// </summary>
    private bool MeetCloud(string? playFabId, DeviceEntries? device)
    {
        IsOffline = false;
        account = playFabId ?? "";
        acknowledged = data is null ? null : new Dictionary<string, string>(data, StringComparer.Ordinal);
        if (data is null || deviceCopy is null)
            return false;
        var changed = false;
        if (device is not null && IsSameAccount(device.Account, account))
        {
            foreach (var (key, value) in CloudSaveDeviceState.Difference(device.Acknowledged, device.Entries))
            {
                if (value is null)
                    DeleteKey(key);
                else
                    SetString(key, value);
                changed = true;
            }
        }
        else if (device is not null)
        {
            var moved = deviceCopy.SetAside("account-" + device.Account, out var error);
            Log.Warning($"[{ProviderName}] The device copy of container '{DataIdentifier}' belongs to another account and is not merged"
                + (moved is not null ? $"; it was moved to '{moved}'." : error is not null ? $"; it could not be moved: {error}" : "."), Veltrane.FilteredLogger.Logger.DefaultPriority);
        }
        WriteDeviceCopy();
        if (device is not null)
            Log.Info($"[{ProviderName}] Container '{DataIdentifier}' read from the cloud" + (changed ? "; the changes made on the device are laid over it and sent." : "."));
        return changed;
    }

    private static bool IsSameAccount(string deviceAccount, string? playFabId) =>
        !string.IsNullOrEmpty(playFabId) && string.Equals(deviceAccount, playFabId, StringComparison.Ordinal);

    /// <summary>A save while offline: the copy keeps the entries changed since the last acknowledged save.</summary>
    private IDataOperationResult SaveOnDevice() => WriteDeviceCopy(out var error)
        ? PlayFabDataOperationResult.Succeeded
        : new PlayFabDataOperationResult(false, DataErrorCodes.CannotSaveData, error);

    /// <summary>The entries as they go out; the copy first records them as changed, so a cut request loses nothing.</summary>
    private Dictionary<string, string>? BeforeSend()
    {
        if (data is null)
            return null;
        WriteDeviceCopy();
        return new Dictionary<string, string>(data, StringComparer.Ordinal);
    }

    private void AfterSend(Dictionary<string, string>? sent, bool success)
    {
        if (!success || sent is null || deviceCopy is null)
            return;
        acknowledged = sent;
        WriteDeviceCopy();
    }

    private void WriteDeviceCopy()
    {
        if (!WriteDeviceCopy(out var error) && error is not null)
            Log.Error($"[{ProviderName}] The device copy of container '{DataIdentifier}' could not be written: {error}");
    }

    private bool WriteDeviceCopy(out string? error)
    {
        error = null;
        if (deviceCopy is null || data is null || account.Length == 0)
        {
            error = deviceCopy is null ? "there is no storage for a device copy" : null;
            return deviceCopy is not null;
        }
        var known = acknowledged ?? new Dictionary<string, string>(StringComparer.Ordinal);
        var state = new CloudSaveDeviceState { Account = account, Acknowledged = known, Pending = CloudSaveDeviceState.Difference(known, data) };
        return deviceCopy.Write(state, out error);
    }

    /// <summary>Tells the container its entries changed, so it reads them again.</summary>
    private void RaiseDataUpdated()
    {
        if (dataUpdated is null)
            return;
        foreach (var handler in dataUpdated.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[{ProviderName}] A listener of the container's update threw: {e}");
            }
        }
    }
}
