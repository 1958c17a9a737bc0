/*
 * Holds one battle-pass record in memory and changes it by three routes: a push replaces it,
 * granted rewards alter it, and successful cloud calls repeat the server's change on it.
 * BackendFeatureService attaches the hooks before Start and calls Stop before they come off, so
 * handlers cope with fields that are null. Level and claim queries rest on
 * GetCurrentSeasonRewardsData, which builds the track anew from configuration plus the record's
 * modifications. Successful claims, purchases and debug calls update the record, then invoke the
 * caller's callback, then raise BattlePassUserDataUpdated with false.
 */
using Runtime.Content;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Seasons;
using Veltrane;
using Veltrane.Data;
using Veltrane.GameBackend;
using Veltrane.ServerTime;

namespace Tarvik.Backend.BattlePass.PlayFab;

/// <summary>
/// The battle pass over the server's rules: the player's record from the pushed entry "battlePassUserData" (every
/// push replaces it; a null one while a record is held is refused), the season's track from configuration, the
/// token pool estimated between pushes, and claims and purchases run as cloud functions whose replies update the
/// record in place.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ICurrencyService), typeof(ServerDateTimeService), typeof(IDataService), typeof(ISeasonsService))]
public class PlayFabBattlePassService : BackendFeatureService, IBattlePassService
{
    public const string UserDataKey = "battlePassUserData";
    /// <summary>
    /// Names the stored property, so values saved under one key are not found under a changed one.
    /// </summary>
    public const string LastSeenExperienceKey = "PlayFabBattlePassService-LastSeenBattlePassExperience";
    public const string LastSeenLevelKey = "PlayFabBattlePassService-LastSeenBattlePassLevel";
    public const string ClaimSource = "battle_pass";
    public const string LevelSource = "battle_pass_level";
    public const string PremiumSource = "battle_pass_premium";
    private const string Tag = "BattlePass";

    private ISeasonsService? seasonsService;
    private ICurrencyService? currencyService;
    private IDataService? dataService;
    private ContainerBinding? lastSeenBinding;
    private PlayFabBattlePassConfigNode? configNode;
    /// <summary>
    /// Set by a season change and cleared by the next readable push, so the last-seen values are
    /// taken from the record that follows the change, not from the one held when it happened.
    /// </summary>
    private bool seasonChanged;

    public BattlePassUserData? BattlePassUserData { get; private set; }

    /// <summary>
    /// The first read loads the node and keeps it, which covers both lazy configuration and a read
    /// before Start.
    /// </summary>
    public BattlePassConfig? BattlePassConfig => (configNode ??= LoadNode()).battlePassConfig;

    public SmartProperty<int>? LastSeenBattlePassExperience { get; private set; }

    public SmartProperty<int>? LastSeenBattlePassLevel { get; private set; }

