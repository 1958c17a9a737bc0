/*
 * Keeps the latest A/B test state sent by the backend and announces it through two events.
 * Initialize subscribes to the backend service's application-data and user-data events, and their
 * handlers store copies of the received lists; Deinitialize unsubscribes. Assignments from outside
 * sources are first handed in through HandleThirdParty, then sent by RequestParticipationData,
 * whose reply brings the diffs. The list getters return an empty list while nothing is stored, so
 * the two flags are what tells "not received yet" from "received but empty".
 */
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests.PlayFab;

/// <summary>
/// Follows the backend's replies for the player's A/B tests: the participation list from the user data ("AB_UD"),
/// and from the application data ("abConfigDiffData") the diffs of the assigned variants, the DevToDev defaults and
/// the outside sources the server waits for. When such a source is relevant the diffs come only with the reply of
/// <see cref="RequestParticipationData"/>, after the device reported that source's assignments.
/// </summary>
[RequiredServices(typeof(IBackendService))]
public class PlayFabABTestsService : CoreService, IABTestsService
{
    public const string ABTestsUserDataPropertyKey = "AB_UD";
    public const string ABTestsApplicationDataPropertyKey = "abConfigDiffData";
    public const string ParticipationFunction = "ABTestsGetParticipationData";
    public const string ForceParticipationFunction = "DebugABTestsForceTestParticipation";

    /// <summary>
    /// Test name to assigned variant, per source. The presence of a source alone marks it as
    /// handled, even when its map is empty.
    /// </summary>
    private readonly Dictionary<ABTestSource, Dictionary<string, string>> thirdPartiesRemoteConfigs = new();
    private IBackendService? backendService;
    /// <summary>
    /// Replaced as a whole by application data, by user data and by a successful cloud reply; the
    /// last one to arrive wins.
    /// </summary>
    private List<ABTestParticipationData>? participatedTests;
    private List<string>? dtdDefaults;
    private List<string>? configDiffs;
    /// <summary>
    /// Null until application data arrives, and IsThirdPartyRelevant answers false for any source
    /// until then.
    /// </summary>
    private List<ABTestSource>? serverSideRelevantSources;
    private PlayFabABTestsConfigNode? playFabABTestsConfigNode;

    /// <summary>
    /// Becomes true when diffs are stored, from application data or from a successful cloud reply.
    /// Nothing sets it back, and a failed call leaves it as it was.
    /// </summary>
    public bool AreConfigDiffsResolved { get; private set; }

    public bool AreDtdDefaultsReceived { get; private set; }

    /// <summary>
    /// Handlers must accept null, passed when the data held no diffs list, and an empty list,
    /// passed when a call failed.
    /// </summary>
    public event Action<List<string>?>? OnConfigDiffsReceived;

    public event Action<List<string>?>? OnDtdDefaultsReceived;

    /// <summary>
    /// Read on first use and then kept, so later configuration changes are not seen. A missing
    /// configuration or node gives a node with default values, which is kept as well.
    /// </summary>
    private PlayFabABTestsConfigNode ConfigNode => playFabABTestsConfigNode ??=
        Core.Config?.GetDeserializedPropertyTree<PlayFabABTestsConfigNode>(PlayFabABTestsConfigNode.ConfigKey) ?? new PlayFabABTestsConfigNode();

    private ABTestsConfig Config => ConfigNode.abTestsConfig ??= new ABTestsConfig();

    public bool IsFeatureEnabled() => Config.EnableFeature;

    public List<ABTestParticipationData> GetParticipatedTests() => participatedTests ?? new List<ABTestParticipationData>();

    public List<string> GetDtdDefaults() => dtdDefaults ?? new List<string>();

    public List<string> GetConfigDiffs() => configDiffs ?? new List<string>();

    public bool IsThirdPartyHandled(ABTestSource source) => thirdPartiesRemoteConfigs.ContainsKey(source);

    public bool IsThirdPartyRelevant(ABTestSource source) => serverSideRelevantSources?.Contains(source) ?? false;

    /// <summary>
    /// Stores a copy, so later changes to the caller's map have no effect. A second call for the
    /// same source replaces its earlier assignments instead of merging them.
    /// </summary>
    public void HandleThirdParty(ABTestSource source, Dictionary<string, string> data) => thirdPartiesRemoteConfigs[source] = new Dictionary<string, string>(data);

    public double GetDTDGroupDefinitionWaiting() => Config.dtdRemoteConfigWaiting;

    public double GetDTDRemoteConfigWaiting() => Config.dtdGroupDefinitionWaiting;

