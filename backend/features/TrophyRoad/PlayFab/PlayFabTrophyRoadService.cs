/*
 * Serves the trophy road's rewards and thresholds from configuration, tracks which rewards are
 * claimed, and remembers the trophy count last shown. Starting binds the saved count to the
 * player's cloud container, while backend hooks deliver claimed flags and logins. A claim runs on
 * the server first; its reply then drives the local grant, the flag and the notifications.
 */
using Runtime.Content;
using Tarvik.Backend.Trophies;
using Veltrane;
using Veltrane.Data;
using Veltrane.GameBackend;

namespace Tarvik.Backend.TrophyRoad.PlayFab;

/// <summary>
/// The trophy road's rewards from the node "PlayFabTrophyRoadConfig" (none without it) and the trophies the player
/// last saw, a saved value set to the current trophies at every login, so the menu counts up only what came since.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ITrophiesService), typeof(IDataService))]
public class PlayFabTrophyRoadService : BackendFeatureService, ITrophyRoadService
{
    public const string LastSeenTrophiesKey = "PlayFabTrophyRoadService-LastSeenTrophies";

    private ITrophiesService? trophiesService;
    private IDataService? dataService;
    private ContainerBinding? lastSeenBinding;
    private PlayFabTrophyRoadConfigNode? configNode;

    public const string UserDataKey = "trophyRoadUserData";
    public const string ClaimFunction = "TrophyRoadClaimReward";
    public const string RewardSource = "trophy_road";

    public SmartProperty<int>? LastSeenTrophies { get; private set; }

    public TrophyRoadUserData? UserData { get; private set; }

    public event Action<bool>? TrophyRoadUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, login: OnLoginSucceeded);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<TrophyRoadUserData>(userData, UserDataKey, "TrophyRoad", wholeNumbersOnly: false, out var received))
            return;
        // A record may arrive with a null list; replacing it first means event handlers find a
        // usable one.
        received.claimedRewards ??= new SerializedBoolList();
        UserData = received;
        TrophyRoadUserDataUpdated?.Invoke(true);
    }

    public List<bool> GetClaimedRewards(bool toLastClaimed)
    {
        // A copy, so trimming below and changes by the caller leave the stored record alone.
        var flags = UserData?.claimedRewards is { } claimed ? new List<bool>(claimed) : new List<bool>();
        // For true, false, true, false the last claimed index is 2, so one entry is removed from
        // index 3. With none claimed the index is -1, so removal starts at 0 and empties the list.
        if (toLastClaimed)
            flags.RemoveRange(flags.FindLastIndex(f => f) + 1, flags.Count - flags.FindLastIndex(f => f) - 1);
        return flags;
    }

    public void CollectReward(int level, Action<bool, object?>? callback)
    {
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        backend.ExecuteFunction(ClaimFunction, new TrophyRoadClaimArgs { level = level }, reply =>
        {
            if (!FunctionReplies.TryRead<ClaimReply>(reply, out var claimed, out var userData))
            {
                Log.Error($"[TrophyRoad] The reply of {ClaimFunction} cannot be read.");
                // On this path no reward is granted and no flag is set locally, although the
                // server answered the claim without an error.
                backend.IntervalDataForcedFlags.Add("UserData");
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            var rewards = claimed.rewards ?? new List<RewardData>();
            backend.HandleRewards(rewards, RewardSource);
            var flags = (UserData ??= new TrophyRoadUserData()).claimedRewards ??= new SerializedBoolList();
            // Pads with unclaimed entries until the index exists: with one flag stored and level
            // 3, three are added before index 3 is set.
            while (flags.Count <= level)
                flags.Add(false);
            flags[level] = true;
            // Applied after the local flag, so the server's records have the last word, and before
            // the callback, which therefore runs after both updates.
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, rewards);
            TrophyRoadUserDataUpdated?.Invoke(false);
        }, error => callback?.Invoke(false, error));
    }


    [Serializable]
    private sealed class ClaimReply
    {
        public List<RewardData>? rewards = new();
    }

    protected override void Start()
    {
        trophiesService = Core.GetService<ITrophiesService>();
        dataService = Core.Data;
        // The property exists only once the container callback has run; until then it is null. A
        // player without a saved value starts at 0.
        lastSeenBinding = ContainerBinding.Start(dataService, data => data.DefaultCloudContainerKey,
            container => LastSeenTrophies = dataService!.GetProperty(LastSeenTrophiesKey, 0, container));
    }

    protected override void Stop()
    {
        // The binding stops before the data service is cleared, because its container callback
        // dereferences that field.
        lastSeenBinding?.Stop();
        lastSeenBinding = null;
        trophiesService = null;
        dataService = null;
    }

    /// <summary>
    /// An entry without a reward yields an empty one instead of being skipped, so indexes keep
    /// matching GetTrophiesNeeded.
    /// </summary>
    public List<RewardData> GetAllRewards() => Node().rewards.Select(r => r.reward ?? new RewardData()).ToList();

    public List<int> GetTrophiesNeeded() => Node().rewards.Select(r => r.trophiesNeeded).ToList();

    public void UpdateLastSeenTrophies()
    {
        // Nothing is saved when the value could not be set, that is, before the property is bound
        // or without a trophies service.
        if (SetLastSeen())
            dataService?.SaveProperty(LastSeenTrophiesKey);
    }

    // The login only sets it: the start-up saves once its loading has ended.
    private void OnLoginSucceeded(ILoginResult login) => SetLastSeen();

    private bool SetLastSeen()
    {
        if (LastSeenTrophies is null || trophiesService is null)
            return false;
        LastSeenTrophies.Value = trophiesService.TotalTrophies;
        return true;
    }

    /// <summary>
    /// The first result is kept, including the empty node used when the configuration has none, so
    /// later calls do not look it up again.
    /// </summary>
    private PlayFabTrophyRoadConfigNode Node() =>
        configNode ??= Core.Config?.GetDeserializedPropertyTree<PlayFabTrophyRoadConfigNode>(PlayFabTrophyRoadConfigNode.ConfigKey) ?? new PlayFabTrophyRoadConfigNode();
}

/// <summary>The arguments of "TrophyRoadClaimReward".</summary>
[Serializable]
public class TrophyRoadClaimArgs
{
    public int level { get; set; }
}
