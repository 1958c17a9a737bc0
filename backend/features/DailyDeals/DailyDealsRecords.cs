using Tarvik.Backend.Currencies;

namespace Tarvik.Backend.DailyDeals;

[Serializable]
public class DailyDealsConfig
{
    /// <summary>Length of one deals period in minutes.</summary>
    public int dailyDealsResetTime = 1440;

    /// <summary>Purchases allowed per slot and period; negative for no limit.</summary>
    public int buyLimitPerSlot = 1;

    /// <summary>Video unlocks allowed per slot and period; negative for no limit.</summary>
    public int watchAdLimitPerSlot = 1;

    public List<DailyDealSlotData> dailyDealsSlots = new();

    /// <summary>Slots every player sees; the rest from the venue <see cref="arenaFromMoreDealsActive"/> on.</summary>
    public int startDealsCount = 3;
    public int arenaFromMoreDealsActive = 1;

    /// <summary>How many copies a component deal of each rarity holds.</summary>
    public List<DailyDealItemCountData> itemCountsByRarity = new();

    // The server's draw and pricing read these (the base price by rarity for components); the game does not.
    public SerializedDictionary<string, float> dailyDealNewComponentPerRarityChances = new();
    public SerializedDictionary<string, float> dailyNewItemPrice = new();
    public SerializedDictionary<string, float> dailyBaseItemPrice = new();
    public SerializedDictionary<string, float> dailyIncrementItemPrice = new();
}

[Serializable]
public class DailyDealItemCountData
{
    public string rarity = "";
    public int minValue;
    public int maxValue;
}

[Serializable]
public class DailyDealSlotData
{
    /// <summary>The candidates the server draws the slot from.</summary>
    public List<DailyDealRewardData> rewards = new();
}

[Serializable]
public class DailyDealRewardData
{
    public string rewardType = "";
    public string rewardName = "";
    public int minValue;
    public int maxValue;
    public string currency = "";
    public bool isAdOffer;
    public SerializedDictionary<string, float> rarityChances = new();
}

/// <summary>The player's deals, user-data key "dailyDealsUserData".</summary>
[Serializable]
public class DailyDealsUserData : IEquatable<DailyDealsUserData>
{
    public string lastDailyDealsResetTime = "";
    public int currentDailyDealsCycle;
    public bool wasDailyDealsRefreshed;

    /// <summary>One slot per deal, in slot order: a slot's index is its id.</summary>
    public List<DailyDealUserSlotData>? dailyDeals;

    [NonSerialized] public DateTime LastDailyDealsResetDateTime;

    public bool Equals(DailyDealsUserData? other) =>
        other is not null && lastDailyDealsResetTime == other.lastDailyDealsResetTime && currentDailyDealsCycle == other.currentDailyDealsCycle
        && wasDailyDealsRefreshed == other.wasDailyDealsRefreshed
        && (dailyDeals is null ? other.dailyDeals is null : other.dailyDeals is not null && dailyDeals.SequenceEqual(other.dailyDeals));

    public override bool Equals(object? obj) => Equals(obj as DailyDealsUserData);

    public override int GetHashCode() => HashCode.Combine(lastDailyDealsResetTime, currentDailyDealsCycle, wasDailyDealsRefreshed, dailyDeals?.Count ?? -1);
}

[Serializable]
public class DailyDealUserSlotData : IEquatable<DailyDealUserSlotData>
{
    public RewardData? rewardData;
    public string? currency;
    public int price;

    /// <summary>Purchases and video unlocks of this slot in this period.</summary>
    public int buyCount;

    public bool IsFree() => price < 1 || string.IsNullOrEmpty(currency);

    public bool Equals(DailyDealUserSlotData? other) =>
        other is not null && currency == other.currency && price == other.price && buyCount == other.buyCount
        && rewardData?.rewardType == other.rewardData?.rewardType && rewardData?.name == other.rewardData?.name && rewardData?.count == other.rewardData?.count;

    public override bool Equals(object? obj) => Equals(obj as DailyDealUserSlotData);

    public override int GetHashCode() => HashCode.Combine(currency, price, buyCount, rewardData?.count, rewardData?.rewardType, rewardData?.name);
}

[Serializable]
public class DailyDealBuyResponse
{
    public List<RewardData>? rewards;
    public ModifyCurrencyResponse? modifyCurrencyResponse;

    /// <summary>The slot after the purchase.</summary>
    public DailyDealUserSlotData? newRewards;
}

[Serializable]
public class DailyDealArgs
{
    public int slotId { get; set; }

    public int cycle { get; set; }
}

[Serializable]
public class DailyDealsRefreshArgs
{
    public int cycle { get; set; }
}