    public void RequestParticipationData(Action<bool, object?>? callbackFunction)
    {
        // Flattens the map into one record per test: a source with two tests and another with one
        // give three records, while a source with an empty map adds none.
        var reported = new List<ABTestParticipationData>();
        foreach (var (source, tests) in thirdPartiesRemoteConfigs)
        {
            foreach (var (name, variant) in tests)
                reported.Add(new ABTestParticipationData { source = source, name = name, assignedVariant = variant });
        }
        var dataString = Json.SerializeToString(new ABTestsClientParticipationData { data = reported });
        Call(ParticipationFunction, new ParticipationArguments(dataString), callbackFunction);
    }

    public void DebugForceTestParticipation(ABTestSource source, string name, string assignedVariant, Action<bool, object?>? callbackFunction)
        => Call(ForceParticipationFunction, new ForceParticipationArguments(source.ToString(), name, assignedVariant), callbackFunction);

    protected override void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        if (backendService is null)
        {
            Log.Error("[PlayFabABTestsService] No backend service is running: no A/B test data will arrive.");
            return;
        }
        backendService.ApplicationDataReceived += OnApplicationDataReceived;
        backendService.UserDataEntryReceived += OnUserDataEntryReceived;
    }

    protected override void Deinitialize()
    {
        if (backendService is null)
            return;
        backendService.ApplicationDataReceived -= OnApplicationDataReceived;
        backendService.UserDataEntryReceived -= OnUserDataEntryReceived;
    }

    private void OnApplicationDataReceived(PropertyTree applicationData)
    {
        // Data without the entry leaves all stored state as it was.
        if (!IsFeatureEnabled() || applicationData.GetPropertyTree(ABTestsApplicationDataPropertyKey) is not { } entry)
            return;
        try
        {
            var data = Json.DeserializeFromPropertyTree<ABTestsApplicationData>(entry);
            if (data is null)
            {
                Log.Error("[PlayFabABTestsService] ABTestsApplicationData is null.");
                return;
            }
            // The fields are set before the events are raised, so a handler that calls the getters
            // already sees the new values.
            participatedTests = Copy(data.participatedTests);
            serverSideRelevantSources = Copy(data.relevantSources);
            dtdDefaults = Copy(data.dtdDefaults);
            AreDtdDefaultsReceived = true;
            OnDtdDefaultsReceived?.Invoke(dtdDefaults);
            // With even one relevant source the method ends here: the defaults are announced, but
            // the diffs, their flag and their event stay untouched until a cloud reply.
            if (serverSideRelevantSources is { Count: > 0 })
                return;
            configDiffs = Copy(data.diffs);
            AreConfigDiffsResolved = true;
            OnConfigDiffsReceived?.Invoke(configDiffs);
        }
        catch (Exception e)
        {
            Log.Error("[PlayFabABTestsService] ABTestsApplicationData parsing error. " + e.Message);
        }
    }

    private void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!IsFeatureEnabled() || userData.GetPropertyTree(ABTestsUserDataPropertyKey) is not { } entry)
            return;
        try
        {
            var data = Json.DeserializeFromPropertyTree<ABTestsUserData>(entry);
            // An entry that reads as null, or has no list, clears the stored tests.
            participatedTests = Copy(data?.participatedTests);
        }
        catch (Exception e)
        {
            Log.Error("[PlayFabABTestsService] User data parsing error. " + e.Message);
        }
    }

    /// <summary>
    /// Shared by both cloud functions. No await tag is passed, so the call uses the default and
    /// stays out of the queue. On each path the diffs event comes before the caller's callback.
    /// </summary>
    private void Call(string function, object arguments, Action<bool, object?>? callbackFunction)
    {
        if (backendService is null)
        {
            OnConfigDiffsReceived?.Invoke(new List<string>());
            callbackFunction?.Invoke(false, "No backend service is running.");
            return;
        }
        backendService.ExecuteFunction<ABTestsRequestParticipationDataResponse>(function, arguments,
            reply =>
            {
                // A null reply still counts as success: the stored lists become null, the getters
                // return empty lists and the diffs count as resolved.
                participatedTests = Copy(reply?.participatedTests);
                configDiffs = Copy(reply?.diffs);
                AreConfigDiffsResolved = true;
                OnConfigDiffsReceived?.Invoke(reply?.diffs);
                callbackFunction?.Invoke(true, reply);
            },
            error =>
            {
                // A reader waiting for the diffs goes on without them.
                OnConfigDiffsReceived?.Invoke(new List<string>());
                // The stored diffs keep their earlier value here; only the event carries the empty
                // list.
                callbackFunction?.Invoke(false, error);
            });
    }

    private static List<T>? Copy<T>(List<T>? list) => list is null ? null : new List<T>(list);

    private sealed record ParticipationArguments(string dataString);

    private sealed record ForceParticipationArguments(string source, string name, string assignedVariant);
}
