using Game.Tests.Fakes;
using Tarvik.Backend;
using Tarvik.Backend.DailyDeals;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.Shop;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.Upselling;
using Veltrane;
using Veltrane.Purchases;

namespace Game.Tests.Shop;

// The shop's feature answers; a test sets them through Core.GetService.

/// <summary>Chests priced, and videos for coins (150, three a period) and gems (3, three a period) on a manual reset clock.</summary>
public sealed class ShopFake : FakeFeature, IShopService
{
    /// <summary>
    /// Does not count down by itself; a test moves the reset by assigning a new value.
    /// </summary>
    public TimeSpan ResetLeft = TimeSpan.FromHours(5);
    public Dictionary<string, int> Watched = new();
    public bool ClaimFails;
    /// <summary>
    /// Every claim by currency, refused ones included, because it is filled before ClaimFails is
    /// looked at.
    /// </summary>
    public List<string> Claims = new();

    public ShopConfig? ShopConfig { get; } = new()
    {
        chestPrices = new() { ["Silver"] = [60], ["Gold"] = [150] },
        videoForCurrency = new() { ["SC"] = new VideoForCurrencyData { amount = 150, watchLimit = 3 }, ["HC"] = new VideoForCurrencyData { amount = 3, watchLimit = 3 } },
    };

    public event Action<bool>? ShopUserDataUpdated;

    public void BuyChestForHardCurrency(string chestId, Action<bool, object?>? callback) => callback?.Invoke(false, "not in this test");

    /// <summary>
    /// The level is ignored and the first price is returned, so Silver costs 60 at any level. An
    /// unknown chest gives -1.
    /// </summary>
    public int GetChestHardCurrencyCost(string chestId, int chestLevel) => ShopConfig!.chestPrices.TryGetValue(chestId, out var prices) ? prices[0] : -1;

    /// <summary>
    /// Null for a currency without videos, that is anything but SC and HC.
    /// </summary>
    public VideoForCurrencyData? GetVideoForCurrencyData(string currencyCode) => ShopConfig!.videoForCurrency.GetValueOrDefault(currencyCode);

    public int GetVideosWatched(string currencyCode) => Watched.GetValueOrDefault(currencyCode);

    public TimeSpan GetVideoForCurrencyResetTimeLeft() => ResetLeft;

    /// <summary>
    /// Records the claim, then either refuses or counts the video and grants the configured amount.
    /// The limit of three is not checked here; a refusal comes only from ClaimFails. With a
    /// callback, the currency must be one of the configured ones, since its amount is read for the
    /// reward.
    /// </summary>
    public void VideoWatchedForCurrency(string currencyCode, Action<bool, object?>? callback)
    {
        Claims.Add(currencyCode);
        if (ClaimFails)
        {
            callback?.Invoke(false, "shopVideoLimitReached");
            return;
        }
        Watched[currencyCode] = GetVideosWatched(currencyCode) + 1;
        // Raised after the count has changed and before the callback, so a listener already reads
        // the new number of videos.
        ShopUserDataUpdated?.Invoke(false);
        callback?.Invoke(true, new VideoForCurrencyWatchedResponse { rewardData = new RewardData("Currency", currencyCode, GetVideoForCurrencyData(currencyCode)!.amount) });
    }
}

/// <summary>The store's catalogue and products: the four gem packs and the removal of ads, priced as a test sets them.</summary>
public sealed class StoreFake : FakeFeature, IBackendStoreService, IInAppPurchasesService
{
    /// <summary>
    /// The keys also make up the catalogue. A null price keeps the item listed there but leaves it
    /// without product information.
    /// </summary>
    public readonly Dictionary<string, string?> Prices = new()
    {
        ["halvessa_gems_80"] = "160.00 JPY", ["halvessa_gems_500"] = "800.00 JPY", ["halvessa_gems_1200"] = "1,500.00 JPY", ["halvessa_gems_2500"] = "3,000.00 JPY",
        ["halvessa_remove_ads"] = "480.00 JPY", ["halvessa_premium_pass"] = "1,200.00 JPY",
    };

    /// <summary>
    /// Every attempted purchase in order, whether or not it succeeds.
    /// </summary>
    public List<string> Bought = new();

    /// <summary>Whether a purchase succeeds, and what it grants.</summary>
    public bool Succeeds;
    /// <summary>
    /// Handed to the callback on failure too, so a caller must go by the success flag.
    /// </summary>
    public List<RewardData> Grants = new();

