/*
 * Supplies feature services whose answers are plain fields that a test changes at any time.
 * FakeFeature carries the initialized flag, and the derived classes read their fields on each
 * call, so a change takes effect at the next question without any refresh. Calls with a callback
 * answer it synchronously, before they return, mostly with a refusal. Most events discard their
 * handlers, so changing a field notifies nobody; SeasonChanged, raised by BeginSeason, is the
 * exception.
 */
using Project.Services;
using Tarvik.Backend.Chests;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.League;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using Veltrane;

namespace Game.Tests.Fakes;

// Configurable feature services: the facade creates them, a test sets their answers through Core.GetService.

public abstract class FakeFeature : ICoreService
{
    /// <summary>
    /// Follows only Initialize and Deinitialize; neither touches the answers a test has set, so
    /// these survive a restart of the same instance.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;
}

public sealed class FakeLeagueService : FakeFeature, ILeagueService
{
    public bool EndToShow;
    public int Position = 10;

    public event Action? LeagueChanged { add { } remove { } }

    /// <summary>
    /// Starts equal to Position, so the league shows no movement until a test changes one of the
    /// two.
    /// </summary>
    public int LastSeenPosition { get; set; } = 10;

    /// <summary>
    /// Refuses with a text as the payload, so a caller must check the flag before it treats the
    /// object as a ranking.
    /// </summary>
    public void GetRanking(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "not in this test");

    public int GetRemainingTimeInS() => 3600;

    public bool IsLeagueEndToShow() => EndToShow;

    public int GetCurrentPosition() => Position;
}

public sealed class FakeSeasonsService : FakeFeature, ISeasonsService
{
    public int GetCurrentSeasonId() => 1;

    public int ScoreLimit;

    public int Score;

    public int GetScoreLimit() => ScoreLimit;

    /// <summary>
    /// A new record on each call, built from the current Score; changes made to the returned object
    /// are not kept. Best and last season scores are fixed at -1.
    /// </summary>
    public Tarvik.Backend.SimpleSeasonsUserData GetSimpleSeasonsUserData() => new() { CurrentSeasonScore = Score, BestSeasonScore = -1, LastSeasonScore = -1 };

    /// <summary>
    /// Takes the last tier whose threshold is met, so Tiers must be in ascending order of
    /// RequiredScore. With thresholds 0, 100 and 200, a score of 150 gives the tier of 100; a score
    /// below the first threshold, or an empty list, gives null.
    /// </summary>
    public Tarvik.Backend.Seasons.SeasonTierData? GetTierDataByScore(int score) => Tiers.LastOrDefault(t => score >= t.RequiredScore);

    public bool EndToShow;
    public List<SeasonTierData> Tiers = new();

    public TimeSpan Left = TimeSpan.FromDays(1);

    public event Action? SeasonChanged;

    /// <summary>A new season begins: <paramref name="left"/> of it remain.</summary>
    public void BeginSeason(TimeSpan left)
    {
        // Left is set before the event, so a handler that asks for the time left gets the new
        // season's value.
        Left = left;
        SeasonChanged?.Invoke();
    }

    public bool IsSeasonEndToShow() => EndToShow;

    /// <summary>The ended season's reward, the score the next one starts from, and how the end's report goes.</summary>
    public Tarvik.Backend.RewardData? Reward;
    /// <summary>
    /// Null lets the next season start from the current Score; 0 is a real answer and means a start
    /// from nothing.
    /// </summary>
    public int? AfterReset;
    public bool ReportSucceeds;
    public int Reports;

    public int GetSeasonScore() => Score;

    public int GetScoreAfterReset() => AfterReset ?? Score;

    public Tarvik.Backend.RewardData? GetSeasonReward() => Reward;

    /// <summary>
    /// Counts the attempt whether or not it succeeds, and passes a response object only on success.
    /// EndToShow is left alone, so the season end stays pending until the test clears it.
    /// </summary>
    public void ReportSeasonsEndShown(Action<bool, object?>? callback)
    {
        Reports++;
        callback?.Invoke(ReportSucceeds, ReportSucceeds ? new ReportSeasonEndShownResponse() : null);
    }

    /// <summary>
    /// Hands out the list itself, not a copy: a caller that sorts it would also change what
    /// GetTierDataByScore finds.
    /// </summary>
    public List<SeasonTierData> GetAllTiersList() => Tiers;

    public TimeSpan GetSeasonTimeLeft() => Left;
}

public sealed class FakeProgressionService : FakeFeature, IProgressionService
{
    public int VenueId;
    public List<VenueData> Venues = new();

    public List<VenueData> GetVenueDataList() => Venues;

