/*
 * Answers the menu's backend interfaces from in-memory fields, so a test steers the menu by
 * setting a value and reads back what the menu asked for. Callbacks run inside the call that
 * receives them, so no frame has to pass before a result is visible. Flags such as ExchangeFails,
 * ClaimsSucceed and ReportSucceeds pick the outcome, and lists or counters such as Exchanges,
 * Claims and Reports keep the requests for assertions. Currency changes raise their events by
 * themselves, while mission and cosmetics changes stay silent until the test calls the raise
 * method.
 */
using Game.Tests.Fakes;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.TrophyRoad;
using Veltrane;

namespace Game.Tests.Menu;

// The feature answers the menu reads; a test sets them through Core.GetService.

public sealed class MenuCurrency : FakeFeature, ICurrencyService
{
    /// <summary>
    /// Starting wallet: 1200 "SC" and 80 "HC". Tests that compute a balance after an exchange
    /// depend on these two numbers.
    /// </summary>
    private readonly Dictionary<string, long> balances = new() { ["SC"] = 1200, ["HC"] = 80 };

    public event Action<string, long>? OnCurrencyChanged;

    public event Action<string, long, long, string, bool>? OnCurrencyChangedDetailed;

    public long SoftCurrency => GetCurrencyCount("SC");

    public long HardCurrency => GetCurrencyCount("HC");

    /// <summary>
    /// A code that was never set reads as 0, so the first Set of a new code reports its whole
    /// balance as the change.
    /// </summary>
    public long GetCurrencyCount(string currencyCode) => balances.GetValueOrDefault(currencyCode);

    /// <summary>
    /// Goes through Set, so both change events fire. The source is dropped: listeners of the
    /// detailed event get "test" whatever was passed here.
    /// </summary>
    public void AddCurrencyToLocalState(string currencyCode, long change, string source) => Set(currencyCode, GetCurrencyCount(currencyCode) + change);

    /// <summary>
    /// At a ratio of 100, 5 gems buy 500 soft currency. With the config set to null an exchange
    /// still takes the gems and grants 0.
    /// </summary>
    public CurrencyConfig? CurrencyConfig { get; set; } = new() { hardCurrencyToSoftExchangeRatio = 100 };

    /// <summary>The exchanges asked for, in gems; each succeeds as the server would unless <see cref="ExchangeFails"/>.</summary>
    public List<long> Exchanges = new();

    public bool ExchangeFails;

    /// <summary>
    /// The request is recorded before the outcome is chosen, so a failed exchange is listed too but
    /// leaves both balances alone. On success the gems go first, then the soft currency arrives,
    /// and the callback comes last so that it reads both new balances. Exchanging 10 from the
    /// starting wallet gives HC 70 and SC 2200.
    /// </summary>
    public void ExchangeHardCurrencyForSoftCurrency(long amount, Action<bool, object?>? callback)
    {
        Exchanges.Add(amount);
        if (ExchangeFails)
        {
            callback?.Invoke(false, "the server is down");
            return;
        }
        AddCurrencyToLocalState("HC", -amount, "exchange_HCtoSC");
        AddCurrencyToLocalState("SC", amount * (CurrencyConfig?.hardCurrencyToSoftExchangeRatio ?? 0), "exchange_HCtoSC");
        callback?.Invoke(true, "{}");
    }

    /// <summary>Sets a balance and raises the change as the wallet would.</summary>
    public void Set(string currencyCode, long balance)
    {
        // The difference has to be taken before the store overwrites the old balance: setting SC
        // from 1200 to 1500 reports 300. The store comes before the events, so a listener that
        // reads the wallet gets the new balance. Setting an equal balance still raises both
        // events, with a change of 0.
        var change = balance - GetCurrencyCount(currencyCode);
        balances[currencyCode] = balance;
        OnCurrencyChanged?.Invoke(currencyCode, balance);
        OnCurrencyChangedDetailed?.Invoke(currencyCode, balance, change, "test", false);
    }
}

public sealed class MenuTrophies : FakeFeature, ITrophiesService
{
    public int TotalTrophies { get; set; }

