using System.Globalization;
using Runtime.Content;
using Tarvik.Backend.Currencies;
using Veltrane;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Tarvik.Backend.DailyDeals.PlayFab;

/// <summary>
/// The daily deals over the server's draw: the pushed record "dailyDealsUserData" (equal pushes raise nothing), the
/// period's time left, the per-slot allowances, and the buy, video and early-renewal functions. Replies apply only
/// what they carry: the slot, the currency change, the rewards. Once the period is over the flags answer asks
/// "UserData" until the server's next period arrives.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ICurrencyService), typeof(ServerDateTimeService))]
public class PlayFabDailyDealsService : BackendFeatureService, IDailyDealsService
{
    public const string UserDataKey = "dailyDealsUserData";
    public const string Source = "daily_deal";
    private const string Tag = "DailyDeals";

    private PlayFabDailyDealsConfigNode? configNode;

    public DailyDealsUserData? UserData { get; private set; }

    public DailyDealsConfig? Config => (configNode ??= LoadNode()).dailyDealsConfig;

    public event Action<bool>? DailyDealsUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags);

    protected override void Start()
    {
        if (ReadsConfigAtStart)
            configNode = LoadNode();
    }

    public TimeSpan GetDailyDealsResetTimeLeft()
    {
        if (UserData is not { } data)
            return TimeSpan.MaxValue;
        var length = TimeSpan.FromMinutes(Config?.dailyDealsResetTime ?? 0);
        return length - (Now() - data.LastDailyDealsResetDateTime);
    }

    public List<DailyDealUserSlotData> GetDailyDealUserSlots() => UserData?.dailyDeals ?? new List<DailyDealUserSlotData>();

    public DailyDealUserSlotData? GetDailyDealUserSlot(int slotIndex) =>
        UserData?.dailyDeals is { } slots && slotIndex >= 0 && slotIndex < slots.Count ? slots[slotIndex] : null;

    public bool CanRefresh() => UserData is { wasDailyDealsRefreshed: false } && GetDailyDealsResetTimeLeft() > TimeSpan.Zero;

    public bool CanBuyDailyDeal(DailyDealUserSlotData userSlot) => Config is { } config && (config.buyLimitPerSlot < 0 || userSlot.buyCount < config.buyLimitPerSlot);

    public bool CanWatchAdForDailyDeal(DailyDealUserSlotData userSlot) => Config is { } config && (config.watchAdLimitPerSlot < 0 || userSlot.buyCount < config.watchAdLimitPerSlot);

    public void BuyDailyDeal(int slotId, Action<bool, object?>? callbackFunction) =>
        CallSlot("DailyDealsBuyDailyDeal", slotId, replace: true, callbackFunction);

    public void VideoWatchedForDailyDeal(int slotId, Action<bool, object?>? callbackFunction) =>
        CallSlot("DailyDealsVideoForDailyWatched", slotId, replace: false, callbackFunction);

    public void RefreshDailyDeals(Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<DailyDealsUserData>(Backend, "DailyDealsRefreshDailyDeals", new DailyDealsRefreshArgs { cycle = UserData?.currentDailyDealsCycle ?? 0 }, reply =>
        {
            if (reply is not null)
                Update(reply);
        }, callbackFunction);

    private void CallSlot(string function, int slotId, bool replace, Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<DailyDealBuyResponse>(Backend, function, new DailyDealArgs { slotId = slotId, cycle = UserData?.currentDailyDealsCycle ?? 0 }, reply =>
        {
            // A push may have replaced the slots meanwhile: the currency and rewards were granted all the same,
            // but a slot that is gone is not touched.
            if (UserData?.dailyDeals is { } slots && slotId >= 0 && slotId < slots.Count)
            {
                slots[slotId].buyCount++;
                if (replace && reply?.newRewards is { } slot)
                    slots[slotId] = slot;
            }
            if (reply?.modifyCurrencyResponse is { } change)
                Core.GetService<ICurrencyService>()?.AddCurrencyToLocalState(change.currencyCode, change.change, Source);
            if (reply?.rewards is { Count: > 0 } rewards)
                Backend?.HandleRewards(rewards, Source);
            DailyDealsUserDataUpdated?.Invoke(false);
        }, callbackFunction);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // Null is ignored also when no record is held.
        if (UserDataEntries.Receive<DailyDealsUserData>(userData, UserDataKey, Tag, held: UserData is not null, out var record) is PushedEntry.Absent or PushedEntry.Null)
            return;
        if (record is null || !TryDerive(record))
        {
            if (UserData is null)
            {
                // No slots, period 0 and the earliest start: the time left is negative, so "UserData" is asked for.
                var fallback = new DailyDealsUserData();
                TryDerive(fallback);
                UserData = fallback;
            }
            return;
        }
        Update(record);
    }

    private static bool TryDerive(DailyDealsUserData record)
    {
        if (string.IsNullOrEmpty(record.lastDailyDealsResetTime))
        {
            record.LastDailyDealsResetDateTime = DateTime.MinValue;
            return true;
        }
        if (DateTime.TryParse(record.lastDailyDealsResetTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
        {
            record.LastDailyDealsResetDateTime = DateTime.SpecifyKind(start, DateTimeKind.Utc);
            return true;
        }
        Log.Error($"[{Tag}] User data parsing error. '{record.lastDailyDealsResetTime}' is not a date and time.");
        return false;
    }

    private void Update(DailyDealsUserData record)
    {
        if (UserData is not null && UserData.Equals(record))
            return;
        if (record.LastDailyDealsResetDateTime == default)
            TryDerive(record);
        var first = UserData is null;
        UserData = record;
        DailyDealsUserDataUpdated?.Invoke(first);
    }

    /// <summary>Once the period is over, "UserData" until the server's next period arrives.</summary>
    public List<string>? GetIntervalDataRefreshFlags() =>
        UserData is not null && GetDailyDealsResetTimeLeft() <= TimeSpan.Zero ? new List<string> { "UserData" } : null;

    private static PlayFabDailyDealsConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabDailyDealsConfigNode>(PlayFabDailyDealsConfigNode.ConfigKey) ?? new PlayFabDailyDealsConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();
}
