using Runtime.Content;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.FreeRewards.PlayFab;

/// <summary>
/// The free rewards over the server's record "freeRewardsUserData": the current window of the tier's queue, the
/// watched-video count (raised locally by every completed rewarded video, so the chest's progress moves at once),
/// the period's time left, and the claim and chest functions. A malformed push keeps the record held.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService))]
public class PlayFabFreeRewardsService : BackendFeatureService, IFreeRewardsService
{
    public const string UserDataKey = "freeRewardsUserData";
    public const string Source = "free_rewards";
    public const string ChestSource = "video_chest";
    private const string Tag = "FreeRewards";

    private readonly List<RangedRewardData> currentFreeRewards = new();
    private PlayFabFreeRewardsConfigNode? configNode;
    private (int Tier, int Count)? loggedBadTier;

    public FreeRewardsUserData? FreeRewardsUserData { get; private set; }

    public FreeRewardsConfig? Config => (configNode ??= LoadNode()).freeRewardsConfig;

    public event Action<bool>? FreeRewardsUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags);

    protected override void Start()
    {
        // Subscribed before any screen, so the window is rebuilt before they read it.
        FreeRewardsUserDataUpdated += RebuildWindow;
        // The queries read the node directly, so it is read at start even with lazy loading.
        configNode = LoadNode();
    }

    protected override void Stop() => FreeRewardsUserDataUpdated -= RebuildWindow;

    public List<RangedRewardData> GetCurrentRewards()
    {
        if (currentFreeRewards.Count == 0)
            RebuildWindow(false);
        return currentFreeRewards;
    }

    public int GetCurrentRewardsCycle() => FreeRewardsUserData?.currentFreeRewardsCycle ?? 0;

    public int GetCurrentRewardsTier() => FreeRewardsUserData?.currentFreeRewardsTier ?? 0;

    public string GetChestId() => Config?.videoChestId ?? "";

    public int GetRequiredVideosCount() => Config?.requiredVideos ?? 0;

    public int GetWatchedVideosCount() => FreeRewardsUserData?.videosWatched ?? 0;

    public int GetClaimedRewardsCount() => FreeRewardsUserData?.claimedRewards ?? 0;

    public int GetCurrentRewardsCount() => GetCurrentRewards().Count;

    public TimeSpan GetFreeRewardsResetTimeLeft()
    {
        if (FreeRewardsUserData is not { } data)
            return TimeSpan.MaxValue;
        return TimeSpan.FromSeconds(Config?.resetTime ?? 0) - (Now() - data.lastFreeRewardsResetTime.ToUniversalTime());
    }

    public void VideoWatchedForFreeReward(int id, Action<bool, object?>? callback)
    {
        if (Backend is null || id != GetClaimedRewardsCount())
        {
            callback?.Invoke(false, null);
            return;
        }
        var args = new FreeRewardsVideoWatchedArgs { cycle = GetCurrentRewardsCycle(), rewardId = id };
        // The claim's error text is not passed on: the screens show their own.
        Backend.ExecuteFunction<FreeRewardsResponse>("FreeRewardsVideoWatchedForFreeReward", args,
            reply => Apply(reply, Source, callback), _ => callback?.Invoke(false, null));
    }

    public void CollectVideoChest(Action<bool, object?>? callback)
    {
        if (Backend is null || GetWatchedVideosCount() < GetRequiredVideosCount())
        {
            callback?.Invoke(false, null);
            return;
        }
        Backend.ExecuteFunction<FreeRewardsResponse>("FreeRewardsClaimVideoChest", null,
            reply => Apply(reply, ChestSource, callback), error => callback?.Invoke(false, error));
    }

    private void Apply(FreeRewardsResponse? reply, string source, Action<bool, object?>? callback)
    {
        if (reply?.rewards is { Count: > 0 } rewards)
            Backend?.HandleRewards(rewards, source);
        // The reply's record replaces the held one without comparison.
        if (reply?.freeRewardsUserData is { } record)
            FreeRewardsUserData = record;
        FreeRewardsUserDataUpdated?.Invoke(false);
        callback?.Invoke(true, reply);
    }

    public void NotifyVideoWasWatched()
    {
        FreeRewardsUserData ??= new FreeRewardsUserData();
        FreeRewardsUserData.videosWatched++;
        FreeRewardsUserDataUpdated?.Invoke(false);
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (userData.GetPropertyTree(UserDataKey) is null)
            return;
        if (!UserDataEntries.TryRead<FreeRewardsUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
        {
            // The held record stays; with none held, the earliest period start makes the refresh ask again.
            FreeRewardsUserData ??= new FreeRewardsUserData { lastFreeRewardsResetTime = DateTime.MinValue };
            return;
        }
        if (FreeRewardsUserData is not null && FreeRewardsUserData.Equals(received))
            return;
        FreeRewardsUserData = received;
        FreeRewardsUserDataUpdated?.Invoke(true);
    }

    private void RebuildWindow(bool pushed)
    {
        currentFreeRewards.Clear();
        if (FreeRewardsUserData is not { } data || Config is not { } config || config.rewardsLimit < 1)
            return;
        var tiers = config.tierRewardsData ?? new List<TierFreeRewardsData>();
        var tier = data.currentFreeRewardsTier;
        if (tier < 0 || tier >= tiers.Count)
        {
            if (loggedBadTier != (tier, tiers.Count))
                Log.Error($"[{Tag}] The tier {tier} is not one of the {tiers.Count} tiers of the configuration: no rewards are shown.");
            loggedBadTier = (tier, tiers.Count);
            return;
        }
        var queue = tiers[tier].rewardsQueue ?? new List<RangedRewardData>();
        for (var i = (long)config.rewardsLimit * data.currentFreeRewardsCycle; i >= 0 && i < queue.Count && currentFreeRewards.Count < config.rewardsLimit; i++)
            currentFreeRewards.Add(queue[(int)i]);
    }

    /// <summary>Once the period is over, "UserData" until the server's next period arrives.</summary>
    public List<string>? GetIntervalDataRefreshFlags() =>
        FreeRewardsUserData is not null && GetFreeRewardsResetTimeLeft() <= TimeSpan.Zero ? new List<string> { "UserData" } : null;

    private static PlayFabFreeRewardsConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabFreeRewardsConfigNode>(PlayFabFreeRewardsConfigNode.ConfigKey) ?? new PlayFabFreeRewardsConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();
}