    /// <summary>
    /// Rebuilt from Prices on each read. The gem amount is parsed from the id, so
    /// "halvessa_gems_80" contains 80 HC, and a new id with that prefix must end in a whole number.
    /// The added free_pack costs 0 HC and has no entry in Prices.
    /// </summary>
    public List<CatalogItemData>? CatalogItemsData => Prices.Keys.Select(k => new CatalogItemData
    {
        itemId = k,
        itemName = k,
        nameLocaleKey = "store_" + k,
        content = k.StartsWith("halvessa_gems_", StringComparison.Ordinal) ? new SerializedDictionary<string, uint> { ["HC"] = uint.Parse(k["halvessa_gems_".Length..], System.Globalization.CultureInfo.InvariantCulture) } : null,
    }).Append(new CatalogItemData { itemId = "free_pack", itemName = "free_pack", virtualCurrencyPrices = new SerializedDictionary<string, uint> { ["HC"] = 0 } }).ToList();

    public void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback)
    {
        Bought.Add(productId);
        // Passes a copy, so a receiver that changes its list leaves Grants as the test set it.
        callback?.Invoke(Succeeds, Grants.ToList());
    }

    public IProduct? GetProductInfo(string productId) => GetProduct(productId);

    /// <summary>
    /// Null both for an unknown product and for one whose price was set to null, which lets a test
    /// imitate a store that has not delivered prices.
    /// </summary>
    public IProduct? GetProduct(string productId) => Prices.TryGetValue(productId, out var price) && price is not null ? new Product(productId, price) : null;

    /// <summary>
    /// Purchases in these tests go through PurchaseItemForRealMoney; a call that lands here fails
    /// loudly.
    /// </summary>
    public void Purchase(string productId, Action<Vendors.Store.StorePurchaseResult> onResult) => throw new NotSupportedException();

    public Func<string, CancellationToken, Task<Vendors.Store.StorePayment>>? Payment { get; set; }

    public IReadOnlyList<Vendors.Store.StoreTransaction> UnfinishedTransactions => [];

    public void FinishTransaction(string transactionId)
    {
    }

    /// <summary>
    /// Empty accessors satisfy the interface: subscribers are accepted and forgotten, and nothing
    /// is ever raised.
    /// </summary>
    public event Action<IPurchase>? PurchaseUpdated { add { } remove { } }

    public event Action<IPurchase>? SubscriptionRenewed { add { } remove { } }

    public void ReportFulfilled(Vendors.Store.StoreTransaction transaction, string? baseCost)
    {
    }

    /// <summary>
    /// Shows the price text exactly as given in Prices. The numeric amount is always 0, so nothing
    /// can be calculated from it.
    /// </summary>
    private sealed record Product(string Id, string Price) : IProduct
    {
        public string StoreId => Id;
        public bool Initialized => true;
        public string TrimmedPrice => Price;
        public double PriceAmount => 0;
        public string CurrencyCode => "JPY";
        public ProductType Type => ProductType.Consumable;
    }
}

/// <summary>Six deal slots a test fills, the period's time left and the re-roll.</summary>
public sealed class DealsFake : FakeFeature, IDailyDealsService
{
    public TimeSpan Left = TimeSpan.FromHours(3);
    public bool Refreshed;
    /// <summary>
    /// Even slots give SC and odd ones HC, with amounts from 100 to 105, so each slot can be told
    /// apart by its reward. The first five cost 50 SC; the last is priced at 0.
    /// </summary>
    public List<DailyDealUserSlotData> Slots = Enumerable.Range(0, 6).Select(i => new DailyDealUserSlotData
    {
        rewardData = new RewardData("Currency", i % 2 == 0 ? "SC" : "HC", 100 + i),
        currency = i == 5 ? "" : "SC",
        price = i == 5 ? 0 : 50,
    }).ToList();

    public event Action<bool>? DailyDealsUserDataUpdated;

    public void Raise(bool fromInterval) => DailyDealsUserDataUpdated?.Invoke(fromInterval);

    public TimeSpan GetDailyDealsResetTimeLeft() => Left;

    /// <summary>
    /// Returns the live list, so a change made to it is visible to the test and to later calls.
    /// </summary>
    public List<DailyDealUserSlotData> GetDailyDealUserSlots() => Slots;

