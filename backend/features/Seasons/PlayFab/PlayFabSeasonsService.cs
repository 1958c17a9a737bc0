using Runtime.Content;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.Seasons.PlayFab;

/// <summary>
/// The season clock as the server tells it: "seasonsStatusData" (the current season and its end) under the
/// application data at the start and at the top level of a refresh, "seasonsConfigData" (tiers, score limit) the
/// same way. Once the season's end has passed by the server clock it asks "SeasonsStatusData" in the next refresh.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService))]
public class PlayFabSeasonsService : BackendFeatureService, ISeasonsService
{
    public const string StatusKey = "seasonsStatusData";
    public const string ConfigKey = "seasonsConfigData";
    public const string StatusFlag = "SeasonsStatusData";
    public const string RewardSource = "season";
    private const string Tag = "Seasons";

    private readonly List<string> intervalDataFlags = new();
    private DateTime seasonEnd = DateTime.MaxValue;
    private DateTime askedForEnd = DateTime.MinValue;

    public SeasonsStatusData? StatusData { get; private set; }

    public SeasonsConfigData? ConfigData { get; private set; }

    public SeasonsUserData? UserData { get; private set; }

    public const string UserDataKey = "seasonsUserData";

    public event Action? SeasonChanged;

    protected override BackendHooks? Hooks(IBackendService backend) =>
        BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags, applicationData: OnDataReceived, intervalData: OnDataReceived);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.TryRead<SeasonsUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
            UserData = received;
    }

    public int GetSeasonScore() => UserData?.CurrentSeasonScore ?? 0;

    public int GetScoreAfterReset()
    {
        var score = GetSeasonScore();
        if (ConfigData is not { ResetScore: true } config || score < config.ScoreLimit)
            return score;
        return Math.Max(config.ScoreLimit, (int)(score - config.ScoreResetFactor * (score - config.ScoreLimit)));
    }

    public RewardData? GetSeasonReward() => IsSeasonEndToShow() ? UserData?.SeasonRewardToClaim : null;

    public SimpleSeasonsUserData GetSimpleSeasonsUserData() => new()
    {
        CurrentSeasonScore = UserData?.CurrentSeasonScore ?? 0,
        BestSeasonScore = UserData?.BestSeasonScore ?? -1,
        LastSeasonScore = UserData?.LastSeasonScore ?? -1,
    };

    public int GetCurrentSeasonId() => StatusData?.CurrentSeasonId ?? 0;

    public bool IsSeasonEndToShow() => StatusData?.SeasonEndToShow ?? false;

    public void ReportSeasonsEndShown(Action<bool, object?>? callback) =>
        BackendHooks.Call<ReportSeasonEndShownResponse>(Backend, "ReportSeasonsEndShown", null, reply =>
        {
            if (reply?.Rewards is { Count: > 0 } rewards)
                Backend?.HandleRewards(rewards, RewardSource);
            if (reply?.Status is { } status)
                Apply(status);
            if (reply?.UserData is { } data)
                UserData = data;
        }, callback);

    public List<SeasonTierData> GetAllTiersList() => ConfigData?.Tiers ?? new List<SeasonTierData>();

    public TimeSpan GetSeasonTimeLeft() => StatusData is null || seasonEnd == DateTime.MaxValue ? TimeSpan.Zero : seasonEnd - Now();

    public int GetScoreLimit() => ConfigData?.ScoreLimit ?? 0;

    public SeasonTierData? GetTierDataByScore(int score)
    {
        SeasonTierData? reached = null;
        foreach (var tier in GetAllTiersList())
        {
            if (score >= tier.RequiredScore)
                reached = tier;
        }
        return reached;
    }

    /// <summary>Takes a status and the tiers from a tree (the application data or a refresh reply) that carries them.</summary>
    public void OnDataReceived(PropertyTree data)
    {
        if (UserDataEntries.TryRead<SeasonsConfigData>(data, ConfigKey, Tag, wholeNumbersOnly: false, out var config))
            ConfigData = config;
        if (UserDataEntries.TryRead<SeasonsStatusData>(data, StatusKey, Tag, wholeNumbersOnly: false, out var status))
            Apply(status);
    }

    private void Apply(SeasonsStatusData status)
    {
        var previous = StatusData;
        StatusData = status;
        seasonEnd = LiveOpsDates.ReadUtc(status.SeasonEndTime, "SeasonEndTime", Tag);
        if (previous is not null && previous.CurrentSeasonId != status.CurrentSeasonId)
            SeasonChanged?.Invoke();
    }

    /// <summary>Asks for a new status once the season's end has passed.</summary>
    public List<string>? GetIntervalDataRefreshFlags()
    {
        intervalDataFlags.Clear();
        // Once per season end: a status that still names the passed end is not asked for again.
        if (StatusData is not null && seasonEnd != DateTime.MaxValue && askedForEnd != seasonEnd && Now() >= seasonEnd)
        {
            askedForEnd = seasonEnd;
            intervalDataFlags.Add(StatusFlag);
        }
        return intervalDataFlags;
    }

    private static DateTime Now() => LiveOpsDates.Now();
}
