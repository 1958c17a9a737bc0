/*
 * Holds the facade's shared state and starts and stops what runs on its own. Initialize reads the
 * configuration, starts the refresh routine and subscribes to the game-services login;
 * Deinitialize undoes the last two. The properties here steer the other code: the refresh reads
 * the block, force and flag members each frame, and the transport reads ServerVersion,
 * CompressionInForce and ForcedLongAwait for its calls. Events go out through the Raise helpers,
 * which isolate subscribers from one another.
 */
using System.Collections;
using Veltrane;
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.GameBackend;
using Veltrane.GameServices;
using Veltrane.PlayFab;

namespace Tarvik.Backend.PlayFab;

/// <summary>
/// The backend facade over PlayFab: its state and life cycle here; the transport, the await-tag queue, the timed
/// refresh, the application data and the maintenance checks in the other parts of the class.
/// </summary>
[RequiredServices(typeof(IDataService), typeof(IGameServicesService))]
[InitializeAfterServices(typeof(PlayFabClientHost), typeof(ICallbackHostService))]
public partial class PlayFabBackendService : CoreService, IBackendService
{
    /// <summary>
    /// The first three keys pick subtrees of a refresh reply; creationTimestamp is looked up inside
    /// the user data.
    /// </summary>
    public const string UserDataPropertyKey = "userData";
    public const string ApplicationDataPropertyKey = "applicationData";
    public const string TitlePublisherDataKey = "titlePublisherData";
    public const string CreationTimestampKey = "creationTimestamp";

    /// <summary>
    /// Starts as an empty object so AccountTitles works before any reply, and is replaced whole by
    /// each reply that carries publisher data.
    /// </summary>
    private TitlePublisherData titlePublisherData = new();
    /// <summary>
    /// Kept so that Deinitialize can stop the very routine that was started; null when none is
    /// running.
    /// </summary>
    private IEnumerator? intervalDataRefreshEnumerator;
    private bool? compressionInForce;

    /// <summary>
    /// While false, the refresh timer does not count and the test session's ticket reads as null.
    /// </summary>
    public bool IsReady { get; private set; }

    public int ServerVersion => BackendClientConfig?.serverVersion ?? 0;

    public bool AllowCompression => BackendClientConfig?.allowCompression ?? false;

    public string? PlayerId { get; private set; }

    public Dictionary<string, string>? ApplicationData { get; private set; }

    /// <summary>
    /// A missing dictionary is created on first read and stored, so later reads return the same
    /// one. A reply with new publisher data replaces it, so a kept reference goes stale.
    /// </summary>
    public Dictionary<string, string> AccountTitles => titlePublisherData.AccountTitles ??= new Dictionary<string, string>();

    public List<string>? PlayerTags { get; private set; }

    public List<string>? PlayerSegments { get; private set; }

    /// <summary>
    /// Stays at default until user data brings a valid timestamp in seconds: 86400 gives 2 January
    /// 1970 UTC.
    /// </summary>
    public DateTime ProfileCreationTime { get; private set; }

    /// <summary>
    /// While true, no refresh is sent, but the timer counts on and a forced request stays pending.
    /// </summary>
    public bool IntervalDataBlock { get; set; }

    /// <summary>
    /// Skips the wait for the interval. It is cleared only when a request goes out, so it stays set
    /// while no flags are gathered.
    /// </summary>
    public bool IntervalDataForceRequest { get; set; }

    /// <summary>
    /// These flags come first in the next gathered list, with duplicates kept, and are then
    /// cleared.
    /// </summary>
    public List<string> IntervalDataForcedFlags { get; private set; } = new();

    public bool ForcedLongAwait { get; set; }

    public BackendClientConfig? BackendClientConfig { get; private set; }

    /// <summary>
    /// Each provider is asked when flags are gathered; one that returns null or throws adds
    /// nothing.
    /// </summary>
    public List<IBackendService.IntervalDataRefreshFlagsList> GetIntervalDataRefreshFlags { get; private set; } = new();

    public List<ExperimentVariable>? playerExperimentVariables { get; private set; }