    /// <summary>
    /// An index outside the list gives null instead of an exception.
    /// </summary>
    public DailyDealUserSlotData? GetDailyDealUserSlot(int slotIndex) => slotIndex >= 0 && slotIndex < Slots.Count ? Slots[slotIndex] : null;

    public void BuyDailyDeal(int slotId, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "not in this test");

    public List<int> Videos = new();

    /// <summary>
    /// Notes the slot and then refuses, so a test can check that the video was reported but not
    /// that a reward arrives.
    /// </summary>
    public void VideoWatchedForDailyDeal(int slotId, Action<bool, object?>? callbackFunction)
    {
        Videos.Add(slotId);
        callbackFunction?.Invoke(false, "not in this test");
    }

    public bool RefreshFails;

    /// <summary>
    /// A success only sets the flag: the slots stay as they are and no event is raised, so a test
    /// that needs new deals fills Slots and calls Raise itself.
    /// </summary>
    public void RefreshDailyDeals(Action<bool, object?>? callbackFunction)
    {
        if (RefreshFails)
        {
            callbackFunction?.Invoke(false, "dailyDealsAlreadyRefreshed");
            return;
        }
        Refreshed = true;
        callbackFunction?.Invoke(true, null);
    }

    /// <summary>
    /// One refresh per period: false after a successful refresh until a test clears the flag, and
    /// also once no time is left.
    /// </summary>
    public bool CanRefresh() => !Refreshed && Left > TimeSpan.Zero;

    /// <summary>
    /// A slot can be bought once; the first purchase brings buyCount to 1 and closes it.
    /// </summary>
    public bool CanBuyDailyDeal(DailyDealUserSlotData userSlot) => userSlot.buyCount < 1;

    public bool CanWatchAdForDailyDeal(DailyDealUserSlotData userSlot) => userSlot.buyCount < 1;
}

/// <summary>The recharge offer's readiness, set by a test; every reward claimed unless it says otherwise.</summary>
public sealed class UpsellingFake : FakeUpsellingService
{
    public UpsellingFake() => AllClaimed = true;
}

/// <summary>The wheel's tokens and free spins, set by a test.</summary>
public sealed class WheelFake : FakeFeature, ILuckyWheelService
{
    public int Tokens;
    public int PremiumTokens;
    public int PerInterval = 1;
    /// <summary>
    /// Equal to PerInterval by default, so the wheel starts with no free spin left unless a test
    /// lowers it.
    /// </summary>
    public int Consumed = 1;

    public event Action? OnLuckyWheelUserDataUpdated;
    public event Action<bool>? OnLuckyWheelSeen;

    public void Raise() => OnLuckyWheelUserDataUpdated?.Invoke();

    public LuckyWheelConfig? LuckyWheelConfig => null;

    private bool seen;

    /// <summary>
    /// Stores the value before raising the event, so a handler reads the new one. The event fires
    /// on every assignment, even when the value stays the same.
    /// </summary>
    public bool SeenLuckyWheel
    {
        get => seen;
        set
        {
            seen = value;
            OnLuckyWheelSeen?.Invoke(value);
        }
    }

    public int GetFreeClaimsPerInterval() => PerInterval;
    public int GetConsumedFreeClaims() => Consumed;
    public int GetTokens(bool premium) => premium ? PremiumTokens : Tokens;
    /// <summary>
    /// Fixed at 30 minutes and unrelated to the other interval methods, which return zero or the
    /// latest possible date.
    /// </summary>
    public TimeSpan GetIntervalResetTimeSpan() => TimeSpan.FromMinutes(30);
    public int GetIntervalInSeconds() => 0;
    public TimeSpan GetIntervalTimeSpan() => TimeSpan.Zero;
    public DateTime GetIntervalStartTime() => DateTime.MaxValue;
    public DateTime GetIntervalResetTime() => DateTime.MaxValue;
    public List<LuckyWheelRewardData> GetRewards(bool premium) => [];
    /// <summary>
    /// Like the calls below it, answers with a failure and no reason, and leaves the tokens and
    /// claims untouched.
    /// </summary>
    public void CollectReward(bool useTokens, bool premium, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void UpdateTokens(int amount, bool premium, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ForceResetSoon(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void BuyIap(string iapName, Action<bool, object?>? callback) => callback?.Invoke(false, null);
}