    /// <summary>
    /// Follows the current total, so lowering TotalTrophies in a test lowers the maximum with it.
    /// </summary>
    public int MaxTrophies => TotalTrophies;
}

public sealed class MenuTrophyRoad : FakeFeature, ITrophyRoadService
{
    /// <summary>
    /// The same object as LastSeenTrophies without the nullable type, so a test can set the marker
    /// directly.
    /// </summary>
    public SmartProperty<int> Seen { get; } = new(0);

    public SmartProperty<int>? LastSeenTrophies => Seen;

    public List<RewardData> GetAllRewards() => new();

    public List<int> GetTrophiesNeeded() => new();

    /// <summary>
    /// Reads the trophies service registered at the moment of the call, and marks 0 when there is
    /// none.
    /// </summary>
    public void UpdateLastSeenTrophies() => Seen.Value = Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0;
}

public sealed class MenuProgression : FakeFeature, IProgressionService
{
    public int FirstPlaceTokens = 3;

    public List<VenueData> GetVenueDataList() => new();

    public int Venue;

    public int GetCurrentVenueId() => Venue;

    /// <summary>
    /// Only the battle pass tokens of place 0, the winner, are answered from the field; another
    /// reward type or place gives 0.
    /// </summary>
    public int GetRewardFromMatch(string rewardType, int place) => rewardType == "battlePassTokens" && place == 0 ? FirstPlaceTokens : 0;

    public VenueData? GetVenueDataForTrophies(int trophies) => null;
}

public sealed class MenuDailyMissions : FakeFeature, IDailyMissionsService
{
    public List<DailyMissionData> Missions = new();
    public List<(string Type, int Change)> LocalProgress = new();

    public DailyMissionsUserData? UserData { get; set; } = new();

    public DailyMissionsConfig? Config { get; set; } = new();

    public event Action? DailyMissionsUserDataUpdated;

    /// <summary>
    /// Subscribing is accepted and forgotten, so a handler added here is never called.
    /// </summary>
    public event Action<DailyMissionProgressData>? DailyMissionCompleted { add { } remove { } }

    /// <summary>
    /// Editing UserData or Missions notifies nobody; a test calls this afterwards to make the
    /// listeners read them again.
    /// </summary>
    public void RaiseUpdated() => DailyMissionsUserDataUpdated?.Invoke();

    public TimeSpan GetWeeklyChallengeTimeLeft() => TimeSpan.Zero;

    public TimeSpan GetDailyTimeLeft() => TimeSpan.Zero;

    public TimeSpan GetRefillTimeLeft(DailyMissionProgressData missionProgress) => TimeSpan.Zero;

    public bool IsRefillCountdownStarted(DailyMissionProgressData missionProgress) => false;

    /// <summary>
    /// Missions holds only the ordinary missions: a seasonal lookup gives null even when the id is
    /// in the list, as does an unknown id.
    /// </summary>
    public DailyMissionData? GetMissionData(int missionId, bool isSeasonal) => isSeasonal ? null : Missions.FirstOrDefault(m => m.missionId == missionId);

