using Runtime.Content;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.UserData;
using Veltrane;
using Veltrane.Platform;

namespace Project.Services;

/// <summary>
/// The last ranking of each kind, so a screen shows it at once: one request per kind in flight, each arrival
/// announced by <see cref="OnRankingUpdated"/> (a failed one stores null), the player's own row kept to the current
/// name and avatar, stale kinds dropped when the league or the season changes, and the previous season's world board
/// kept in the local save per season version. A request that has not answered within 30 s of real time is given up
/// as failed; its late reply is ignored.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(Veltrane.Data.IDataService))]
public class LeaderboardsCacheService : DataRequiredService
{
    public const string CachedVersionKey = "Game-Leaderboards-cachedVersion";
    public const string CachedDataKey = "Game-Leaderboards-cachedData";
    public const string StatisticName = "Trophies";
    public const int MaxEntries = 100;

    /// <summary>Longest wait for a ranking, in seconds of real time.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private readonly Dictionary<RankingType, object?> cachedRankings = new(RankingTypeComparer.Instance);
    private readonly List<RankingType> rankingRequestsInProgress = new();
    private readonly Dictionary<RankingType, (int Ticket, ITimer Timer)> requestBounds = new(RankingTypeComparer.Instance);
    private ILeaderboardsService? leaderboardsService;
    private ILeagueService? leagueService;
    private IUserDataService? userDataService;
    private ISeasonsService? seasonsService;
    private int nextTicket;

    public SmartProperty<int>? cachedSeasonLeaderboardsVersion;
    public SmartProperty<LeaderboardData?>? cachedSeasonLeaderboardsData;

    /// <summary>A ranking was stored (a board, or null for a failed request).</summary>
    public event Action<RankingType>? OnRankingUpdated;

    /// <summary>The kinds whose request is in flight.</summary>
    public IReadOnlyList<RankingType> RequestsInProgress => rankingRequestsInProgress;

    public override void Initialize()
    {
        base.Initialize();
        leaderboardsService = Core.GetService<ILeaderboardsService>();
        leagueService = Core.GetService<ILeagueService>();
        userDataService = Core.GetService<IUserDataService>();
        seasonsService = Core.GetService<ISeasonsService>();
        if (userDataService is not null)
            userDataService.UserDataChanged += RefreshUserDataRanking;
        if (seasonsService is not null)
            seasonsService.SeasonChanged += SeasonChangedClearCache;
        if (leagueService is not null)
            leagueService.LeagueChanged += LeagueChangedClearCache;
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (userDataService is not null)
            userDataService.UserDataChanged -= RefreshUserDataRanking;
        if (seasonsService is not null)
            seasonsService.SeasonChanged -= SeasonChangedClearCache;
        if (leagueService is not null)
            leagueService.LeagueChanged -= LeagueChangedClearCache;
        foreach (var (_, bound) in requestBounds)
            bound.Timer.Dispose();
        requestBounds.Clear();
        rankingRequestsInProgress.Clear();
    }

    protected override void InitializeWithData()
    {
        var data = DataService!;
        cachedSeasonLeaderboardsVersion = data.GetProperty(CachedVersionKey, -1, data.DefaultLocalContainerKey);
        cachedSeasonLeaderboardsData = data.GetProperty<LeaderboardData?>(CachedDataKey, null, data.DefaultLocalContainerKey);
    }

    /// <summary>The stored board of that kind; null when none is stored or its request failed.</summary>
    public LeaderboardData? GetCachedRanking(RankingType rankingType) => cachedRankings.GetValueOrDefault(rankingType) as LeaderboardData;

    /// <summary>Fetches a kind unless its request is in flight; the result comes through <see cref="OnRankingUpdated"/>.
    /// The friends, guild and special-event kinds are not fetched here.</summary>
    public void RequestRanking(RankingType rankingType)
    {
        if (rankingRequestsInProgress.Contains(rankingType))
            return;
        switch (rankingType)
        {
            case RankingType.Local:
                if (Need(leaderboardsService, "leaderboards", rankingType) is { } local)
                    Fetch(rankingType, reply => local.GetLocalLeaderboard(StatisticName, 0, MaxEntries, userDataService?.UserCountry ?? "", reply));
                break;
            case RankingType.League or RankingType.LeagueEnd:
                if (Need(leagueService, "league", rankingType) is { } league)
                    Fetch(rankingType, league.GetRanking);
                break;
            case RankingType.LastGlobal:
                // The season before the running one, which the server keeps the final scores of.
                TryLoadOrRequestLastGlobalLeaderboards((seasonsService ?? MissingServices.Need<ISeasonsService>("the last season's board"))?.GetCurrentSeasonId() - 1 ?? 0);
                break;
            case RankingType.Friends or RankingType.Guilds or RankingType.GuildsLocal or RankingType.GuildsLeague
                or RankingType.GuildsLeagueEnd or RankingType.SpecialEvent1 or RankingType.SpecialEvent2
                or RankingType.SpecialEvent3:
                break;
            default:
                if (Need(leaderboardsService, "leaderboards", rankingType) is { } global)
                    Fetch(rankingType, reply => global.GetGlobalLeaderboard(StatisticName, 0, MaxEntries, reply));
                break;
        }
    }

