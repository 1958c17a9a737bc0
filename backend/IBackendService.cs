using Veltrane;
using Veltrane.GameBackend;

namespace Tarvik.Backend;

/// <summary>
/// The game's one door to its backend: cloud functions through one queue of await tags, the timed refresh of the
/// features' server data, the application data of the login, rewards handed on to the screens and the maintenance
/// checks. Every callback and event runs on the engine's main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IBackendService : ICoreService
{
    /// <summary>A feature's answer to "which refresh flags do you need now?"; null or empty for none.</summary>
    delegate List<string>? IntervalDataRefreshFlagsList();

    /// <summary>True once a login and its application start have succeeded; never cleared.</summary>
    bool IsReady { get; }

    /// <summary>"serverVersion" of the configuration node, sent with every call; 0 without a node.</summary>
    int ServerVersion { get; }

    /// <summary>"allowCompression" of the configuration node; false without a node.</summary>
    bool AllowCompression { get; }

    /// <summary>The player id of the last successful login.</summary>
    string? PlayerId { get; }

    /// <summary>The title data the login returned; null before the first login.</summary>
    Dictionary<string, string>? ApplicationData { get; }

    /// <summary>"AccountTitles" of the last title-publisher data received; empty at start.</summary>
    Dictionary<string, string> AccountTitles { get; }

    /// <summary>The player's tag names from the login (the part after the last ".").</summary>
    List<string>? PlayerTags { get; }

    /// <summary>The player's experiment variants from the login.</summary>
    List<string>? PlayerSegments { get; }

    /// <summary>The account's creation time (UTC), taken once from the user data; the zero date until then.</summary>
    DateTime ProfileCreationTime { get; }

    /// <summary>While true the timed refresh sends nothing (a match is loading or running); its timer counts on.</summary>
    bool IntervalDataBlock { get; set; }

    /// <summary>Sends the next timed refresh at the next frame, whatever its timer says.</summary>
    bool IntervalDataForceRequest { get; set; }

    /// <summary>Flags the next timed refresh asks for in any case; callers append to the list.</summary>
    List<string> IntervalDataForcedFlags { get; }

    /// <summary>The facade may link the game-services account when it signs in; set by the start-up login once it succeeded.</summary>
    bool CanTryLinkToGameServices { get; set; }

    /// <summary>A <see cref="TryLinkToGameServices"/> is under way.</summary>
    bool IsLinkingToGameServices { get; }

    /// <summary>A tester option: every cloud call waits 3000 ms before it is sent.</summary>
    bool ForcedLongAwait { get; set; }

    /// <summary>The configuration node read at start.</summary>
    BackendClientConfig? BackendClientConfig { get; }

    /// <summary>The features' flag providers, asked before each timed refresh in the order they were added.</summary>
    List<IntervalDataRefreshFlagsList> GetIntervalDataRefreshFlags { get; }

    /// <summary>The experiment variables of the login; null when it brought none.</summary>
    List<ExperimentVariable>? playerExperimentVariables { get; }

    /// <summary>Stored "Game-LoginForceLink": link the game-services account during login (default true).</summary>
    SmartProperty<bool>? LoginForceLinkToGameServices { get; }

    /// <summary>Stored "Game-LoginToGameServices": sign in to game services at start-up (default true).</summary>
    SmartProperty<bool>? LoginToGameCenter { get; }

    /// <summary>A login and its application start succeeded.</summary>
    event Action<ILoginResult>? LoginSucceeded;

    /// <summary>The "applicationData" entry of a reply.</summary>
    event Action<PropertyTree>? ApplicationDataReceived;

    /// <summary>User data from a reply or from a feature: one member per feature.</summary>
    event Action<PropertyTree>? UserDataEntryReceived;

    /// <summary>A timed refresh is sent with these flags (the gathered list itself, refilled at the next gathering).</summary>
    event Action<List<string>>? IntervalDataRequested;

    /// <summary>The whole data of a refresh or application-start reply.</summary>
    event Action<PropertyTree>? IntervalDataReceived;

    /// <summary>A cloud call was handed to the client library (function name).</summary>
    event Action<string>? ExecuteFunctionTriggered;

    /// <summary>A cloud call ended (function name, success, message: empty on success, the error otherwise).</summary>
    event Action<string, bool, string>? ExecuteFunctionFinished;

    /// <summary>Rewards a feature handed on, with where they came from.</summary>
    event Action<List<RewardData>, string>? RewardsReceived;

    /// <summary>Tagged calls wait (raised at every parking and after the first failure of a tagged call).</summary>
    event Action? FunctionAwaitingStarted;

    /// <summary>Nothing waits any more.</summary>
    event Action? FunctionAwaitingEnded;

    /// <summary>A link met another account and the conflict dialog is about to be shown.</summary>
    event Action<IAccountLinkConflict>? AccountLinkConflict;

    /// <summary>A link conflict was resolved.</summary>
    event Action<IAccountLinkConflictResolutionStatus>? AccountLinkConflictResolution;

    /// <summary>A link of the game-services account without conflict succeeded.</summary>
    event Action? GameServicesLinkingSuccessful;

    /// <summary>A link attempt of the game-services account ended, whatever its outcome.</summary>
    event Action? GameServicesLinkingEnded;

    /// <summary>The backend is (true) or is not (false) closed for maintenance.</summary>
    event Action<bool>? MaintenanceStatusReceived;

    /// <summary>Logs in (falling back to the device identity), links the game-services account when asked to, then
    /// runs the application start; the callback gets (success, message) unless the framework is about to restart.</summary>
    Task<ILoginResult> LogIn(Action<bool, string>? callbackFunction);

    /// <summary>Whether the game-services account is linked to this account.</summary>
    bool IsLinkedToGameServices();

    /// <summary>Links the game-services account (asking the player or merging when it has an account of its own).</summary>
    Task TryLinkToGameServices();

    /// <summary>Unlinks the game-services account; on success the framework restarts.</summary>
    Task<IAccountLinkResult> UnlinkFromGameServices();

    /// <summary>Merges <paramref name="fromAccountId"/> into <paramref name="toAccountId"/> (tried up to 3 times).</summary>
    Task TryAutoMergeConflictedAccounts(string fromAccountId, string toAccountId, string controllerName, BackendLoginType controllerLoginType);

    /// <summary>Stores the force-link flag and saves the local container at once, when it changes.</summary>
    void UpdateLoginForceLinkToGameServicesFlag(bool newValue);

    /// <summary>Unlinks the device identity this login used; the callback gets (success, null).</summary>
    void UnlinkDevice(Action<bool, object?>? callbackFunction);

    /// <summary>Calls a cloud function; <paramref name="onSuccess"/> gets the reply's data as text.</summary>
    void ExecuteFunction(string functionName, object? functionParameters, Action<string>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT);

    /// <summary>Calls a cloud function; <paramref name="onSuccess"/> gets the reply's data read into <typeparamref name="T"/>.</summary>
    void ExecuteFunction<T>(string functionName, object? functionParameters, Action<T?>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT);

    /// <summary>The title-data value under <paramref name="key"/>, or under the key an experiment variable of that name redirects to.</summary>
    string? GetApplicationData(string key);

    /// <summary>Hands the user data a feature's reply carried to every feature.</summary>
    void UpdateLocalUserData(string data);

    /// <summary>Raises <see cref="RewardsReceived"/>.</summary>
    void HandleRewards(List<RewardData> rewards, string source);

    /// <summary>Asks the backend's own time endpoint: (true, false) when open, (false, message) otherwise.</summary>
    void CheckMaintenanceStatusPlayFab(Action<bool, object?>? callbackFunction);

    /// <summary>Asks the cloud function "CheckMaintenanceStatus": (true, the flag) or (false, the error text).</summary>
    void CheckMaintenanceStatusCloudFunction(Action<bool, object?>? callbackFunction);
}
