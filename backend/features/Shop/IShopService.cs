using Tarvik.Backend.Currencies;
using Veltrane;

namespace Tarvik.Backend.Shop;

/// <summary>One currency's video offer: what a watched video pays and how many a period pays for.</summary>
[Serializable]
public class VideoForCurrencyData
{
    public int amount;
    public int watchLimit;
}

/// <summary>The shop's configuration ("ShopConfig"), which the server decides by too: the gem prices of the chests it
/// sells, per chest id one price per level, and the currencies a rewarded video pays, per period of
/// <c>videoForCurrencyResetTime</c> seconds.</summary>
[Serializable]
public class ShopConfig
{
    public Dictionary<string, List<int>> chestPrices = new();
    public Dictionary<string, VideoForCurrencyData> videoForCurrency = new();
    public int videoForCurrencyResetTime = 86400;
}

/// <summary>The server's record "shopUserData": the videos paid for this period, per currency code.</summary>
[Serializable]
public class ShopUserData
{
    public Dictionary<string, int> videosWatched = new();
    public DateTime lastVideoForCurrencyResetTime;
}

/// <summary>The reply of "ShopVideoForCurrencyWatched": the currency granted and the record after it.</summary>
[Serializable]
public class VideoForCurrencyWatchedResponse
{
    public RewardData rewardData = new();
    public ShopUserData shopUserData = new();
}

/// <summary>What a purchase for gems granted: the rewards and the gems paid (a negative change).</summary>
[Serializable]
public class BuyResponse
{
    public List<RewardData> rewards = new();
    public ModifyCurrencyResponse modifyCurrencyResponse = new();
}

/// <summary>The shop's purchases that the server decides.</summary>
public interface IShopService : ICoreService
{
    /// <summary>The shop's configuration; null without the node.</summary>
    ShopConfig? ShopConfig { get; }

    /// <summary>
    /// Buys the chest of the player's arena level for gems ("ShopBuyChestForHardCurrency", "no_await"): on success the
    /// gems paid leave the local balance (source "buy_chest"), the rewards go to the backend's reward handling (source
    /// "chest"), then (true, the <see cref="BuyResponse"/>); on failure (false, the error message).
    /// </summary>
    void BuyChestForHardCurrency(string chestId, Action<bool, object?>? callback);

    /// <summary>Raised when the shop's record changed (true: pushed by the server, false: a video's reply).</summary>
    event Action<bool>? ShopUserDataUpdated;

    /// <summary>The video offer of <paramref name="currencyCode"/> ("SC", "HC"); null without one.</summary>
    VideoForCurrencyData? GetVideoForCurrencyData(string currencyCode);

    /// <summary>Videos paid for <paramref name="currencyCode"/> in the current period (0 when unknown).</summary>
    int GetVideosWatched(string currencyCode);

    /// <summary>The reset period minus the server time since the last reset; negative once passed.</summary>
    TimeSpan GetVideoForCurrencyResetTimeLeft();

    /// <summary>
    /// Claims a video's currency ("ShopVideoForCurrencyWatched", "no_await"): on success the reply's reward is added
    /// to the local balance (source "shop_video"), its record stored and <see cref="ShopUserDataUpdated"/> raised,
    /// then (true, the <see cref="VideoForCurrencyWatchedResponse"/>); on failure (false, the error message).
    /// </summary>
    void VideoWatchedForCurrency(string currencyCode, Action<bool, object?>? callback);

    /// <summary>The chest's gem price at <paramref name="chestLevel"/>: entry level - 1 of its list, clamped to it; -1
    /// without a list or with an empty one.</summary>
    int GetChestHardCurrencyCost(string chestId, int chestLevel);
}
