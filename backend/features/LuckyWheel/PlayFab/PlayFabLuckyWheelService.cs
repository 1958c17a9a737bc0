/*
 * Keeps one wheel record for the player and computes spins, tokens and reset times from it. Server
 * functions go through Call, whose reply record passes TryDerive and then Update; a push takes the
 * same two steps from OnUserDataEntryReceived. Update swaps the record and raises the event only
 * when something changed. OnRewardsReceived instead edits the held record in place, until the next
 * server record replaces it. Once the interval has run out, GetIntervalDataRefreshFlags requests
 * the user data again.
 */
using System.Globalization;
using Runtime.Content;
using Tarvik.Backend.StorePurchase;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.LuckyWheel.PlayFab;

/// <summary>
/// The lucky wheel over the server's record "luckyWheelUserData": the interval's free spins and reset time, the
/// token counts (raised at once by token rewards from any source, then settled by the server's record), the spin,
/// the debug functions and the token packs bought through the store. The server draws every spin.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService), typeof(IBackendStoreService))]
public class PlayFabLuckyWheelService : BackendFeatureService, ILuckyWheelService
{
    public const string UserDataKey = "luckyWheelUserData";
    public const string Source = "luckywheel";
    private const string Tag = "LuckyWheel";

    private PlayFabLuckyWheelConfigNode? configNode;
    private bool seenLuckyWheel;

    public LuckyWheelUserData? UserData { get; private set; }

    public LuckyWheelConfig? LuckyWheelConfig => (configNode ??= LoadNode()).luckyWheelConfig;

    public event Action? OnLuckyWheelUserDataUpdated;

    public event Action<bool>? OnLuckyWheelSeen;

