using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Shop;

/// <summary>The title data "ShopConfig" (the game's node "PlayFabShopConfig" exported): the gem prices of the chests the
/// shop sells, per chest id one price per level (entry level - 1, the last for higher levels).</summary>
public sealed class ShopConfig
{
    public const string TitleDataKey = "ShopConfig";

    [JsonPropertyName("chestPrices")] public Dictionary<string, List<int>> ChestPrices { get; set; } = new(StringComparer.Ordinal);

    public static ShopConfig? Read(FunctionContext context) => TitleRecords.Read<ShopConfig>(context, TitleDataKey);

    /// <summary>The gems the chest costs at <paramref name="level"/>; null when it has no prices.</summary>
    public int? ChestPrice(string chestId, int level) =>
        ChestPrices.TryGetValue(chestId, out var prices) && prices is { Count: > 0 } ? prices[Math.Clamp(level - 1, 0, prices.Count - 1)] : null;

    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<ShopConfig>(value);
            if (config?.ChestPrices is null)
                return "is not a shop configuration";
            foreach (var (chestId, prices) in config.ChestPrices)
                if (prices is null || prices.Any(p => p < 0))
                    return $"chestPrices.{chestId}: needs a list of prices of 0 or more";
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a shop configuration: {e.Message}";
        }
    }
}

/// <summary>
/// The shop's purchases for gems: "ShopBuyChestForHardCurrency" sells the chest of the player's arena level at its
/// price in "ShopConfig" and opens it as a reward does, in the same call (its contents under the chest's id).
/// </summary>
public sealed class ShopModule : IServerModule
{
    public const string BuyChestFunction = "ShopBuyChestForHardCurrency";
    public const string NotForSale = "shopChestNotForSale";
    public const string ChestUnknown = "chestUnknown";
    public const string RewardSource = "shop";

    /// <summary>The inventory's record, which the reply carries beside the wallet's.</summary>
    public const string InventoryMember = "INVENTORY_UD";

    public string Name => "Shop";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        module
            .TitleData(ShopConfig.TitleDataKey, ShopConfig.Check)
            .Function(BuyChestFunction, context => BuyChest(context, catalog));
    }

    private static ValueTask<FunctionOutcome> BuyChest(FunctionContext context, ModuleCatalog catalog)
    {
        if (!LiveOpsArgs.TryText(context, "chestId", 64, out var chestId, out var failure))
            return ValueTask.FromResult(failure!);
        // An id names the chest; its level is always the player's arena's.
        var level = ChestsCatalogue.ArenaLevel(context);
        if (ShopConfig.Read(context)?.ChestPrice(chestId, level) is not { } price)
            return Fail(NotForSale);
        if (ChestsCatalogue.Read(context)?.Find(chestId, level) is null)
            return Fail(ChestUnknown);
        if (Wallet.TryDebit(context, Wallet.HardCurrency, price) is not { } change)
            return Fail(Wallet.NotEnoughCurrency);
        var chest = new RewardEntry { RewardType = RewardEntry.Chest, Name = chestId + "-" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), Count = 1 };
        var rewards = RewardGrant.Apply(context, [chest], RewardSource);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(rewards),
            ["modifyCurrencyResponse"] = new JsonObject { ["currencyCode"] = change.Code, ["change"] = change.Change },
            ["userData"] = new JsonObject
            {
                [Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context)),
                [InventoryMember] = catalog.UserData(context, InventoryMember),
            },
        }));
    }

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));
}
