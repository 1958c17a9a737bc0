/*
 * Supplies the times, counts and flags from which reminders are computed, one service per feature,
 * with the remaining members answering as if nothing were there. Tests write the fields, or call
 * Set on the battle pass, and the next query returns the new values. Durations are stored as time
 * left and do not run down by themselves, so results do not depend on how long a test takes. Only
 * NotifyChests can announce a change, through Push.
 */
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.DailyDeals;
using Tarvik.Backend.League;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.SpecialChests;
using Veltrane;

namespace Game.Tests.Fakes;

// The feature answers the reminders are computed from; a test sets them through Core.GetService.

public sealed class NotifyLeague : FakeFeature, ILeagueService
{
    /// <summary>
    /// Three hours, or 10800 seconds; the interface asks for whole seconds here, while the other
    /// features use TimeSpan.
    /// </summary>
    public int Seconds = 3 * 3600;

    public event Action? LeagueChanged { add { } remove { } }

    public int LastSeenPosition { get; set; }

    public void GetRanking(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "not in this test");

    public int GetRemainingTimeInS() => Seconds;

    public bool IsLeagueEndToShow() => false;

    public int GetCurrentPosition() => 1;
}

public sealed class NotifyBattlePass : InertBattlePass
{
    /// <summary>
    /// With the base record's 10 tokens and this maximum of 10, the pool is full until Set is
    /// called.
    /// </summary>
    private int max = 10;
    private float seconds = 1800;
    private double nextMinutes = 10;

    /// <summary>
    /// Replaces the base class's empty config, so that one token returns per regeneration from the
    /// start.
    /// </summary>
    public NotifyBattlePass() => BattlePassConfig = new() { tokensRegenerationValue = 1 };

    /// <summary>
    /// Set(4, 10, 2, 1800, 5) means 4 tokens of 10, 2 more per 1800 seconds, and the next ones in 5
    /// minutes. Mind the units: the regeneration time is in seconds, the time left in minutes. Both
    /// records are replaced, so one fetched earlier keeps its old values.
    /// </summary>
    public void Set(int tokens, int max, int perRegeneration, float seconds, double nextMinutes)
    {
        BattlePassUserData = new BattlePassUserData { tokens = tokens };
        BattlePassConfig = new BattlePassConfig { tokensRegenerationValue = perRegeneration };
        this.max = max;
        this.seconds = seconds;
        this.nextMinutes = nextMinutes;
    }

    // The notifications read only the pool.
    public override int GetMaxTokens() => max;

    public override float GetTokenRegenerationTime() => seconds;

    public override TimeSpan GetTokensRegenerationTimeLeft() => TimeSpan.FromMinutes(nextMinutes);
}

public sealed class NotifySeasons : FakeFeature, ISeasonsService
{
    public int GetCurrentSeasonId() => 1;

    public int GetScoreLimit() => 0;

    public Tarvik.Backend.Seasons.SeasonTierData? GetTierDataByScore(int score) => null;

    /// <summary>
    /// Zero by default, so no season time remains until a test sets some.
    /// </summary>
    public TimeSpan Left = TimeSpan.Zero;

    public event Action? SeasonChanged { add { } remove { } }

    public bool IsSeasonEndToShow() => false;
    /// <summary>
    /// Reports a failure at once; the season end is never pending here, so there is no state to
    /// change.
    /// </summary>
    public void ReportSeasonsEndShown(Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public List<SeasonTierData> GetAllTiersList() => new();

    public TimeSpan GetSeasonTimeLeft() => Left;
}

public sealed class NotifyDailyDeals : FakeFeature, IDailyDealsService
{
    /// <summary>
    /// Negative by default, which stands for a reset already past; a test that wants a reset ahead
    /// must set a positive span.
    /// </summary>
    public TimeSpan Left = TimeSpan.FromMinutes(-1);

    public TimeSpan GetDailyDealsResetTimeLeft() => Left;

    public event Action<bool>? DailyDealsUserDataUpdated { add { } remove { } }

    public List<DailyDealUserSlotData> GetDailyDealUserSlots() => new();

    public DailyDealUserSlotData? GetDailyDealUserSlot(int slotIndex) => null;

    /// <summary>
    /// Refuses with a text as payload and leaves the slots, which are always empty, untouched.
    /// </summary>
    public void BuyDailyDeal(int slotId, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "fake");

    public void VideoWatchedForDailyDeal(int slotId, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "fake");

    public void RefreshDailyDeals(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "fake");

    public bool CanRefresh() => false;

    public bool CanBuyDailyDeal(DailyDealUserSlotData userSlot) => false;

    public bool CanWatchAdForDailyDeal(DailyDealUserSlotData userSlot) => false;
}

public sealed class NotifyChests : FakeFeature, ISpecialChestsService
{
    public bool Ready;
    public bool AllClaimed;
    /// <summary>
    /// Both spans start negative, that is, already past. They are independent of Ready and
    /// AllClaimed, so a test sets the flag and the span that belong together.
    /// </summary>
    public TimeSpan IntervalLeft = TimeSpan.FromMinutes(-1);
    public TimeSpan RefreshLeft = TimeSpan.FromMinutes(-1);