    public int GetCurrentVenueId() => VenueId;

    public int GetRewardFromMatch(string rewardType, int place) => 0;

    /// <summary>
    /// Ignores the trophies and gives the first venue, or null when the list is empty; put the
    /// venue a test expects at the front.
    /// </summary>
    public VenueData? GetVenueDataForTrophies(int trophies) => Venues.FirstOrDefault();
}

public sealed class FakeChestsService : FakeFeature, IChestsService
{
    public ChestsUserData? ChestsUserData { get; set; } = new();

    /// <summary>
    /// Knows every id: the answer echoes chestId and ignores the level, so a caller never meets an
    /// unknown chest here.
    /// </summary>
    public ChestData? GetChestData(string chestId, int chestLevel) => new() { chestId = chestId };

    public event Action? ChestsUserDataUpdated { add { } remove { } }

    /// <summary>
    /// Puts an empty record in place of the old one rather than null, so a reference taken earlier
    /// still shows the former data.
    /// </summary>
    public void CancelAdChest() => ChestsUserData = new();

    /// <summary>
    /// Fails at once with a text and leaves ChestsUserData unchanged.
    /// </summary>
    public void CollectAdChest(Action<bool, object?>? callback) => callback?.Invoke(false, "The fake opens no chest.");
}

public sealed class FakeDailyRewardsService : FakeFeature, IDailyRewardsService
{
    public bool ReadyToClaim;
    public bool SeenToday;

    public bool IsDailyRewardReadyToClaim() => ReadyToClaim;

    public bool WasDailyRewardSeenToday() => SeenToday;

    // The popup queue reads the two flags; the rest answers as a service without a record would.
    public event Action? OnDailyRewardsUserDataUpdated { add { } remove { } }
    public DateTime GetCurrentDayEndDateTime() => default;
    public TimeSpan GetCurrentDayEndDateTimeSpan() => TimeSpan.Zero;
    public List<Tarvik.Backend.DailyRewards.DailyRewardsDayData>? GetCurrentDailyRewardsDays() => null;
    public List<Tarvik.Backend.RewardData>? GetCurrentDailyRewards() => null;
    public int GetCurrentVariant() => 0;
    public int GetCurrentDayStreak() => 0;
    /// <summary>
    /// Writes the same field that WasDailyRewardSeenToday reads, so a test can both preset the flag
    /// and check that the tested code set it.
    /// </summary>
    public void SetDailyRewardSeenToday(bool seen) => SeenToday = seen;
    public void SetDayStreak(Action<bool, object?>? callbackFunction, int dayStreak) => callbackFunction?.Invoke(false, null);
    /// <summary>
    /// The refusal leaves ReadyToClaim as it was, so the reward still counts as claimable
    /// afterwards.
    /// </summary>
    public void CollectReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void ForceLastLoginDaysAgo(int daysAgo, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public string LogDateTime(DateTime dateTime) => "";
}

public sealed class FakeSkillshotService : FakeFeature, ISkillshotService
{
    /// <summary>
    /// Created once per instance, so a value the tested code writes is still there when the test
    /// reads the property.
    /// </summary>
    public SmartProperty<bool>? isSkillshotSeenUnlocked { get; } = new(false);

    public SkillshotConfig? SkillshotConfig { get; set; } = new() { skillshotRequiredMatches = 100 };

    /// <summary>
    /// Null until a test supplies a record; the config above exists from the start, so the two can
    /// be present independently.
    /// </summary>
    public SkillshotUserData? SkillshotUserData { get; set; }

