/*
 * Answers the game's league questions from the last status and player record the server sent,
 * without a call per question. Pushes, refresh replies and the reply of ReportLeagueEndShown end
 * in Apply or SetUserData, which replace the held object and raise the events. Apply also derives
 * leagueEnd, on which the countdown and GetIntervalDataRefreshFlags depend. Tiers, ranges and
 * group size come from a config node loaded on first use. The last seen position lives apart from
 * this, in a stored property bound by Start and released by Stop.
 */
using Runtime.Content;
using Veltrane;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Tarvik.Backend.League.PlayFab;

/// <summary>
/// The weekly league as the server decides it: the status "leagueStatusData" (the running league and its end) under
/// the application data and at the top level of a refresh asking "LeagueStatusData", the player's record
/// "leagueUserData" from every push, the tiers and zones from the node "PlayFabLeagueConfig". Once the week's end
/// has passed by the server clock the next refresh asks for the new status.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService), typeof(IDataService))]
public class PlayFabLeagueService : BackendFeatureService, ILeagueService
{
    public const string StatusKey = "leagueStatusData";
    public const string UserDataKey = "leagueUserData";
    public const string StatusFlag = "LeagueStatusData";
    public const string RewardSource = "league";
    public const string LastSeenPositionKey = "PlayFabLeagueService-LastSeenPosition";
    public const int NoPosition = 99;
    private const string Tag = "League";

    private readonly List<string> intervalDataFlags = new();
    /// <summary>
    /// DateTime.MaxValue means that no end is known; the countdown and the refresh check both test
    /// for it.
    /// </summary>
    private DateTime leagueEnd = DateTime.MaxValue;
    /// <summary>
    /// The end for which a refresh was last requested, so that one end is asked for once.
    /// </summary>
    private DateTime askedForEnd = DateTime.MinValue;
    private PlayFabLeagueConfigNode? configNode;
    private IDataService? dataService;
    private ContainerBinding? lastSeenBinding;
    private SmartProperty<int>? lastSeenPosition;
    /// <summary>
    /// Stands in for the stored property while lastSeenPosition is null, before binding and after
    /// Stop.
    /// </summary>
    private int lastSeenUnbound = NoPosition;

    public LeagueStatusData? StatusData { get; private set; }

    public LeagueUserData? UserData { get; private set; }

    /// <summary>
    /// The first read fixes configNode, even when it is the default node made because none was
    /// found. A null leagueConfig gives a new empty config per read, so callers must not keep
    /// changes in it.
    /// </summary>
    public LeagueConfig Config => (configNode ??= Core.Config?.GetDeserializedPropertyTree<PlayFabLeagueConfigNode>(PlayFabLeagueConfigNode.ConfigKey) ?? new PlayFabLeagueConfigNode()).leagueConfig ?? new LeagueConfig();

    public event Action? LeagueChanged;