    /// <summary>Whether this facade's calls ask for compressed replies: the platform can decompress and the node allows
    /// it. Taken once per facade, so a call's request and its reply's decoding always agree.</summary>
    internal bool CompressionInForce => compressionInForce ??= Utils.PlatformCanDecompress() && AllowCompression;

    public event Action<ILoginResult>? LoginSucceeded;

    public event Action<PropertyTree>? ApplicationDataReceived;

    public event Action<PropertyTree>? UserDataEntryReceived;

    public event Action<List<string>>? IntervalDataRequested;

    public event Action<PropertyTree>? IntervalDataReceived;

    public event Action<string>? ExecuteFunctionTriggered;

    /// <summary>
    /// Carries the function name, whether it succeeded, and the error text, which is empty on
    /// success.
    /// </summary>
    public event Action<string, bool, string>? ExecuteFunctionFinished;

    public event Action<List<RewardData>, string>? RewardsReceived;

    public event Action? FunctionAwaitingStarted;

    public event Action? FunctionAwaitingEnded;

    public event Action<bool>? MaintenanceStatusReceived;

    protected override void Initialize()
    {
        // A missing node gives a default configuration, so the fallback values in the properties
        // above matter only before this line has run.
        BackendClientConfig = Core.Config?.GetDeserializedPropertyTree<BackendClientConfig>(BackendClientConfig.ConfigKey) ?? new BackendClientConfig();
        gameServicesService = Core.GetService<IGameServicesService>();
        var data = Core.Data;
        LoginForceLinkToGameServices = data?.GetProperty(LoginForceLinkPropertyKey, true, data.DefaultLocalContainerKey);
        LoginToGameCenter = data?.GetProperty(LoginToGameServicesPropertyKey, true, data.DefaultLocalContainerKey);
        // This only creates the iterator; its body first runs when the host advances it.
        intervalDataRefreshEnumerator = IntervalDataRefresh();
        if (Core.Host?.StartRoutine(intervalDataRefreshEnumerator) is null)
        {
            // Cleared so that Deinitialize does not try to stop a routine that never started.
            // Initialization carries on without the timed refresh.
            intervalDataRefreshEnumerator = null;
            Log.Error("[PlayFabBackendService] The callback host could not start the timed refresh: server data is not refreshed in this run.");
        }
        // Both lists are new on each initialization, so flags and providers added earlier are lost
        // and must be registered again.
        IntervalDataForcedFlags = new List<string>();
        GetIntervalDataRefreshFlags = new List<IBackendService.IntervalDataRefreshFlagsList>();
        if (gameServicesService is not null)
        {
            gameServicesService.LogInSuccessful += GameServicesOnLoginSuccess;
            gameServicesService.LogInFailed += GameServicesOnLoginFail;
        }
    }

    protected override void Deinitialize()
    {
        // The queue, the flags, the login data and IsReady stay: replies that arrive later are ignored.
        if (intervalDataRefreshEnumerator is not null)
            Core.Host?.StopRoutine(intervalDataRefreshEnumerator);
        intervalDataRefreshEnumerator = null;
        // The same service instance was subscribed in Initialize; without this it would go on
        // calling a stopped facade.
        if (gameServicesService is not null)
        {
            gameServicesService.LogInSuccessful -= GameServicesOnLoginSuccess;
            gameServicesService.LogInFailed -= GameServicesOnLoginFail;
        }
    }

    /// <summary>Runs every subscriber of an event on its own, so one that throws is logged and the others still hear it.</summary>
    private static void Raise<T>(Action<T>? handlers, T argument, string eventName)
    {
        if (handlers is null)
            return;
        // The invocation list is a snapshot: a subscriber removed by an earlier one during this
        // loop is still called this time.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                Log.Error($"[PlayFabBackendService] A listener of {eventName} threw: {e}");
            }
        }
    }

    /// <summary>
    /// The form for events without an argument, with the same isolation of subscribers.
    /// </summary>
    private static void Raise(Action? handlers, string eventName)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"[PlayFabBackendService] A listener of {eventName} threw: {e}");
            }
        }
    }
}
