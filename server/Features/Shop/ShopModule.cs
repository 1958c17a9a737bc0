using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Shop;

/// <summary>One currency's video offer: the amount a watched video grants, and how many videos a period pays for.</summary>
public sealed class VideoForCurrencyOffer
{
    [JsonPropertyName("amount")] public int Amount { get; set; }

    [JsonPropertyName("watchLimit")] public int WatchLimit { get; set; }
}

/// <summary>The title data "ShopConfig" (the game's node "PlayFabShopConfig" exported): the gem prices of the chests the
/// shop sells, per chest id one price per level (entry level - 1, the last for higher levels), and the currencies a
/// rewarded video pays, a few times a period of <c>videoForCurrencyResetTime</c> seconds from 1970-01-01T12:00Z.</summary>
public sealed class ShopConfig
{
    public const string TitleDataKey = "ShopConfig";

    private static readonly DateTime Origin = new(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [JsonPropertyName("chestPrices")] public Dictionary<string, List<int>> ChestPrices { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("videoForCurrency")] public Dictionary<string, VideoForCurrencyOffer> VideoForCurrency { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("videoForCurrencyResetTime")] public int VideoForCurrencyResetTime { get; set; } = 86400;

    public long Period(DateTime now) => (long)Math.Floor((now - Origin).TotalSeconds / VideoForCurrencyResetTime);

    public DateTime PeriodStart(long period) => Origin.AddSeconds((double)period * VideoForCurrencyResetTime);

    public static ShopConfig? Read(FunctionContext context) => TitleRecords.Read<ShopConfig>(context, TitleDataKey, TitleDataJson.Options);

    /// <summary>The gems the chest costs at <paramref name="level"/>; null when it has no prices.</summary>
    public int? ChestPrice(string chestId, int level) =>
        ChestPrices.TryGetValue(chestId, out var prices) && prices is { Count: > 0 } ? prices[Math.Clamp(level - 1, 0, prices.Count - 1)] : null;

    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<ShopConfig>(value, TitleDataJson.Options);
            if (config?.ChestPrices is null)
                return "is not a shop configuration";
            foreach (var (chestId, prices) in config.ChestPrices)
                if (prices is null || prices.Any(p => p < 0))
                    return $"chestPrices.{chestId}: needs a list of prices of 0 or more";
            if (config.VideoForCurrencyResetTime <= 0)
                return "videoForCurrencyResetTime: must be above 0";
            foreach (var (code, offer) in config.VideoForCurrency ?? [])
            {
                if (!Wallet.IsCurrency(code))
                    return $"videoForCurrency.{code}: is not a currency";
                if (offer is null || offer.Amount <= 0 || offer.WatchLimit < 0)
                    return $"videoForCurrency.{code}: needs an amount above 0 and a watchLimit of 0 or more";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a shop configuration: {e.Message}";
        }
    }
}

/// <summary>The record as pushed ("shopUserData"), as the game's <c>ShopUserData</c>: the videos paid for this period.</summary>
public sealed class ShopUserData
{
    [JsonPropertyName("videosWatched")] public Dictionary<string, int> VideosWatched { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("lastVideoForCurrencyResetTime")] public DateTime LastVideoForCurrencyResetTime { get; set; }
}

/// <summary>The feature state "shop": the record and the period it counts.</summary>
public sealed class ShopState
{
    [JsonPropertyName("record")] public ShopUserData Record { get; set; } = new();

    [JsonPropertyName("period")] public long Period { get; set; }
}

/// <summary>
/// The shop's purchases for gems: "ShopBuyChestForHardCurrency" sells the chest of the player's arena level at its
/// price in "ShopConfig" and opens it as a reward does, in the same call (its contents under the chest's id).
/// "ShopVideoForCurrencyWatched" pays a currency's video offer up to its <c>watchLimit</c> a period: the server's
/// count is the allowance, so a client that skips the video gains no more than one that watches it.
/// </summary>
public sealed class ShopModule : IServerModule
{
    public const string BuyChestFunction = "ShopBuyChestForHardCurrency";
    public const string NotForSale = "shopChestNotForSale";
    public const string ChestUnknown = "chestUnknown";
    public const string RewardSource = "shop";
    public const string VideoFunction = "ShopVideoForCurrencyWatched";
    public const string VideoSource = "shop_video";
    public const string UnknownCurrency = "shopVideoUnknownCurrency";
    public const string VideoLimitReached = "shopVideoLimitReached";
    public const string StateKey = "shop";
    public const string UserDataMemberName = "shopUserData";

    /// <summary>The inventory's record, which the reply carries beside the wallet's.</summary>
    public const string InventoryMember = "INVENTORY_UD";

    public string Name => "Shop";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        module
            .TitleData(ShopConfig.TitleDataKey, ShopConfig.Check)
            .UserDataMember(UserDataMemberName, context => ShopConfig.Read(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config).Record, TitleDataJson.Options) : null)
            .Function(BuyChestFunction, context => BuyChest(context, catalog))
            .Function(VideoFunction, VideoWatched);
    }

    /// <summary>The state at the server's now: the stored one of this period, else the period's empty record (written by nothing until a video).</summary>
    public static ShopState Current(FunctionContext context, ShopConfig config)
    {
        var period = config.Period(context.Now);
        if (PlayerEconomy.Stored<ShopState>(context, StateKey) is { } stored && stored.Period == period)
            return stored;
        return new ShopState { Period = period, Record = new ShopUserData { LastVideoForCurrencyResetTime = config.PeriodStart(period) } };
    }

    private static ValueTask<FunctionOutcome> VideoWatched(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "currencyCode", 16, out var code, out var failure))
            return ValueTask.FromResult(failure!);
        if (ShopConfig.Read(context) is not { } config || !config.VideoForCurrency.TryGetValue(code, out var offer) || !Wallet.IsCurrency(code))
            return Fail(UnknownCurrency);
        var state = Current(context, config);
        var watched = state.Record.VideosWatched.GetValueOrDefault(code);
        if (watched >= offer.WatchLimit)
            return Fail(VideoLimitReached);
        var granted = RewardGrant.Apply(context, [new RewardEntry { RewardType = RewardEntry.Currency, Name = code, Count = offer.Amount }], VideoSource);
        state.Record.VideosWatched[code] = watched + 1;
        PlayerEconomy.Write(context, StateKey, state);
        Videos.Watched(context);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["rewardData"] = JsonSerializer.SerializeToNode(granted[0]),
            ["shopUserData"] = JsonSerializer.SerializeToNode(state.Record),
        }));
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
