/*
 * Writes what the daily-reward, wheel and store services hold to the log. Each command takes its
 * service from Core at the press and ends without a log line when it is missing. The wheel and
 * day-list reports are built as one text and logged as a single entry, while the catalogue check
 * logs a separate entry for each detail. Dates and probabilities follow the machine's current
 * culture, whereas values passed through Invariant look the same everywhere.
 * ResetDailyRewardSeenToday sits among the reports but also clears a flag in the service.
 */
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
        // Formatted with the current culture, so day and month order can differ between two
        // testers' logs.
        if (Core.GetService<IDailyRewardsService>() is { } rewards)
            Info("[DPCDailyRewardsCheats] LogEndOfDay: " + rewards.GetCurrentDayEndDateTime().ToString(CultureInfo.CurrentCulture));
    }

    [Category("Daily Rewards")]
    [DisplayName("LogDateTimeDetails")]
    [Sort(22)]
    public void LogDailyRewardsCurrentDateTimeDetails()
    {
        // LogDateTime returns its text, and the line is logged here. The moment it describes comes
        // from LiveOpsDates.Now(), not from the system clock directly.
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
        // Read back from the service after the write, so the log shows the flag as the service now
        // reports it: "False" once it is cleared.
        Info("[DPCDailyRewardsCheats] ResetDailyRewardSeenToday: " + Flag(rewards.WasDailyRewardSeenToday()));
    }

    [Category("Lucky Wheel")]
    public void ListRewards() => ListWheelRewards(false);

    [Category("Lucky Wheel")]
    public void ListPremiumRewards() => ListWheelRewards(true);

    /// <summary>
    /// Shared by both list commands; premium selects which reward list GetRewards returns, and the
    /// heading is the same for both.
    /// </summary>
    private static void ListWheelRewards(bool premium)
    {
        if (Core.GetService<ILuckyWheelService>() is not { } wheel)
            return;
        var text = new StringBuilder("[DPCLuckyWheelCheats] Lucky wheel rewards:\n");
        // An entry whose Reward is null still gets a line: type and name add nothing and the count
        // falls back to 0. With a probability of 0.25 it reads as two spaces, then "0 0.25" in a
        // culture with a decimal point.
        foreach (var reward in wheel.GetRewards(premium))
            text.Append(reward.Reward?.rewardType).Append(' ').Append(reward.Reward?.name).Append(' ').Append(Invariant(reward.Reward?.count ?? 0))
                .Append(' ').Append(reward.Probability.ToString(CultureInfo.CurrentCulture)).Append(" \n");
        Info(text.ToString());
    }

    /// <summary>The wheel's free claims, its interval and both token balances.</summary>
    [Category("Lucky Wheel")]
    public void LogUserData()
    {
        if (Core.GetService<ILuckyWheelService>() is not { } wheel)
            return;
        var culture = CultureInfo.CurrentCulture;
        // The first figure is claims used over claims allowed, not claims left: one used out of
        // three prints 1/3. GetTokens(false) gives the normal balance and GetTokens(true) the
        // premium one.
        Info("[DPCLuckyWheelCheats] LogUserData\nFree claims used: " + wheel.GetConsumedFreeClaims().ToString(culture) + "/" + wheel.GetFreeClaimsPerInterval().ToString(culture)
            + "\nInterval reset time: " + wheel.GetIntervalResetTime().ToString(culture) + " (in " + wheel.GetIntervalResetTimeSpan().ToString() + ")"
            + "\nInterval start time: " + wheel.GetIntervalStartTime().ToString(culture)
            + "\nTokens: " + wheel.GetTokens(false).ToString(culture) + "\nPremium Tokens: " + wheel.GetTokens(true).ToString(culture));
    }

    /// <summary>Each day of the streak's list: its index from 0, its rewards and whether it was claimed.</summary>
    [Category("Daily Rewards")]
    [DisplayName("LogCurrentDays")]
    [Sort(20)]
    public void LogCurrentDailyRewardsDays()
    {
        if (Core.GetService<IDailyRewardsService>() is not { } daily)
            return;
        var text = new StringBuilder("Rewards:\n");
        var index = 0;
        // A null list is treated as empty, so the entry then holds just its headings.
        foreach (var day in daily.GetCurrentDailyRewardsDays() ?? [])
        {
            // The index is written before it is raised, so the first day in the list is "Day: 0".
            text.Append("Day: ").Append(Invariant(index++)).Append('\n');
            RewardLines(text, day.Rewards);
            text.Append("Claimed: ").Append(Flag(day.Claimed)).Append('\n');
        }
        Info("[DPCDailyRewardsCheats] CurrentDailyRewardsDays:\n" + text);
    }

    /// <summary>Every catalogue item: its id, name, tags, count, prices, contents and the store's price of its product.</summary>
    [Category("_Backend")]
    public void CheckCatalogItems()
    {
        // Looked up once before the loop and allowed to be null; the items are then still logged,
        // without their store price line.
        var purchases = Core.GetService<IInAppPurchasesService>();
        // A missing store service or a null catalogue both end up as an empty list, so nothing is
        // logged. The same fallback below covers items with null tags, prices or contents.
        foreach (var item in Core.GetService<IBackendStoreService>()?.CatalogItemsData ?? [])
        {
            Info("CheckCatalogItems itemID: " + item.itemId);
            Info(item.itemName);
            foreach (var tag in item.tags ?? [])
                Info("CheckCatalogItems tags: " + tag);
            if (item.customData is { } custom)
                Info("CheckCatalogItems customData count: " + Invariant(custom.count));
            // The currency key is dropped and the amount alone is logged, so an item priced in two
            // currencies gives two "vc" lines.
            foreach (var (_, price) in item.virtualCurrencyPrices ?? new())
                Info("CheckCatalogItems vc: " + price.ToString(CultureInfo.InvariantCulture));
            foreach (var (key, amount) in item.content ?? new())
                Info(string.Format(CultureInfo.InvariantCulture, "CheckCatalogItems content key: {0}, value {1}", key, amount));
            // The store product is looked up by itemName, not by the itemId logged first. An item
            // with no matching product skips this line.
            if (purchases?.GetProduct(item.itemName) is { } product)
                Info("CheckCatalogItems currencyCode: " + product.CurrencyCode + ", fullPrice: " + product.Price + ", trimmedPrice: " + product.TrimmedPrice);
        }
    }
}