    public event Action<bool>? BattlePassUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, rewards: OnRewardsReceived, login: OnLoginSucceeded);

    protected override void Start()
    {
        seasonsService = Core.GetService<ISeasonsService>();
        currencyService = Core.GetService<ICurrencyService>();
        dataService = Core.Data;
        if (seasonsService is not null)
            seasonsService.SeasonChanged += OnSeasonChanged;
        // Loading here also replaces a node kept from an earlier run; otherwise the
        // BattlePassConfig getter loads it on first use.
        if (ReadsConfigAtStart)
            configNode = LoadNode();
        // The last-seen properties stay null until Bind is called with the container's key, and
        // UpdateLastSeenValues does nothing until then.
        lastSeenBinding = ContainerBinding.Start(dataService, data => data.DefaultCloudContainerKey, Bind);
    }

    protected override void Stop()
    {
        // The binding stops while dataService is still set, because Bind uses that field without a
        // null check.
        lastSeenBinding?.Stop();
        // This has to come before the field is cleared, or the handler would stay subscribed to
        // the seasons service.
        if (seasonsService is not null)
            seasonsService.SeasonChanged -= OnSeasonChanged;
        lastSeenBinding = null;
        seasonsService = null;
        currencyService = null;
        dataService = null;
    }

    // ---- The track

    public BattlePassSeasonRewardsData GetCurrentSeasonRewardsData()
    {
        var config = BattlePassConfig ?? new BattlePassConfig();
        // A forced season wins over the running one: forceSeason 7 picks season 7 even when the
        // service reports 9, while -1 picks 9. Without a seasons service the id is 0.
        var seasonId = config.forceSeason != -1 ? config.forceSeason : seasonsService?.GetCurrentSeasonId() ?? 0;
        // The first entry with the id counts if several share it; with no match the fallback track
        // is used, and then an empty one.
        var chosen = config.seasonsRewardsData?.FirstOrDefault(s => s.SeasonId == seasonId) ?? config.fallbackRewardsData ?? new BattlePassSeasonRewardsData();
        // A copy: a modification must not outlive the record that carries it.
        var track = chosen.CopyWithOwnRewardLists();
        if (BattlePassUserData is { } data)
        {
            Apply(data.freeRewardModifications, track.freeRewards);
            Apply(data.premiumRewardModifications, track.premiumRewards);
        }
        // Only the two main reward lists are the copy's own. The other lists, such as
        // experienceNeeded, are still the configuration's and must only be read.
        return track;
    }

    private static void Apply(SerializedDictionary<int, RewardData>? modifications, List<RewardData> rewards)
    {
        if (modifications is null)
            return;
        foreach (var (index, reward) in modifications)
        {
            // A modification can replace an existing reward but not lengthen the track; an index
            // outside the list is skipped.
            if (index >= 0 && index < rewards.Count)
                rewards[index] = reward;
        }
    }

    /// <summary>
    /// Builds a whole track copy on each read, so hold the value in a local when it is needed in a
    /// loop.
    /// </summary>
    private int StandardLevels => GetCurrentSeasonRewardsData().experienceNeeded?.Count ?? 0;

    // ---- Experience, rewards seen

    /// <summary>Adds experience as the server does: at most one level per grant; nothing past the last standard level without repeatables.</summary>
    public void AddExperienceLocally(int count)
    {
        if (BattlePassUserData is not { } data)
            return;
        var track = GetCurrentSeasonRewardsData();
        var needed = track.experienceNeeded ?? new List<int>();
        int threshold;
        // Levels count from 0, so with three entries level 2 is the last standard one; from there
        // on each further level costs the repeatable amount.
        if (data.level >= needed.Count - 1)
        {
            if (!track.repeatableRewardEnabled)
                return;
            data.experience += count;
            threshold = track.repeatableExperienceNeeded;
        }
        else
        {
            data.experience += count;
            // The cost of a level is stored at the level being reached, hence the + 1. The index
            // is in range because the branch above took every level from the last entry on.
            threshold = needed[data.level + 1];
        }
        // The surplus carries over, and one check means one level at most. With 100 needed, 80
        // held and 50 granted, 130 becomes level + 1 with 30 left; a grant of 250 also gives one
        // level and leaves 230.
        if (data.experience >= threshold)
        {
            data.experience -= threshold;
            data.level++;
        }
    }

    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        // Without a record there is nothing to update, so the grant leaves no local trace.
        if (BattlePassUserData is not { } data)
            return;
        foreach (var reward in rewards)
        {
            // The token reward named "BattlePass" adds experience here, not tokens to the
            // regenerating pool. Each reward is a grant of its own, so two of them in one list can
            // raise two levels.
            if (reward.rewardType == DefinedStrings.RewardTypeToken && reward.name == BattlePassDefinedStrings.BattlePassToken)
                AddExperienceLocally(reward.count);
            else if (reward.name == BattlePassDefinedStrings.PremiumPassReward)
                data.isPremiumActive = true;
        }
    }

    // ---- Tokens

    public int GetMaxTokens()
    {
        var max = BattlePassConfig?.maxTokens ?? 0;
        // The cast comes before the product: a base of 100 with multipliers 2.5 and 1.5 gives 100
        // * 2 * 1 = 200, not 375.
        foreach (var multiplier in BattlePassUserData?.maxTokensMultipliers ?? [])
            max *= (int)multiplier.bonusMultiplier;
        return max;
    }

    public float GetTokenRegenerationTime()
    {
        var time = BattlePassConfig?.tokenRegenerationTime ?? 0f;
        // Fractions count here, unlike in GetMaxTokens: 3600 seconds with a multiplier of 0.5
        // gives 1800.
        foreach (var multiplier in BattlePassUserData?.tokenRegenerationTimeMultipliers ?? [])
            time *= multiplier.bonusMultiplier;
        return time;
    }

    public TimeSpan GetTokensRegenerationTimeLeft()
    {
        // Converted to UTC before the subtraction, since DateTime arithmetic ignores the kind.
        // Without a record the earliest date makes the result far below zero.
        var last = BattlePassUserData?.lastTokensCalculationTime.ToUniversalTime() ?? DateTime.MinValue;
        return last.AddSeconds(GetTokenRegenerationTime()) - Now();
    }

    public void RefreshTokensLocally()
    {
        // Nothing is due before a full period has passed, so frequent calls neither add tokens nor
        // raise the event in between.
        if (BattlePassUserData is not { } data || GetTokensRegenerationTimeLeft() > TimeSpan.Zero)
            return;
        var period = GetTokenRegenerationTime();
        // A configuration without a regeneration time gives a period of 0, which cannot be divided
        // by below.
        if (period <= 0)
            return;
        var last = data.lastTokensCalculationTime.ToUniversalTime();
        // Only whole periods count. With a 600-second period, 1500 seconds gone and 5 tokens per
        // period, 2 periods add 10 tokens; below the maximum the time then moves on by 1200
        // seconds, so the 300 already waited still count towards the next period.
        var periods = (long)((Now() - last).TotalSeconds / period);
        data.tokens += (int)(periods * (BattlePassConfig?.tokensRegenerationValue ?? 0));
        var max = GetMaxTokens();
        if (data.tokens < max)
            data.lastTokensCalculationTime = last.AddSeconds(periods * period);
        else
            data.tokens = max;
        BattlePassUserDataUpdated?.Invoke(false);
    }

    // ---- Queries

    public float GetCurrencyBonusMultiplier() => Bonus(BattlePassDefinedStrings.CurrencyBonus);

    public float GetCardsBonusMultiplier() => Bonus(BattlePassDefinedStrings.CardsBonus);

    /// <summary>
    /// The first configured bonus with exactly this name applies; 1 leaves amounts unchanged when
    /// there is none. The record's own multiplier lists play no part.
    /// </summary>
    private float Bonus(string name) => BattlePassConfig?.bonusMultipliers?.FirstOrDefault(b => b.bonusName == name)?.bonusMultiplier ?? 1f;

    /// <summary>
    /// With three standard levels, 0 to 2 are standard and 3 is the first repeatable.
    /// </summary>
    public bool IsRepeatableReward(int level) => level >= StandardLevels;

    public bool IsStandardRewardsMaxLevelReached() => (BattlePassUserData?.level ?? 0) >= StandardLevels - 1;

    /// <summary>
    /// With three standard levels and a maximum of 5 repeatables, levels 3 to 7 are the repeatable
    /// ones, so the limit is reached at 3 + 5 - 1 = 7.
    /// </summary>
    public bool IsMaxRepeatableRewardsReached() =>
        (BattlePassUserData?.level ?? 0) >= StandardLevels + GetCurrentSeasonRewardsData().maxRepeatableRewards - 1;

    /// <summary>
    /// With three standard levels, level 5 has earned the repeatables of levels 3, 4 and 5; with
    /// one claimed, 5 - 1 - 3 + 1 = 2 remain. Below the first repeatable level the sum drops to
    /// zero or less, which the clamp turns into 0.
    /// </summary>
    public int GetNotCollectedRepeatables() =>
        Math.Max(0, (BattlePassUserData?.level ?? 0) - (BattlePassUserData?.claimedRepeatables ?? 0) - StandardLevels + 1);

    public bool IsRewardCollected(int level, bool isPremium)
    {
        if (IsRepeatableReward(level))
        {
            var track = GetCurrentSeasonRewardsData();
            if (!track.repeatableRewardEnabled)
                return false;
            // Repeatables are counted, not flagged by level, so every repeatable level gets the
            // same answer: collected once the maximum is claimed or none is waiting.
            return (BattlePassUserData?.claimedRepeatables ?? 0) >= track.maxRepeatableRewards || GetNotCollectedRepeatables() < 1;
        }
        var claimed = Claimed(isPremium);
        // The flag list grows only as far as claims need, so a level beyond its end has not been
        // collected.
        return claimed is not null && level >= 0 && level < claimed.Count && claimed[level];
    }

    public int GetRewardCollectedCount(bool isPremium) => Claimed(isPremium)?.Count(c => c) ?? 0;

    private SerializedBoolList? Claimed(bool premium) => premium ? BattlePassUserData?.claimedPremiumRewards : BattlePassUserData?.claimedFreeRewards;

    // ---- Calls

    public void CollectReward(int level, bool premium, Action<bool, object?>? callbackFunction)
    {
        if (Backend is null)
        {
            callbackFunction?.Invoke(false, "The backend is not running.");
            return;
        }
        // Nothing changes locally until the server has accepted the claim; a failure only reaches
        // the callback.
        Backend.ExecuteFunction<List<RewardData>>("BattlePassClaimReward", new ClaimRewardArgs { level = level, premium = premium }, rewards =>
        {
            Backend?.HandleRewards(rewards ?? new List<RewardData>(), ClaimSource);
            // The record is read when the reply arrives, so a push received during the call is the
            // one that gets marked.
            if (BattlePassUserData is { } data)
            {
                if (IsRepeatableReward(level))
                {
                    // The count rises only while a repeatable is waiting, which keeps
                    // claimedRepeatables from passing what the level has earned.
                    if (GetCurrentSeasonRewardsData().repeatableRewardEnabled && GetNotCollectedRepeatables() >= 1)
                        data.claimedRepeatables++;
                }
                else
                {
                    var list = premium ? data.claimedPremiumRewards ??= new SerializedBoolList() : data.claimedFreeRewards ??= new SerializedBoolList();
                    var index = Math.Min(level, StandardLevels - 1);
                    // Pads the skipped levels as unclaimed: claiming level 3 with one flag stored
                    // adds entries 1 to 3 as false before setting entry 3.
                    while (list.Count <= index)
                        list.Add(false);
                    list[index] = true;
                }
            }
            callbackFunction?.Invoke(true, rewards);
            BattlePassUserDataUpdated?.Invoke(false);
        }, error => callbackFunction?.Invoke(false, error));
    }

    /// <summary>
    /// A bought level leaves the experience as it was, and the last-seen values follow at once.
    /// </summary>
    public void BuyLevelForHardCurrency(Action<bool, object?>? callbackFunction) =>
        Purchase("BattlePassBuyLevel", LevelSource, data => data.level++, updateLastSeen: true, callbackFunction);

    public void BuyPremiumForHardCurrency(Action<bool, object?>? callbackFunction)
    {
        // Refused here without a call to the server when the configuration does not sell premium
        // for hard currency.
        if (BattlePassConfig?.isPremiumForHardCurrency != true)
        {
            callbackFunction?.Invoke(false, "BATTLE_PASS_PREMIUM_NOT_FOR_HARD_CURRENCY");
            return;
        }
        Purchase("BattlePassBuyPremiumForHardCurrency", PremiumSource, data => data.isPremiumActive = true, updateLastSeen: false, callbackFunction);
    }

    private void Purchase(string function, string source, Action<BattlePassUserData> change, bool updateLastSeen, Action<bool, object?>? callbackFunction)
    {
        if (Backend is null)
        {
            callbackFunction?.Invoke(false, "The backend is not running.");
            return;
        }
        Backend.ExecuteFunction<ModifyCurrencyResponse>(function, null, reply =>
        {
            // The server's reply states the currency and the signed change, so no price is worked
            // out here; without a reply body only this step is skipped.
            if (reply is not null)
                currencyService?.AddCurrencyToLocalState(reply.currencyCode, reply.change, source);
            if (BattlePassUserData is { } data)
                change(data);
            if (updateLastSeen)
                UpdateLastSeenValues();
            // The callback runs after the record and the currency have changed, so the caller can
            // read the new state from it.
            callbackFunction?.Invoke(true, reply);
            BattlePassUserDataUpdated?.Invoke(false);
        }, error => callbackFunction?.Invoke(false, error));
    }

    public void BattlePassAdTokenRefresh(Action<bool, object?>? callbackFunction)
    {
        if (Backend is null)
        {
            callbackFunction?.Invoke(false, "The backend is not running.");
            return;
        }
        // Leaves the record alone and raises no event; the reply is only handed to the caller.
        Backend.ExecuteFunction("BattlePassAdTokenRefresh", null, reply => callbackFunction?.Invoke(true, reply), error => callbackFunction?.Invoke(false, error));
    }

    // ---- Debug

    public void ResetUserDataDebug(Action<bool, object?>? callbackFunction) => Debug("DebugBattlePassResetUserData", null, data =>
    {
        // The server clock: the device's may be far off, and the pool would regenerate from the wrong moment.
        BattlePassUserData = new BattlePassUserData { tokens = BattlePassConfig?.maxTokens ?? 0, lastTokensCalculationTime = Now() };
    }, callbackFunction);

    /// <summary>
    /// The lambda ignores its argument because AddExperienceLocally reads the held record itself,
    /// which Debug has made sure exists.
    /// </summary>
    public void AddExperienceDebug(Action<bool, object?>? callbackFunction) => Debug("DebugBattlePassAddExperience", null, _ => AddExperienceLocally(20), callbackFunction);

    public void IncreaseLevelDebug(Action<bool, object?>? callbackFunction) => Debug("DebugBattlePassIncreaseLevel", null, data => data.level++, callbackFunction);

    public void SetLevelDebug(int level, Action<bool, object?>? callbackFunction) => Debug("DebugBattlePassSetLevel", new SetLevelArgs { level = level }, data =>
    {
        // Experience counts towards the next level, so progress made at the old level is dropped.
        data.experience = 0;
        data.level = level;
    }, callbackFunction);

    public void MaxLevelDebug(Action<bool, object?>? callbackFunction) => Debug("DebugBattlePassMaxLevel", null, data =>
    {
        data.experience = 0;
        data.level = StandardLevels - 2;
    }, callbackFunction);

    public void ClaimFreeRewardsDebug(Action<bool, object?>? callbackFunction) =>
        Debug("DebugBattlePassClaimFreeRewards", null, data => ClaimAll(data.claimedFreeRewards ??= new SerializedBoolList(), data.level), callbackFunction);

    public void ClaimPremiumRewardsDebug(Action<bool, object?>? callbackFunction) =>
        Debug("DebugBattlePassClaimPremiumRewards", null, data => ClaimAll(data.claimedPremiumRewards ??= new SerializedBoolList(), data.level), callbackFunction);

    private static void ClaimAll(SerializedBoolList list, int level)
    {
        list.Clear();
        // Level 0 has a flag too, so level 3 needs four entries.
        list.AddRange(Enumerable.Repeat(true, level + 1));
    }

    private void Debug(string function, object? args, Action<BattlePassUserData> change, Action<bool, object?>? callbackFunction)
    {
        if (Backend is null)
        {
            callbackFunction?.Invoke(false, "The backend is not running.");
            return;
        }
        Backend.ExecuteFunction(function, args, reply =>
        {
            // Creates a record when none has been pushed yet, so the change has something to act
            // on.
            change(BattlePassUserData ??= new BattlePassUserData());
            UpdateLastSeenValues();
            callbackFunction?.Invoke(true, reply);
            BattlePassUserDataUpdated?.Invoke(false);
        }, error => callbackFunction?.Invoke(false, error));
    }

    // ---- Pushes, seasons, last-seen values

    /// <summary>Takes the entry of pushed user data: every readable record replaces the one held.</summary>
    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // The held flag tells the reader whether a record would be lost, which decides how a null
        // entry is treated.
        var entry = UserDataEntries.Receive<BattlePassUserData>(userData, UserDataKey, Tag, held: BattlePassUserData is not null, out var received);
        if (entry == PushedEntry.Absent)
            return;
        if (received is null)
        {
            // A service always holds a record after its first push.
            BattlePassUserData ??= new BattlePassUserData();
            // Returns without an event and leaves seasonChanged set, so the refresh waits for a
            // record that can be read.
            return;
        }
        BattlePassUserData = received;
        // Runs before the event, so listeners already find the last-seen values level with the new
        // season's record.
        if (seasonChanged)
        {
            seasonChanged = false;
            UpdateLastSeenValues();
        }
        BattlePassUserDataUpdated?.Invoke(true);
    }

    private void OnSeasonChanged() => seasonChanged = true;

    private void OnLoginSucceeded(ILoginResult login) => UpdateLastSeenValues();

    public void UpdateLastSeenValues()
    {
        // Both properties and a record are needed; the pair is written together or not at all, so
        // experience and level belong to the same record.
        if (LastSeenBattlePassExperience is null || LastSeenBattlePassLevel is null || BattlePassUserData is not { } data)
            return;
        LastSeenBattlePassExperience.Value = data.experience;
        LastSeenBattlePassLevel.Value = data.level;
    }

    private void Bind(string container)
    {
        // Both start at 0 when the container holds no value for the key.
        LastSeenBattlePassExperience = dataService!.GetProperty(LastSeenExperienceKey, 0, container);
        LastSeenBattlePassLevel = dataService.GetProperty(LastSeenLevelKey, 0, container);
    }

    /// <summary>
    /// Falls back to a new node when there is no configuration or no such entry, so callers always
    /// get a node with default settings.
    /// </summary>
    private static PlayFabBattlePassConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabBattlePassConfigNode>(PlayFabBattlePassConfigNode.ConfigKey) ?? new PlayFabBattlePassConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();
}

/// <summary>The arguments of "BattlePassClaimReward".</summary>
[Serializable]
public class ClaimRewardArgs
{
    /// <summary>
    /// Sent as CollectReward received it; a value at or above the number of standard levels stands
    /// for a repeatable reward.
    /// </summary>
    public int level { get; set; }

    public bool premium { get; set; }
}

/// <summary>The arguments of "DebugBattlePassSetLevel".</summary>
[Serializable]
public class SetLevelArgs
{
    /// <summary>
    /// The same number is written to the local record once the call succeeds.
    /// </summary>
    public int level { get; set; }
}