    public void ClearAllRankings() => cachedRankings.Clear();

    public void ClearRanking(RankingType rankingType) => cachedRankings.Remove(rankingType);

    /// <summary>The previous season's world board: from the local save when it is of <paramref name="leaderboardsVersion"/>, else fetched.</summary>
    public void TryLoadOrRequestLastGlobalLeaderboards(int leaderboardsVersion)
    {
        if (cachedSeasonLeaderboardsVersion?.Value == leaderboardsVersion && cachedSeasonLeaderboardsData?.Value is { } stored)
        {
            cachedRankings[RankingType.LastGlobal] = stored;
            OnRankingUpdated?.Invoke(RankingType.LastGlobal);
            return;
        }
        if (Need(leaderboardsService, "leaderboards", RankingType.LastGlobal) is { } service)
            Fetch(RankingType.LastGlobal, reply => service.GetGlobalLeaderboard(StatisticName, 0, MaxEntries, leaderboardsVersion, (success, data) =>
            {
                if (success && data is LeaderboardData board)
                    CacheLastGlobalLeaderboards(leaderboardsVersion, board);
                reply(success, data);
            }));
    }

    /// <summary>Keeps the previous season's world board in the local save, written at once.</summary>
    public void CacheLastGlobalLeaderboards(int leaderboardsVersion, LeaderboardData data)
    {
        if (cachedSeasonLeaderboardsVersion is null || cachedSeasonLeaderboardsData is null || DataService is not { } service)
        {
            Log.Error("[LeaderboardsCacheService] The local save is not loaded yet: the last season's board is not kept.");
            return;
        }
        cachedSeasonLeaderboardsVersion.Value = leaderboardsVersion;
        cachedSeasonLeaderboardsData.Value = data;
        service.Save(service.DefaultLocalContainerKey!);
    }

    /// <summary>Writes the player's current name and avatar into the own row of every cached board.</summary>
    public void RefreshUserDataRanking()
    {
        if (userDataService is null)
            return;
        foreach (var (_, ranking) in cachedRankings)
        {
            if (ranking is LeaderboardData { userRanking: { } own })
            {
                own.name = userDataService.UserName;
                own.avatarId = userDataService.UserAvatar;
            }
        }
    }

    public void LeagueChangedClearCache() => ClearRanking(RankingType.League);

    public void SeasonChangedClearCache() => ClearAllRankings();

    /// <summary>The service, or null with the kind stored as failed, so a screen waiting for it stops waiting (reported once per missing feature).</summary>
    private T? Need<T>(T? service, string feature, RankingType rankingType) where T : class
    {
        if ((service ?? MissingServices.Need<T>($"fetching the {feature} rankings")) is { } running)
            return running;
        Store(rankingType, null);
        return null;
    }

    private void Fetch(RankingType rankingType, Action<Action<bool, object?>> request)
    {
        var ticket = ++nextTicket;
        if (!rankingRequestsInProgress.Contains(rankingType))
            rankingRequestsInProgress.Add(rankingType);
        var engine = EngineBinding.Engine;
        var timer = EngineBinding.Clock.CreateTimer(_ => engine.MainThread.Post(_ => GiveUp(rankingType, ticket), null), null, RequestTimeout, Timeout.InfiniteTimeSpan);
        if (requestBounds.Remove(rankingType, out var older))
            older.Timer.Dispose();
        requestBounds[rankingType] = (ticket, timer);
        request((success, reply) =>
        {
            if (!IsCurrent(rankingType, ticket))
                return;
            End(rankingType);
            Store(rankingType, success ? reply as LeaderboardData : null);
        });
    }

    private void GiveUp(RankingType rankingType, int ticket)
    {
        if (!IsCurrent(rankingType, ticket))
            return;
        Log.ErrorFormat("[LeaderboardsCacheService] The {0} ranking did not arrive within {1} s; it is given up.", rankingType, RequestTimeout.TotalSeconds);
        End(rankingType);
        Store(rankingType, null);
    }

    private bool IsCurrent(RankingType rankingType, int ticket) => requestBounds.TryGetValue(rankingType, out var bound) && bound.Ticket == ticket;

    private void End(RankingType rankingType)
    {
        rankingRequestsInProgress.Remove(rankingType);
        if (requestBounds.Remove(rankingType, out var bound))
            bound.Timer.Dispose();
    }

    private void Store(RankingType rankingType, LeaderboardData? ranking)
    {
        cachedRankings[rankingType] = ranking;
        OnRankingUpdated?.Invoke(rankingType);
    }
}