    public bool SeenLuckyWheel
    {
        get => seenLuckyWheel;
        set
        {
            seenLuckyWheel = value;
            OnLuckyWheelSeen?.Invoke(value);
        }
    }

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags, OnRewardsReceived);

    protected override void Start()
    {
        // When the config is not read here, the LuckyWheelConfig getter loads it on first use.
        if (ReadsConfigAtStart)
            configNode = LoadNode();
        seenLuckyWheel = false;
    }

    public int GetConsumedFreeClaims() => UserData?.ConsumedFreeClaims ?? 0;

    public int GetFreeClaimsPerInterval() => LuckyWheelConfig?.FreeClaimsPerInterval ?? 0;

    public int GetIntervalInSeconds() => LuckyWheelConfig?.Interval ?? 0;

    public TimeSpan GetIntervalTimeSpan() => TimeSpan.FromSeconds(GetIntervalInSeconds());

    public DateTime GetIntervalStartTime() => UserData?.IntervalStartDateTime ?? DateTime.MaxValue;

    public DateTime GetIntervalResetTime()
    {
        if (UserData is not { } data)
            return DateTime.MaxValue;
        var interval = GetIntervalTimeSpan();
        // Comparing against MaxValue minus the interval avoids the exception DateTime addition
        // throws on overflow. With 86400 s, a start at 10:00 resets at 10:00 the next day.
        return data.IntervalStartDateTime < DateTime.MaxValue - interval ? data.IntervalStartDateTime + interval : DateTime.MaxValue;
    }

    /// <summary>
    /// Goes negative when the interval is over and no newer record has arrived yet.
    /// </summary>
    public TimeSpan GetIntervalResetTimeSpan() => UserData is null ? TimeSpan.Zero : GetIntervalResetTime() - Now();

    public int GetTokens(bool premium) => premium ? UserData?.PremiumTokens ?? 0 : UserData?.Tokens ?? 0;

    public List<LuckyWheelRewardData> GetRewards(bool premium) =>
        (premium ? LuckyWheelConfig?.PremiumRewards : LuckyWheelConfig?.Rewards) ?? new List<LuckyWheelRewardData>();

    public void CollectReward(bool useTokens, bool premium, Action<bool, object?>? callback) =>
        Call<LuckyWheelClaimRewardResponse>("LuckyWheelClaimReward", new LuckyWheelClaimRewardArgs { useTokens = useTokens, premium = premium }, reply =>
        {
            // Announced first: a token prize is counted locally, then the reply's record settles the counts.
            if (reply?.Rewards is { Count: > 0 } rewards)
                Backend?.HandleRewards(rewards, Source);
            return reply?.UserData;
        }, callback);

    /// <summary>
    /// Takes only the record from the reply; unlike CollectReward it announces no rewards.
    /// </summary>
    public void ResetUserData(Action<bool, object?>? callback) =>
        Call<LuckyWheelClaimRewardResponse>("DebugLuckyWheelResetUserData", null, reply => reply?.UserData, callback);

    /// <summary>
    /// The held counts do not change here, only when the reply brings a record.
    /// </summary>
    public void UpdateTokens(int amount, bool premium, Action<bool, object?>? callback) =>
        Call<LuckyWheelUpdateUserDataResponse>("LuckyWheelUpdateTokens", new LuckyWheelUpdateTokensArgs { amount = amount, premium = premium }, reply => reply?.UserData, callback);

    public void ForceResetSoon(Action<bool, object?>? callback) =>
        Call<LuckyWheelUpdateUserDataResponse>("DebugLuckyWheelForceResetSoon", null, reply => reply?.UserData, callback);

    public void BuyIap(string iapName, Action<bool, object?>? callback)
    {
        var store = Core.GetService<IBackendStoreService>();
        // A missing store service and an unknown product take the same path: the callback gets
        // false with the error text, and no purchase is started.
        if (store?.GetProductInfo(iapName) is null)
        {
            var error = "LuckyWheel Try buy charge for real money with " + iapName + " : no product data";
            Log.Error(error);
            callback?.Invoke(false, error);
            return;
        }
        // Nothing is added to the tokens here; the callback passes on the store's success flag
        // without a payload.
        store.PurchaseItemForRealMoney(iapName, (success, _) =>
        {
            if (!success)
                Log.Error($"[{Tag}] The purchase of {iapName} failed.");
            callback?.Invoke(success, null);
        });
    }

    /// <summary>
    /// The apply function picks the player's record out of the reply and may do work first, as
    /// CollectReward does. No record, or one with an unreadable start, leaves the held record
    /// untouched. TryDerive must run before Update, because IntervalStartDateTime is not part of
    /// the serialized data.
    /// </summary>
    private void Call<T>(string function, object? args, Func<T?, LuckyWheelUserData?> apply, Action<bool, object?>? callback) where T : class =>
        BackendHooks.Call<T>(Backend, function, args, reply =>
        {
            if (apply(reply) is { } record && TryDerive(record))
                Update(record);
        }, callback);

    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        // Without a record there is no count to raise; the tokens then show with the server's next
        // record.
        if (UserData is not { } data)
            return;
        // Set once a wheel token was counted, so a batch raises the event once at most, and not at
        // all for other rewards.
        var met = false;
        foreach (var reward in rewards)
        {
            if (reward.rewardType != "Token")
                continue;
            if (reward.name == LuckyWheelDefinedStrings.LuckyWheelToken)
                data.Tokens = Add(data.Tokens, reward.count);
            else if (reward.name == LuckyWheelDefinedStrings.LuckyWheelPremiumToken)
                data.PremiumTokens = Add(data.PremiumTokens, reward.count);
            else
                continue;
            met = true;
        }
        if (met)
            OnLuckyWheelUserDataUpdated?.Invoke();
    }

    /// <summary>
    /// Adds in long so that the sum cannot wrap, then limits it to 0 and int.MaxValue: 3 and -5
    /// give 0, int.MaxValue and 1 stay at int.MaxValue.
    /// </summary>
    private static int Add(int held, int count) => (int)Math.Clamp((long)held + count, 0, int.MaxValue);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // An absent or null entry says nothing new, so the held record stays.
        if (UserDataEntries.Receive<LuckyWheelUserData>(userData, UserDataKey, Tag, held: UserData is not null, out var record) is PushedEntry.Absent or PushedEntry.Null)
            return;
        if (record is null || !TryDerive(record))
        {
            // The earliest start makes the timed refresh ask for "UserData" until a readable record arrives.
            UserData ??= new LuckyWheelUserData { IntervalStartDateTime = DateTime.MinValue };
            return;
        }
        Update(record);
    }

    /// <summary>
    /// Fills IntervalStartDateTime from the record's text. Text without an offset counts as UTC and
    /// one with an offset is converted: 10:00+02:00 becomes 08:00. On false the record must not be
    /// passed to Update.
    /// </summary>
    private static bool TryDerive(LuckyWheelUserData record)
    {
        if (DateTime.TryParse(record.IntervalStartTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
        {
            record.IntervalStartDateTime = DateTime.SpecifyKind(start, DateTimeKind.Utc);
            return true;
        }
        Log.Error($"[{Tag}] User data parsing error. '{record.IntervalStartTime}' is not a date and time.");
        return false;
    }

    private void Update(LuckyWheelUserData record)
    {
        // Equality covers the counts and the start text. If a reward already raised Tokens from 2
        // to 3 and the server's record then says 3 with the rest the same, no second event
        // follows.
        if (UserData is not null && UserData.Equals(record))
            return;
        UserData = record;
        OnLuckyWheelUserDataUpdated?.Invoke();
    }

    /// <summary>"UserData" without a record, or once the interval is over by the server clock.</summary>
    public List<string>? GetIntervalDataRefreshFlags()
    {
        if (UserData is { } data)
        {
            var interval = GetIntervalTimeSpan();
            // No request while the interval runs, up to and including its last instant, nor when
            // start plus interval would overflow. After that each call asks again until a record
            // with a later start arrives.
            if (data.IntervalStartDateTime >= DateTime.MaxValue - interval || data.IntervalStartDateTime + interval >= Now())
                return null;
        }
        return new List<string> { "UserData" };
    }

    /// <summary>
    /// Without a stored node the class defaults apply: one free spin per 86400 seconds and empty
    /// reward lists.
    /// </summary>
    private static PlayFabLuckyWheelConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabLuckyWheelConfigNode>(PlayFabLuckyWheelConfigNode.ConfigKey) ?? new PlayFabLuckyWheelConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();
}
