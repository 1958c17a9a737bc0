using System.ComponentModel;
using System.Globalization;
using System.Text;
using Tarvik.Backend;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.StorePurchase;
using Vendors.DebugPanel;
using Veltrane;
using Veltrane.Purchases;

namespace Game.Debug;

/// <summary>The reports of "Daily Rewards", "Lucky Wheel" and "_Backend": what the services hold, logged.</summary>
public sealed partial class DebugOptions
{
    [Category("Daily Rewards")]
    [DisplayName("LogEndOfDay")]
    [Sort(21)]
    public void LogDailyRewardsEndOfDay()
    {
        if (Core.GetService<IDailyRewardsService>() is { } rewards)
            Info("[DPCDailyRewardsCheats] LogEndOfDay: " + rewards.GetCurrentDayEndDateTime().ToString(CultureInfo.CurrentCulture));
    }

    [Category("Daily Rewards")]
    [DisplayName("LogDateTimeDetails")]
    [Sort(22)]
    public void LogDailyRewardsCurrentDateTimeDetails()
    {
        if (Core.GetService<IDailyRewardsService>() is { } rewards)
            Info("[DPCDailyRewardsCheats] CheckCurrentDateTime: " + rewards.LogDateTime(LiveOpsDates.Now()));
    }

    [Category("Daily Rewards")]
    [DisplayName("ResetSeenToday")]
    [Sort(30)]
    public void ResetDailyRewardSeenToday()
    {
        if (Core.GetService<IDailyRewardsService>() is not { } rewards)
            return;
        rewards.SetDailyRewardSeenToday(false);
        Info("[DPCDailyRewardsCheats] ResetDailyRewardSeenToday: " + Flag(rewards.WasDailyRewardSeenToday()));
    }

    [Category("Lucky Wheel")]
    public void ListRewards() => ListWheelRewards(false);

    [Category("Lucky Wheel")]
    public void ListPremiumRewards() => ListWheelRewards(true);

    private static void ListWheelRewards(bool premium)
    {
        if (Core.GetService<ILuckyWheelService>() is not { } wheel)
            return;
        var text = new StringBuilder("[DPCLuckyWheelCheats] ListRewards\n");
        foreach (var reward in wheel.GetRewards(premium))
            text.Append(reward.Reward?.rewardType).Append(' ').Append(reward.Reward?.name).Append(' ').Append(Invariant(reward.Reward?.count ?? 0))
                .Append(' ').Append(reward.Probability.ToString(CultureInfo.InvariantCulture)).Append(reward.IsSpecial ? " special" : "").Append('\n');
        Info(text.ToString());
    }

    /// <summary>Every catalogue item: its id, name, tags, count, prices, contents and the store's price of its product.</summary>
    [Category("_Backend")]
    public void CheckCatalogItems()
    {
        var purchases = Core.GetService<IInAppPurchasesService>();
        foreach (var item in Core.GetService<IBackendStoreService>()?.CatalogItemsData ?? [])
        {
            Info("CheckCatalogItems itemID: " + item.itemId);
            Info(item.itemName);
            foreach (var tag in item.tags ?? [])
                Info("CheckCatalogItems tags: " + tag);
            if (item.customData is { } custom)
                Info("CheckCatalogItems customData count: " + Invariant(custom.count));
            foreach (var (_, price) in item.virtualCurrencyPrices ?? new())
                Info("CheckCatalogItems vc: " + price.ToString(CultureInfo.InvariantCulture));
            foreach (var (key, amount) in item.content ?? new())
                Info(string.Format(CultureInfo.InvariantCulture, "CheckCatalogItems content key: {0}, value {1}", key, amount));
            if (purchases?.GetProduct(item.itemName) is { } product)
                Info("CheckCatalogItems currencyCode: " + product.CurrencyCode + ", fullPrice: " + product.Price + ", trimmedPrice: " + product.TrimmedPrice);
        }
    }
}
