/*
 * Holds the player's free-chest record and answers the screens from it and the chest
 * configuration. The record is replaced on two paths, by a push that differs from it or by a
 * claim's reply, and each raises the update event. The time getters measure the record's two
 * timestamps against the current time, and the interval refresh reads them to decide when newer
 * data is needed. Until a first record arrives, no chest is ready, a claim is refused and no
 * refresh is asked for here.
 */
using Runtime.Content;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.SpecialChests.PlayFab;

/// <summary>
/// The free chests of the day over the server's record "specialChestsUserData": the current chest, the counts and
/// the two clocks, and the claim. While one of the clocks has run out the timed refresh asks for "UserData", so the
/// screens' "calculating" state ends within one refresh. A malformed push keeps the record held.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService))]
public class PlayFabSpecialChestsService : BackendFeatureService, ISpecialChestsService
{
    public const string UserDataKey = "specialChestsUserData";
    public const string Source = "freeChest";
    public const string ClaimFunction = "SpecialChestsClaimFreeChest";
    public const string ResetFunction = "SpecialChestsResetFreeChestUserData";
    public const string ResetSoonFunction = "DebugResetFreeChestUserDataSoon";
    private const string Tag = "SpecialChests";

    private PlayFabSpecialChestsConfigNode? configNode;

    /// <summary>
    /// Loads the node on first use, so a read before Start works too; later reads share that node.
    /// </summary>
    public SpecialChestsConfig? Config => (configNode ??= LoadNode()).specialChestsConfig;

    public SpecialChestsUserData? UserData { get; private set; }

    public event Action<bool>? SpecialChestsUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags);

    protected override void Start() => configNode = LoadNode();

    public bool IsFreeChestReadyToClaim() => UserData?.freeChestReadyToClaim ?? false;

    public bool AllFreeChestsClaimed() => GetClaimedFreeChests() >= GetMaxFreeChestsPerDay();

    public int GetClaimedFreeChests() => UserData?.claimedFreeChests ?? 0;

    public int GetMaxFreeChestsPerDay() => Config?.maxFreeChestsPerDay ?? 0;

    /// <summary>
    /// Without a record the index is 0, the first chest; with two chests configured, index 2 gives
    /// null.
    /// </summary>
    public RewardData? GetCurrentFreeChest()
    {
        var chests = Config?.freeChests ?? new List<RewardData>();
        var index = UserData?.currentFreeChest ?? 0;
        return index >= 0 && index < chests.Count ? chests[index] : null;
    }

    /// <summary>
    /// Configured length minus the time elapsed: 86400 s with 80000 s gone leaves 6400 s. It turns
    /// negative once overdue, and without a record it is TimeSpan.MaxValue, which never reads as
    /// run out.
    /// </summary>
    public TimeSpan GetFreeChestsIntervalTimeLeft() =>
        UserData is not { } data ? TimeSpan.MaxValue : TimeSpan.FromSeconds(Config?.freeChestsIntervalTime ?? 0) - (Now() - data.lastFreeChestsIntervalTime.ToUniversalTime());

    public TimeSpan GetFreeChestRefreshTimeLeft() =>
        UserData is not { } data ? TimeSpan.MaxValue : TimeSpan.FromSeconds(Config?.freeChestRefreshTime ?? 0) - (Now() - data.lastFreeChestRefreshTime.ToUniversalTime());

    public void ClaimFreeChest(Action<bool, object?>? callback)
    {
        if (Backend is null || UserData is null || !IsFreeChestReadyToClaim() || AllFreeChestsClaimed())
        {
            callback?.Invoke(false, null);
            return;
        }
        Backend.ExecuteFunction<SpecialChestsClaimFreeChestResponse>(ClaimFunction, null, reply =>
        {
            // The record is stored before the rewards are handled and the event is raised, so
            // handlers already read the new counts; a reply without a record keeps the held one.
            if (reply?.userData is { } record)
                UserData = record;
            if (reply?.rewards is { Count: > 0 } rewards)
                Backend?.HandleRewards(rewards, Source);
            SpecialChestsUserDataUpdated?.Invoke(false);
            callback?.Invoke(true, reply);
        }, error => callback?.Invoke(false, error));
    }

    public void ResetFreeChestUserData(Action<bool, object?>? callback) => UserDataCalls.Run(Backend, ResetFunction, null, callback);

    public void ResetFreeChestUserDataSoon(Action<bool, object?>? callback, int minutesToResetParam) =>
        UserDataCalls.Run(Backend, ResetSoonFunction, new MinutesArgs { minutesToReset = minutesToResetParam }, callback);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (userData.GetPropertyTree(UserDataKey) is null)
            return;
        if (!UserDataEntries.TryRead<SpecialChestsUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
            return;
        // An equal push stops here, so listeners are not called again for a record that a claim's
        // reply already stored.
        if (UserData is not null && UserData.Equals(received))
            return;
        UserData = received;
        SpecialChestsUserDataUpdated?.Invoke(true);
    }

    /// <summary>"UserData" while a clock has run out: the day's interval, or the refresh while chests are left and none is ready.</summary>
    public List<string>? GetIntervalDataRefreshFlags()
    {
        if (UserData is null)
            return null;
        // With 1 of 2 chests claimed, none ready and the refresh clock at -600 s, this is true; a
        // ready chest or a fully claimed day makes that clock irrelevant.
        var waiting = !IsFreeChestReadyToClaim() && !AllFreeChestsClaimed() && GetFreeChestRefreshTimeLeft() <= TimeSpan.Zero;
        return GetFreeChestsIntervalTimeLeft() <= TimeSpan.Zero || waiting ? new List<string> { "UserData" } : null;
    }

    /// <summary>
    /// Without a stored node the class defaults apply: two chests a day but an empty chest list, so
    /// there is no current chest.
    /// </summary>
    private static PlayFabSpecialChestsConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabSpecialChestsConfigNode>(PlayFabSpecialChestsConfigNode.ConfigKey) ?? new PlayFabSpecialChestsConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();

    public sealed class MinutesArgs
    {
        public int minutesToReset { get; set; }
    }
}