    public SmartProperty<bool>? skillshotInfoSeen { get; } = new(false);
    public SmartProperty<bool>? lastSkillshotPremium { get; } = new(false);
    public SmartProperty<string>? lastSkillshotMode { get; } = new("");
    public event Action? SkillshotUserDataRefreshed { add { } remove { } }
    public void SkillshotBuyIap(string iapName, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void SkillshotOnAdWatched(string adName, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void SkillshotRefresh(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    /// <summary>
    /// Refuses without starting anything: SkillshotUserData keeps its value and
    /// SkillshotUserDataRefreshed is not raised.
    /// </summary>
    public void SkillshotTryStart(string mode, bool isPremium, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void SkillshotReportResult(int points, string skillshotType, bool isPremium, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void SkillshotClaimPendingReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public SkillshotModeData? GetMode(string modeName, bool premium) => null;
    public int GetPackSkillshotCount(string productId) => 3;
    public void DebugSkillshotReset(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
}

public class FakeUpsellingService : FakeFeature, IUpsellingService
{
    /// <summary>
    /// The offer, the ready reward and the claimed state are separate flags with no check between
    /// them, so a test must set a combination that makes sense.
    /// </summary>
    public int MatchesForPopup = 100;
    public bool OfferActive;
    public bool Ready;
    public bool AllClaimed;

    public SmartProperty<bool>? upsellingOfferWindowSeen { get; } = new(false);

    /// <summary>
    /// Starts at -1, below level 0, so level 0 also differs from the level last seen.
    /// </summary>
    public SmartProperty<int>? seenLevel { get; } = new(-1);

    public UpsellingUserData? UpsellingUserData => null;

    public event Action? OfferActivated { add { } remove { } }
    public event Action? GemsToRechargeChanged { add { } remove { } }
    public event Action? UpsellingFinished { add { } remove { } }

    public int GetMatchesCountForPopup() => MatchesForPopup;

    public bool IsOfferActive() => OfferActive;

    public void ActivateOffer(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    /// <summary>
    /// Claiming is refused and moves neither Ready nor AllClaimed; a test that needs progress sets
    /// those fields itself.
    /// </summary>
    public void ClaimNextRewards(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void AddGemsToRecharge(int gemsCount, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void AddGemsToRechargeLocal(int gemsCount) { }
    public UpsellingRewards? GetCurrentRewards() => null;
    public List<UpsellingRewards> GetAllRewards() => new();
    public int GetGemsToRechargeForCurrentLevel() => 0;
    public int GetGemsLeftToRecharge() => 0;
    public string GetCurrentOfferName(bool initial) => "";
    public string GetOfferKeyStore() => "";
    public bool AllRewardsClaimed() => AllClaimed;
    public bool IsRewardReady() => Ready;
    public int GetCurrentOfferValue() => 0;
}

public sealed class FakeSpecialOffersService : FakeFeature, ISpecialOffersService
{
    public List<SpecialOffersUserOfferData> Offers = new();
    public int ProgressionCount = 100;
    public int CyclicCount = 100;
    public int CyclicAfterWinCount = 100;
    public int MaxOffers = 3;
    public bool Descending;
    public bool Throw;

    /// <summary>
    /// Both filters are ignored: the same offers come back for progression and cyclic. The list is
    /// a copy, so a caller may sort or trim it without changing Offers, but the offers in it are
    /// shared. Throw makes the call fail, to exercise the caller's error path.
    /// </summary>
    public List<SpecialOffersUserOfferData> GetCurrentOffers(bool progression, bool cyclic) =>
        Throw ? throw new InvalidOperationException("offers broke") : Offers.ToList();

    public int GetMatchCountForProgressionOffersPopup() => ProgressionCount;

    public int GetMatchCountForCyclicOffersPopup() => CyclicCount;

    public int GetMatchCountForCyclicOffersAfterWinPopup() => CyclicAfterWinCount;

    public int GetMaxOffersToShow() => MaxOffers;

    public bool GetProgressionOffersDescending() => Descending;

    public event Action? OnSpecialOffersUserDataUpdated { add { } remove { } }

    /// <summary>
    /// OfType drops entries whose OfferData is null, so the result can be shorter than Offers.
    /// Throw has no effect here.
    /// </summary>
    public List<SpecialOfferData> GetAllOffers() => Offers.Select(o => o.OfferData).OfType<SpecialOfferData>().ToList();

    /// <summary>
    /// Built on GetCurrentOffers, so it throws as well when Throw is set.
    /// </summary>
    public List<SpecialOffersUserOfferData> GetUnseenCurrentOffers(bool progression, bool cyclic) => GetCurrentOffers(progression, cyclic).Where(o => !o.WasSeen).ToList();

    public bool IsOfferNew(string offerId) => true;

    public List<SpecialOfferPurchaseData> GetPurchaseHistory() => new();

    public List<SpecialOfferStatusData> GetShownOffers() => new();

    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(true, null);

    /// <summary>
    /// Reports success but leaves WasSeen on the offers as it is, so GetUnseenCurrentOffers returns
    /// the same ones afterwards.
    /// </summary>
    public void SetAsSeen(Action<bool, object?>? callback) => callback?.Invoke(true, null);
}

public sealed class FakeInterstitialsProxyService : FakeFeature, IInterstitialsProxyService
{
    public bool CanShow;
    public int Shown;

    public bool Enabled = true;

    public bool CanShowRemoveAdsWindow() => CanShow;

    public bool IsInterstitialsEnabled() => Enabled;

    /// <summary>
    /// Only counts; CanShow stays as set, so the window may be offered again until the test turns
    /// it off.
    /// </summary>
    public void OnRemoveAdsWindowShown() => Shown++;
}
