using Tarvik.Backend;
using Veltrane;
using Veltrane.GameBackend;

namespace Game.Tests.Fakes;

/// <summary>A backend facade whose events a test raises; calls it cannot make fail.</summary>
public sealed class FakeBackendService : FakeFeature, IBackendService
{
    public bool IsReady => true;
    public int ServerVersion => 1;
    public bool AllowCompression => false;
    public string? PlayerId => "player";
    public Dictionary<string, string>? ApplicationData => new();
    public Dictionary<string, string> AccountTitles { get; } = new();
    public List<string>? PlayerTags => [];
    public List<string>? PlayerSegments => [];
    public DateTime ProfileCreationTime => DateTime.MinValue;
    public bool IntervalDataBlock { get; set; }
    public bool IntervalDataForceRequest { get; set; }
    public List<string> IntervalDataForcedFlags { get; } = new();
    public bool ForcedLongAwait { get; set; }
    public BackendClientConfig? BackendClientConfig => new();
    public List<IBackendService.IntervalDataRefreshFlagsList> GetIntervalDataRefreshFlags { get; } = new();
    public List<ExperimentVariable>? playerExperimentVariables => null;

    public event Action<ILoginResult>? LoginSucceeded { add { } remove { } }
    public event Action<PropertyTree>? ApplicationDataReceived { add { } remove { } }
    public event Action<PropertyTree>? UserDataEntryReceived;
    public event Action<List<string>>? IntervalDataRequested;
    public event Action<PropertyTree>? IntervalDataReceived;
    public event Action<string>? ExecuteFunctionTriggered;
    public event Action<string, bool, string>? ExecuteFunctionFinished;
    public event Action<List<RewardData>, string>? RewardsReceived { add { } remove { } }
    public event Action? FunctionAwaitingStarted { add { } remove { } }
    public event Action? FunctionAwaitingEnded { add { } remove { } }
    public event Action<bool>? MaintenanceStatusReceived { add { } remove { } }

    public void RaiseUserData(PropertyTree userData) => UserDataEntryReceived?.Invoke(userData);

    public void RaiseRefresh(params string[] flags) => IntervalDataRequested?.Invoke(flags.ToList());

    public void RaiseRefreshReply() => IntervalDataReceived?.Invoke(new PropertyTree());

    public void RaiseTriggered(string name) => ExecuteFunctionTriggered?.Invoke(name);

    public void RaiseFinished(string name, bool success, string error = "") => ExecuteFunctionFinished?.Invoke(name, success, error);

    public void UnlinkDevice(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void ExecuteFunction(string functionName, object? functionParameters, Action<string>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT) => onFailure?.Invoke("not in this test");

    public void ExecuteFunction<T>(string functionName, object? functionParameters, Action<T?>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT) => onFailure?.Invoke("not in this test");

    public string? GetApplicationData(string key) => null;

    public void UpdateLocalUserData(string data)
    {
    }

    public void HandleRewards(List<RewardData> rewards, string source)
    {
    }

    public void CheckMaintenanceStatusPlayFab(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, false);

    public void CheckMaintenanceStatusAzure(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, false);
}