    /// <summary>Raised when a push or a reply brought a new record of the player's.</summary>
    public event Action? LeagueUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) =>
        BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags, applicationData: OnDataReceived, intervalData: OnDataReceived);

    protected override void Start()
    {
        dataService = Core.Data;
        lastSeenBinding = ContainerBinding.Start(dataService, data => data.DefaultCloudContainerKey,
            container => lastSeenPosition = dataService!.GetProperty(LastSeenPositionKey, NoPosition, container));
    }

    protected override void Stop()
    {
        lastSeenBinding?.Stop();
        lastSeenBinding = null;
        lastSeenPosition = null;
        dataService = null;
    }

    public int LastSeenPosition
    {
        get => lastSeenPosition?.Value ?? lastSeenUnbound;
        set
        {
            if (lastSeenPosition is null)
            {
                lastSeenUnbound = value;
                return;
            }
            // An equal value returns early, which spares a save.
            if (lastSeenPosition.Value == value)
                return;
            lastSeenPosition.Value = value;
            dataService?.SaveProperty(LastSeenPositionKey);
        }
    }

    public void GetRanking(Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<Leaderboards.LeaderboardData>(Backend, "GetLeagueRanking", null, _ => { }, callbackFunction);

    /// <summary>
    /// Whole seconds to the league's end, cut toward zero and negative once it has passed: 90.7 s
    /// left gives 90, 5.5 s past gives -5. Zero also stands for "not applicable": no status, no
    /// record, or a record from another league than the running one.
    /// </summary>
    public int GetRemainingTimeInS()
    {
        if (StatusData is null || UserData is null || UserData.LeagueId != StatusData.LeagueId || leagueEnd == DateTime.MaxValue)
            return 0;
        var seconds = (leagueEnd - LiveOpsDates.Now()).TotalSeconds;
        // The clamp must precede the cast: an unreadable end is read as DateTime.MinValue, about
        // 64 billion seconds back, which does not fit an int.
        return (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
    }

    public bool IsLeagueEndToShow() => UserData?.LeagueEndToShow ?? false;

    public int GetCurrentPosition() => UserData?.Position ?? NoPosition;

    public int GetCurrentLeagueId() => StatusData?.LeagueId ?? 0;

    public int GetUserLeagueId() => UserData?.LeagueId ?? 0;

    public int GetCurrentLeagueTier() => UserData?.Tier ?? 0;

    public int GetLastLeagueTier() => UserData?.LastTier ?? 0;

    public List<LeagueTierData> GetTiersData() => Config.tiers ?? new List<LeagueTierData>();

    public LeagueTierData? GetTierData(int tierId) => GetTiersData().Find(t => t.Id == tierId);

    public List<LeaguePromotionRangeData> GetPromotionRanges() => Config.promotionRanges ?? new List<LeaguePromotionRangeData>();

    public int GetMaxUsersInLeagueGroup() => Config.groupSize > 0 ? Config.groupSize : 100;

    /// <summary>
    /// Both ends of a range count, and the first match in config order wins. With ranges 1-1 and
    /// 2-5, position 5 gets the second chest and position 6 gets null.
    /// </summary>
    public RewardData? GetRewardData(int position)
    {
        var range = (Config.rewardRanges ?? new List<LeagueRewardRangeData>()).Find(r => r.StartPos <= position && position <= r.EndPos);
        return range is null ? null : new RewardData(DefinedStrings.RewardTypeChest, range.Chest, 1);
    }

    /// <summary>
    /// Null unless the record still has a league end to show, even if it carries a reward.
    /// </summary>
    public RewardData? GetRewardToClaim() => UserData is { LeagueEndToShow: true } data ? data.RewardToClaim : null;

    /// <summary>
    /// The order matters to listeners: a LeagueChanged raised by Apply still sees the old player
    /// record, while LeagueUserDataUpdated comes last and sees the new status and the reset
    /// position. Parts missing from the reply leave the held data as it is.
    /// </summary>
    public void ReportLeagueEndShown(Action<bool, object?>? callback) =>
        BackendHooks.Call<ReportLeagueEndShownResponse>(Backend, "ReportLeagueEndShown", null, reply =>
        {
            if (reply?.Rewards is { Count: > 0 } rewards)
                Backend?.HandleRewards(rewards, RewardSource);
            if (reply?.Status is { } status)
                Apply(status);
            // -1 differs from NoPosition (99), so a reset after a shown league end can be told
            // from a position never stored.
            LastSeenPosition = -1;
            if (reply?.UserData is { } data)
                SetUserData(data);
        }, callback);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.TryRead<LeagueUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
            SetUserData(received);
    }

    private void SetUserData(LeagueUserData data)
    {
        // Replaced without comparison, so the event is raised for an equal record too.
        UserData = data;
        LeagueUserDataUpdated?.Invoke();
    }

    /// <summary>Takes a status from a tree (the application data or a refresh reply) that carries it.</summary>
    public void OnDataReceived(PropertyTree data)
    {
        if (UserDataEntries.TryRead<LeagueStatusData>(data, StatusKey, Tag, wholeNumbersOnly: false, out var status))
            Apply(status);
    }

    private void Apply(LeagueStatusData status)
    {
        // Kept for the comparison below: the first status raises no LeagueChanged, and neither
        // does a status with the same league id. The event comes after leagueEnd is set, so
        // handlers read the new countdown.
        var previous = StatusData;
        StatusData = status;
        leagueEnd = LiveOpsDates.ReadUtc(status.LeagueEndTime, "LeagueEndTime", Tag);
        if (previous is not null && previous.LeagueId != status.LeagueId)
            LeagueChanged?.Invoke();
    }

    /// <summary>Asks for a new status (and the player's record with it) once the week's end has passed.</summary>
    public List<string>? GetIntervalDataRefreshFlags()
    {
        // The same list is cleared and returned on each call, so a result is valid only until the
        // next one; with nothing to ask it is empty, not null.
        intervalDataFlags.Clear();
        if (StatusData is not null && leagueEnd != DateTime.MaxValue && askedForEnd != leagueEnd && LiveOpsDates.Now() >= leagueEnd)
        {
            // Remembering the end stops repeats: the first call at or after the end returns the
            // flag, later ones return nothing until a status brings a different end.
            askedForEnd = leagueEnd;
            intervalDataFlags.Add(StatusFlag);
        }
        return intervalDataFlags;
    }
}