    public bool IsFreeChestReadyToClaim() => Ready;

    public bool AllFreeChestsClaimed() => AllClaimed;

    public TimeSpan GetFreeChestsIntervalTimeLeft() => IntervalLeft;

    public TimeSpan GetFreeChestRefreshTimeLeft() => RefreshLeft;

    public int Claimed;
    public int Max = 2;
    public Tarvik.Backend.RewardData? Current = new() { rewardType = "Chest", name = "Support", count = 1 };

    public event Action<bool>? SpecialChestsUserDataUpdated;

    /// <summary>
    /// A fresh default config on each read, so the daily maximum must be set through Max and not on
    /// this object.
    /// </summary>
    public SpecialChestsConfig? Config => new();

    /// <summary>
    /// Rebuilt from Claimed and Ready on each read: set those fields, as edits to the returned
    /// record are lost.
    /// </summary>
    public SpecialChestsUserData? UserData => new() { claimedFreeChests = Claimed, freeChestReadyToClaim = Ready };

    public Tarvik.Backend.RewardData? GetCurrentFreeChest() => Current;

    public int GetClaimedFreeChests() => Claimed;

    public int GetMaxFreeChestsPerDay() => Max;

    /// <summary>
    /// Refused at once; Claimed and Ready stay as they are and no update is raised.
    /// </summary>
    public void ClaimFreeChest(Action<bool, object?>? callback) => callback?.Invoke(false, "not in this test");

    /// <summary>
    /// Changing a field raises nothing, so set the fields first and then call this to make
    /// listeners read them.
    /// </summary>
    public void Push() => SpecialChestsUserDataUpdated?.Invoke(true);
}

public sealed class NotifyWheel : FakeFeature, ILuckyWheelService
{
    /// <summary>
    /// One free claim with none consumed leaves one available; setting Consumed to 1 uses it up.
    /// </summary>
    public int PerInterval = 1;
    public int Consumed;
    /// <summary>
    /// 29 minutes 30 seconds: the half minute makes any rounding to whole minutes visible.
    /// </summary>
    public TimeSpan ResetLeft = TimeSpan.FromMinutes(29.5);

    public int GetFreeClaimsPerInterval() => PerInterval;

    public int GetConsumedFreeClaims() => Consumed;

    public TimeSpan GetIntervalResetTimeSpan() => ResetLeft;

    public event Action? OnLuckyWheelUserDataUpdated { add { } remove { } }
    public event Action<bool>? OnLuckyWheelSeen { add { } remove { } }
    public LuckyWheelConfig? LuckyWheelConfig => null;
    public bool SeenLuckyWheel { get; set; }
    public int GetIntervalInSeconds() => 0;
    public TimeSpan GetIntervalTimeSpan() => TimeSpan.Zero;
    /// <summary>
    /// Start and reset time are both the largest date and do not follow ResetLeft; only
    /// GetIntervalResetTimeSpan reflects what a test sets.
    /// </summary>
    public DateTime GetIntervalStartTime() => DateTime.MaxValue;
    public DateTime GetIntervalResetTime() => DateTime.MaxValue;
    public int GetTokens(bool premium) => 0;
    public List<LuckyWheelRewardData> GetRewards(bool premium) => [];
    /// <summary>
    /// The refusal does not raise Consumed, so the number of free claims left stays the same.
    /// </summary>
    public void CollectReward(bool useTokens, bool premium, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void UpdateTokens(int amount, bool premium, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ForceResetSoon(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void BuyIap(string iapName, Action<bool, object?>? callback) => callback?.Invoke(false, null);
}

public sealed class NotifySkillshot : FakeFeature, ISkillshotService
{
    public SmartProperty<bool>? isSkillshotSeenUnlocked => null;

    public SkillshotConfig? SkillshotConfig => null;

    /// <summary>
    /// The only answer a test can set here; null, the starting value, means the player has no
    /// record.
    /// </summary>
    public SkillshotUserData? SkillshotUserData { get; set; }

    public SmartProperty<bool>? skillshotInfoSeen => null;
    public SmartProperty<bool>? lastSkillshotPremium => null;
    public SmartProperty<string>? lastSkillshotMode => null;
    public event Action? SkillshotUserDataRefreshed { add { } remove { } }
    /// <summary>
    /// Unlike the refusing fakes, the methods here never invoke their callback, so code that waits
    /// for an answer would not go on.
    /// </summary>
    public void SkillshotBuyIap(string iapName, Action<bool, object?>? callbackFunction) { }
    public void SkillshotOnAdWatched(string adName, Action<bool, object?>? callbackFunction) { }
    public void SkillshotRefresh(Action<bool, object?>? callbackFunction) { }
    public void SkillshotTryStart(string mode, bool isPremium, Action<bool, object?>? callbackFunction) { }
    public void SkillshotReportResult(int points, string skillshotType, bool isPremium, Action<bool, object?>? callbackFunction) { }
    public void SkillshotClaimPendingReward(Action<bool, object?>? callbackFunction) { }
    public SkillshotModeData? GetMode(string modeName, bool premium) => null;
    public int GetPackSkillshotCount(string productId) => 3;
    public void DebugSkillshotReset(Action<bool, object?>? callbackFunction) { }
}
