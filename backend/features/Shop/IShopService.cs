using Tarvik.Backend.Currencies;
using Veltrane;

namespace Tarvik.Backend.Shop;

/// <summary>The shop's configuration ("ShopConfig"), which the server decides by too: the gem prices of the chests it
/// sells, per chest id one price per level.</summary>
[Serializable]
public class ShopConfig
{
    public Dictionary<string, List<int>> chestPrices = new();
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

    /// <summary>The chest's gem price at <paramref name="chestLevel"/>: entry level - 1 of its list, clamped to it; -1
    /// without a list or with an empty one.</summary>
    int GetChestHardCurrencyCost(string chestId, int chestLevel);
}
