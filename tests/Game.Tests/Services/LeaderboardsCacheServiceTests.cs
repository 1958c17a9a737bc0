/*
 * Tests the cache that fetches rankings from the leaderboard and league features, keeps the
 * replies and announces each finished request. The fakes at the end of the class record each
 * request with its callback, so a test decides when, in what order and with what result a reply
 * arrives. Time comes from a manual clock, which lets the timeout be tested without waiting. The
 * constructor subscribes to the announcements, and most tests request, reply and then compare the
 * cached board and the recorded kinds. A second class runs the cache with no features present.
 */
using Game.Tests.Support;
using Project.Services;
using Runtime.Time;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.UserData;
using Veltrane;
using Veltrane.Data;
using Veltrane.Engine;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class LeaderboardsCacheServiceTests : IDisposable
{
    /// <summary>
    /// Declared without a start time of its own here and moved only by Advance, so requests age
    /// only when a test says so.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly FacadeRig rig;
    private readonly List<RankingType> updates = new();

    public LeaderboardsCacheServiceTests()
    {
        rig = new FacadeRig(GameRig.DataNode, [typeof(ICallbackHostService), typeof(IDataService), typeof(Boards), typeof(League), typeof(Player), typeof(Seasons), typeof(LeaderboardsCacheService)], clock);
        // Subscribed after the rig has started, so the list holds what the tests cause and nothing
        // from start-up.
        Cache.OnRankingUpdated += updates.Add;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Resolved on each use and not kept in a field, because a restart of the rig replaces the
    /// running services.
    /// </summary>
    private static LeaderboardsCacheService Cache => Core.GetService<LeaderboardsCacheService>()!;

    private static Boards Leaderboards => Core.GetService<Boards>()!;

    private static League Leagues => Core.GetService<League>()!;

    /// <summary>
    /// The player's own entry is separate from the ranked names. It starts with avatar "a0", so a
    /// change of avatar can be told apart.
    /// </summary>
    private static LeaderboardData Board(string own, params string[] names) => new()
    {
        ranking = names.Select((n, i) => new RankingUserData { name = n, position = i }).ToList(),
        userRanking = new RankingUserData { name = own, avatarId = "a0" },
    };

    [Theory]
    [InlineData(RankingType.Global, "GetGlobalLeaderboard Trophies 0 100")]
    [InlineData(RankingType.Local, "GetLocalLeaderboard Trophies 0 100 PL")]
    [InlineData(RankingType.League, "GetLeagueRanking")]
    [InlineData(RankingType.LeagueEnd, "GetLeagueRanking")]
    public void Each_kind_asks_its_feature_once_while_in_flight_and_announces_the_reply(RankingType kind, string request)
    {
        Cache.RequestRanking(kind);
        // The second request comes while the first is unanswered and must not reach the feature:
        // one recorded call is expected for two requests.
        Cache.RequestRanking(kind);
        var calls = Leaderboards.Calls.Concat(Leagues.Calls).ToList();
        Assert.Equal([request], calls.Select(c => c.Request));
        Assert.Null(Cache.GetCachedRanking(kind));

        var board = Board("me", "first");
        calls[0].Reply(true, board);
        Assert.Equal([kind], updates);
        // The reply object itself is cached, not a copy.
        Assert.Same(board, Cache.GetCachedRanking(kind));
        Assert.Empty(Cache.RequestsInProgress);
    }

    [Theory]
    [InlineData(RankingType.Friends)]
    [InlineData(RankingType.Guilds)]
    [InlineData(RankingType.GuildsLeagueEnd)]
    [InlineData(RankingType.SpecialEvent3)]
    public void Kinds_the_cache_does_not_fetch_send_nothing_and_announce_nothing(RankingType kind)
    {
        // An unsupported kind is dropped silently. A caller waiting for the announcement would
        // wait forever, so it must not rely on one for these kinds.
        Cache.RequestRanking(kind);
        Assert.Empty(Leaderboards.Calls);
        Assert.Empty(Leagues.Calls);
        Assert.Empty(updates);
    }

    [Fact]
    public void A_failed_fetch_stores_nothing_usable_and_the_next_request_fetches_again()
    {
        Cache.RequestRanking(RankingType.Global);
        Leaderboards.Calls[0].Reply(false, "Service unavailable");
        // A failure is announced just like a success, so listeners have to check the cached
        // ranking for null.
        Assert.Equal([RankingType.Global], updates);
        Assert.Null(Cache.GetCachedRanking(RankingType.Global));
        // A failed result must not count as cached or in flight, or this request would be
        // swallowed and the call count would stay at 1.
        Cache.RequestRanking(RankingType.Global);
        Assert.Equal(2, Leaderboards.Calls.Count);
        // A reply that is no board counts as failed too.
        Leaderboards.Calls[1].Reply(true, "text");
        Assert.Null(Cache.GetCachedRanking(RankingType.Global));
    }

    [Fact]
    public void A_request_without_an_answer_for_thirty_seconds_is_given_up_and_its_late_reply_ignored()
    {
        Cache.RequestRanking(RankingType.League);
        // The two steps add up to 30.1 s, putting one check just before the limit of 30 s and one
        // just after. The frames have zero length: they let the cache run its check, while the age
        // comes from the clock.
        clock.Advance(TimeSpan.FromSeconds(29.9));
        rig.Engine.RunFrames(3, 0f);
        Assert.Empty(updates);
        clock.Advance(TimeSpan.FromSeconds(0.2));
        rig.Engine.RunFrames(3, 0f);
        Assert.Equal([RankingType.League], updates);
        Assert.Empty(Cache.RequestsInProgress);

        // The ranking is requested again before the first call is answered, so two callbacks exist
        // for one kind. The late reply must neither fill the cache nor end the newer request.
        Cache.RequestRanking(RankingType.League);
        var late = Board("late");
        Leagues.Calls[0].Reply(true, late);
        Assert.Null(Cache.GetCachedRanking(RankingType.League));
        var fresh = Board("fresh");
        Leagues.Calls[1].Reply(true, fresh);
        Assert.Same(fresh, Cache.GetCachedRanking(RankingType.League));
        Assert.Contains(rig.Log.Errors, e => e.Contains("League ranking did not arrive within 30 s"));
    }

    [Fact]
    public void A_season_change_empties_the_cache_and_a_league_change_drops_only_the_league()
    {
        // Global has to come first. The loop answers the last call of both lists joined, with
        // league calls at the end, so a Global request made after a league request would have the
        // wrong call answered.
        foreach (var kind in new[] { RankingType.Global, RankingType.League, RankingType.LeagueEnd })
        {
            Cache.RequestRanking(kind);
            (Leaderboards.Calls.Concat(Leagues.Calls).Last()).Reply(true, Board("me"));
        }
        // Only the running league's board is outdated by this. The board of the finished league
        // stays, as does the global one.
        Leagues.Change();
        Assert.Null(Cache.GetCachedRanking(RankingType.League));
        Assert.NotNull(Cache.GetCachedRanking(RankingType.LeagueEnd));
        Assert.NotNull(Cache.GetCachedRanking(RankingType.Global));
        Core.GetService<Seasons>()!.Change();
        Assert.Null(Cache.GetCachedRanking(RankingType.Global));
        Assert.Null(Cache.GetCachedRanking(RankingType.LeagueEnd));
    }

    [Fact]
    public void A_new_name_or_avatar_shows_in_every_cached_board_at_once()
    {
        Cache.RequestRanking(RankingType.Global);
        Leaderboards.Calls[0].Reply(true, Board("old"));
        Cache.RequestRanking(RankingType.Local);
        Leaderboards.Calls[1].Reply(true, Board("old"));
        // No new request is made: the cache writes the new name and avatar into the player's own
        // entry of the boards it already holds.
        Core.GetService<Player>()!.Rename("Nowy", "a7");
        Assert.All(new[] { RankingType.Global, RankingType.Local }, kind =>
            Assert.Equal(("Nowy", "a7"), (Cache.GetCachedRanking(kind)!.userRanking!.name, Cache.GetCachedRanking(kind)!.userRanking!.avatarId)));
    }

    [Fact]
    public void The_last_season_board_of_the_stored_version_comes_from_the_local_save_without_a_call()
    {
        // The ranking asked for by kind is the season before the running one (the rig's season 1).
        Cache.RequestRanking(RankingType.LastGlobal);
        Assert.Equal("GetGlobalLeaderboard Trophies 0 100 v0", Assert.Single(Leaderboards.Calls).Request);
        // Emptied so that the next Assert.Single sees only the version 4 request. The first call
        // was never answered, and it must not hold back a request for a specific version.
        Leaderboards.Calls.Clear();
        Cache.TryLoadOrRequestLastGlobalLeaderboards(4);
        var call = Assert.Single(Leaderboards.Calls);
        Assert.Equal("GetGlobalLeaderboard Trophies 0 100 v4", call.Request);
        // A fetched board is kept in the local save at once.
        call.Reply(true, Board("season four", "winner"));
        Assert.Equal(4, Cache.cachedSeasonLeaderboardsVersion!.Value);

        // The restart drops what was in memory, so a board found afterwards can only come from the
        // local save. The cache is a new instance as well, which is why the handler is attached
        // again.
        rig.Restart();
        var heard = new List<RankingType>();
        Cache.OnRankingUpdated += heard.Add;
        Cache.TryLoadOrRequestLastGlobalLeaderboards(4);
        // The stored version equals the requested 4, so nothing is sent, yet the ranking is still
        // announced and listeners need no special case for a saved board.
        Assert.Empty(Leaderboards.Calls);
        Assert.Equal([RankingType.LastGlobal], heard);
        Assert.Equal("winner", Cache.GetCachedRanking(RankingType.LastGlobal)!.ranking[0].name);

        Cache.TryLoadOrRequestLastGlobalLeaderboards(5);
        Assert.Equal("GetGlobalLeaderboard Trophies 0 100 v5", Assert.Single(Leaderboards.Calls).Request);
        // Version 5 has only been requested. The stored version must stay 4 until a reply arrives,
        // otherwise the old board would be labelled with the new version.
        Assert.Equal(4, Cache.cachedSeasonLeaderboardsVersion!.Value);
    }

    /// <summary>
    /// One recorded request: a text with the method and its arguments to compare against, and the
    /// callback that a test invokes through Reply to play the server's part.
    /// </summary>
    public sealed record Call(string Request, Action<bool, object?>? Callback)
    {
        public void Reply(bool success, object? reply) => Callback?.Invoke(success, reply);
    }

    /// <summary>
    /// Records calls and answers none by itself, so a request stays in flight until a test replies.
    /// The overload with a version adds "v" and the number to the text, which tells the two apart.
    /// </summary>
    public sealed class Boards : CoreService, ILeaderboardsService
    {
        public List<Call> Calls { get; } = new();

        public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, Action<bool, object?>? callbackFunction) =>
            Calls.Add(new($"GetGlobalLeaderboard {statName} {startPosition} {maxCount}", callbackFunction));

        public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, int version, Action<bool, object?>? callbackFunction) =>
            Calls.Add(new($"GetGlobalLeaderboard {statName} {startPosition} {maxCount} v{version}", callbackFunction));

        public void GetLocalLeaderboard(string statName, int startPosition, int maxCount, string country, Action<bool, object?>? callbackFunction) =>
            Calls.Add(new($"GetLocalLeaderboard {statName} {startPosition} {maxCount} {country}", callbackFunction));

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    /// <summary>
    /// Records ranking requests in the same way and raises LeagueChanged on demand. Both league
    /// kinds produce the same request text, because the feature has a single ranking method.
    /// </summary>
    public sealed class League : CoreService, ILeagueService
    {
        public event Action? LeagueChanged;

        public List<Call> Calls { get; } = new();

        public int LastSeenPosition { get; set; }

        public void GetRanking(Action<bool, object?>? callbackFunction) => Calls.Add(new("GetLeagueRanking", callbackFunction));

        public int GetRemainingTimeInS() => 0;

        public bool IsLeagueEndToShow() => false;

        public int GetCurrentPosition() => 1;

        public void Change() => LeagueChanged?.Invoke();

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    public sealed class Player : CoreService, IUserDataService
    {
        public event Action? UserDataChanged;

        public string UserName { get; private set; } = "Gracz";

        public string UserAvatar { get; private set; } = "a0";

        public string UserCountry => "PL";

        /// <summary>
        /// Name and avatar are set before the event, so a handler that reads them back gets both
        /// new values.
        /// </summary>
        public void Rename(string name, string avatar)
        {
            (UserName, UserAvatar) = (name, avatar);
            UserDataChanged?.Invoke();
        }

        /// <summary>The server's answer to a rename (true: the name stored); the calls wait in <see cref="Pending"/> when null.</summary>
        public Func<string, (bool Ok, string Reply)>? RenameReply { get; set; } = name => (true, name);

        public List<Action> Pending { get; } = new();

        public List<string> Sent { get; } = new();

        public void SetUserName(string name, Action<bool, string>? callback)
        {
            Sent.Add("name " + name);
            // The reply function is read when the answer runs, not when the name is sent. A
            // waiting call can thus be given a result later by setting RenameReply first; if it is
            // still null, the name is accepted.
            void Answer()
            {
                var (ok, reply) = RenameReply?.Invoke(name) ?? (true, name);
                // On success the new name is in place and announced before the callback runs. On a
                // refusal the old name stays and only the callback hears of it.
                if (ok)
                    Rename(reply, UserAvatar);
                callback?.Invoke(ok, reply);
            }
            if (RenameReply is null)
                Pending.Add(Answer);
            else
                Answer();
        }

        /// <summary>
        /// Confirms at once but leaves UserAvatar unchanged and raises no event; a test that needs
        /// the change to show calls Rename.
        /// </summary>
        public void SetAvatar(string avatarId, Action<bool, string>? callback)
        {
            Sent.Add("avatar " + avatarId);
            callback?.Invoke(true, avatarId);
        }

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    /// <summary>
    /// The season is fixed at 1, which makes the previous season 0 in the request for the last
    /// global ranking. Change raises the event without altering that number.
    /// </summary>
    public sealed class Seasons : CoreService, ISeasonsService
    {
        public int GetCurrentSeasonId() => 1;

        public int GetScoreLimit() => 0;

        public SeasonTierData? GetTierDataByScore(int score) => null;

        public event Action? SeasonChanged;

        public bool IsSeasonEndToShow() => false;
        public void ReportSeasonsEndShown(Action<bool, object?>? callback) => callback?.Invoke(false, null);

        public List<SeasonTierData> GetAllTiersList() => new();

        public TimeSpan GetSeasonTimeLeft() => TimeSpan.Zero;

        public void Change() => SeasonChanged?.Invoke();

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }
}

/// <summary>
/// Runs the cache with only the callback host and the data service, to show that a missing feature
/// ends a request instead of leaving it open.
/// </summary>
[Collection("Engine")]
public sealed class LeaderboardsCacheWithoutFeaturesTests
{
    [Fact]
    public void Without_the_league_feature_a_league_request_ends_at_once_as_failed_and_is_reported_once()
    {
        using var rig = new FacadeRig(GameRig.DataNode, [typeof(ICallbackHostService), typeof(IDataService), typeof(LeaderboardsCacheService)]);
        var cache = Core.GetService<LeaderboardsCacheService>()!;
        var updates = new List<RankingType>();
        cache.OnRankingUpdated += updates.Add;
        cache.RequestRanking(RankingType.League);
        cache.RequestRanking(RankingType.LeagueEnd);
        // Both kinds are announced during the request itself, with no frame run in between, so a
        // waiting screen is released even though there is nothing to show.
        Assert.Equal([RankingType.League, RankingType.LeagueEnd], updates);
        Assert.Empty(cache.RequestsInProgress);
        Assert.Null(cache.GetCachedRanking(RankingType.League));
        // Reported once per process (an earlier test may have seen it first).
        Assert.True(rig.Log.Warnings.Count(w => w.Contains("No ILeagueService is running")) <= 1);
    }
}