    /// <summary>
    /// Like the other calls here that take a callback, it fails at once with no payload and changes
    /// no mission state.
    /// </summary>
    public void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void RefillSlotsForAd(int missionId, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void GetDailyMissions(Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    /// <summary>
    /// Only records the type and the amount; the parameters are dropped and UserData is not
    /// advanced.
    /// </summary>
    public void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters) => LocalProgress.Add((missionType, progressChange));

    public void SetAvailableRefillsCount(int count, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
}

/// <summary>A battle pass whose experience, level, tokens and last-seen markers a test sets.</summary>
public sealed class MenuBattlePass : InertBattlePass
{
    /// <summary>
    /// CollectReward indexes the reward lists by level, so a test fills them up to the level it
    /// claims.
    /// </summary>
    public BattlePassSeasonRewardsData Season = new();
    public bool MaxLevelReached;
    public int LastSeenUpdates;

    public override SmartProperty<int>? LastSeenBattlePassExperience { get; } = new(0);

    public override SmartProperty<int>? LastSeenBattlePassLevel { get; } = new(0);

    /// <summary>
    /// Copies the user's experience and level into the markers, so BattlePassUserData must be set
    /// before this is called.
    /// </summary>
    public override void UpdateLastSeenValues()
    {
        LastSeenUpdates++;
        LastSeenBattlePassExperience!.Value = BattlePassUserData!.experience;
        LastSeenBattlePassLevel!.Value = BattlePassUserData.level;
    }

    public override BattlePassSeasonRewardsData GetCurrentSeasonRewardsData() => Season;

    public override bool IsStandardRewardsMaxLevelReached() => MaxLevelReached;

    /// <summary>Claims that succeed: the level is marked claimed on its track and the reward granted.</summary>
    public bool ClaimsSucceed;
    public List<(int Level, bool Premium)> Claims = new();

    public override void CollectReward(int level, bool premium, Action<bool, object?>? callbackFunction)
    {
        Claims.Add((level, premium));
        // Missing user data refuses the claim just as the flag does; the attempt is already in
        // Claims by then.
        if (!ClaimsSucceed || BattlePassUserData is not { } user)
        {
            callbackFunction?.Invoke(false, "not in this test");
            return;
        }
        var claimed = premium ? user.claimedPremiumRewards : user.claimedFreeRewards;
        // The claimed list may be shorter than the level, so it is padded with unclaimed entries
        // first. Claiming level 2 on an empty list grows it to three entries and then marks the
        // last one.
        while (claimed.Count <= level)
            claimed.Add(false);
        claimed[level] = true;
        var reward = (premium ? Season.premiumRewards : Season.freeRewards)[level];
        callbackFunction?.Invoke(true, new List<Tarvik.Backend.RewardData> { reward });
    }

    public override bool IsRewardCollected(int level, bool isPremium)
    {
        // A missing list or one that ends before the level means not collected: with three
        // entries, level 3 answers false without indexing.
        var claimed = isPremium ? BattlePassUserData?.claimedPremiumRewards : BattlePassUserData?.claimedFreeRewards;
        return claimed is not null && level < claimed.Count && claimed[level];
    }
}

public sealed class MenuLeague : FakeFeature, Tarvik.Backend.League.ILeagueService
{
    public int Seconds = 3 * 3600;
    public bool EndToShow;

    public event Action? LeagueChanged { add { } remove { } }

    public int LastSeenPosition { get; set; }

    /// <summary>The group's ranking "GetLeagueRanking" answers; none fails the call.</summary>
    public Tarvik.Backend.Leaderboards.LeaderboardData? Ranking;

    /// <summary>
    /// Success and payload hang on the same null check, so a successful callback always carries a
    /// ranking and a failed one carries text.
    /// </summary>
    public void GetRanking(Action<bool, object?>? callbackFunction) =>
        callbackFunction?.Invoke(Ranking is not null, Ranking is not null ? Ranking : "not in this test");

    public int GetRemainingTimeInS() => Seconds;

    public bool IsLeagueEndToShow() => EndToShow;

    public int GetCurrentPosition() => 1;

    // The week's end as the popups read it.
    public int Tier, LastTier, CurrentId = 10, UserId = 10;
    public bool ReportSucceeds = true;
    public int Reports;

    public int GetCurrentLeagueTier() => Tier;

    public int GetLastLeagueTier() => LastTier;

    public int GetCurrentLeagueId() => CurrentId;

    public int GetUserLeagueId() => UserId;

    /// <summary>
    /// Six tiers with ids 0 to 5 and keys "leagueTier0" to "leagueTier5", built anew on each call,
    /// so editing a returned list does not affect the next answer.
    /// </summary>
    public List<Tarvik.Backend.League.LeagueTierData> GetTiersData() =>
        Enumerable.Range(0, 6).Select(i => new Tarvik.Backend.League.LeagueTierData { Id = i, LocaleKey = "leagueTier" + i }).ToList();

    public List<Tarvik.Backend.League.LeaguePromotionRangeData> Ranges = new();

    public List<Tarvik.Backend.League.LeaguePromotionRangeData> GetPromotionRanges() => Ranges;

    /// <summary>
    /// Counts refused reports as well. Only a successful one clears EndToShow, and it does so
    /// before the callback, so code that asks again from inside the callback learns that nothing is
    /// left to show.
    /// </summary>
    public void ReportLeagueEndShown(Action<bool, object?>? callback)
    {
        Reports++;
        if (ReportSucceeds)
            EndToShow = false;
        callback?.Invoke(ReportSucceeds, ReportSucceeds ? new Tarvik.Backend.League.ReportLeagueEndShownResponse() : "refused");
    }
}

/// <summary>Stands for the windows the home page opens that other screens make; a test watches whether it shows.</summary>
public sealed class MenuTestWindow : Veltrane.UI.ModalWindow, UI.Windows.ILeagueEndNearWindow, UI.Windows.IPlayForAdWindow, UI.Windows.IDailyMissionsWindow
{
    /// <summary>
    /// The doubled dollar sign keeps single braces as JSON and fills only the doubled ones. The key
    /// becomes both the node's name and the window's key field. The component is named by its full
    /// type name, so renaming or moving this class means changing the text too.
    /// </summary>
    public static string Template(string key) => $$"""
        { "kind": "template", "root": { "name": "{{key}}", "layer": 5, "rect": { "anchorMin": [0.3, 0.3], "anchorMax": [0.7, 0.7], "sizeDelta": [0, 0] },
          "components": [ { "type": "Runtime.UI.Image", "fields": { "color": "#F4F1EA" } },
            { "type": "Game.Tests.Menu.MenuTestWindow", "fields": { "key": "{{key}}", "showTransitionTime": 0.05 } } ] } }
        """;

    /// <summary>
    /// Writes one template per key, replacing a file of the same name. The Resources/Windows folder
    /// must already exist under the content root.
    /// </summary>
    public static void Write(string content, params string[] keys)
    {
        foreach (var key in keys)
            File.WriteAllText(Path.Combine(content, "Resources", "Windows", key + ".json"), Template(key));
    }
}

/// <summary>Cosmetics whose owned, seen and starter answers a test sets.</summary>
public sealed class MenuVanity : FakeFeature, Tarvik.Backend.Vanity.IVanityService
{
    public List<Tarvik.Backend.Vanity.VanityTypeData> Types = new();
    public HashSet<string> Owned = new();
    public HashSet<string> Seen = new();
    /// <summary>
    /// Set by hand, not counted from Owned and Seen, so a test that needs the three to agree must
    /// keep them in step.
    /// </summary>
    public int OwnedNotSeen;
    public int Starters;

    public event Action<Tarvik.Backend.Vanity.VanityUserData>? OnVanityUserDataRefreshedLocally;

    public void RaiseLocalRefresh() => OnVanityUserDataRefreshedLocally?.Invoke(new());

    public Tarvik.Backend.Vanity.VanityData? GetVanityData(string itemId) => Types.SelectMany(t => t.vanities).FirstOrDefault(v => v.itemId == itemId);

    /// <summary>
    /// The slot is matched against the type's name, and an unknown one gives null rather than an
    /// empty list.
    /// </summary>
    public List<Tarvik.Backend.Vanity.VanityData>? GetVanities(string slot) => GetVanityTypeData(slot)?.vanities;

    public Tarvik.Backend.Vanity.VanityTypeData? GetVanityTypeData(string vanityType) => Types.FirstOrDefault(t => t.type == vanityType);

    /// <summary>
    /// Looks only at the Owned set, so an id that appears in no type can still count as owned.
    /// </summary>
    public bool IsVanityOwned(string itemId) => Owned.Contains(itemId);

    public bool WasVanitySeen(string itemId) => Seen.Contains(itemId);

    public int GetOwnedNotSeenVanitiesCount() => OwnedNotSeen;

    public int GetVanityStartersCount() => Starters;
}
