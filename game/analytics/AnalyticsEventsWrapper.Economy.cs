using System.Globalization;

namespace Project.Analytics;

// Spending and upgrades.
public partial class AnalyticsEventsWrapper
{
    public const string CURRENCY_PAYMENT_FORMAT = "{0}_payment";
    public const string PART_UPGRADE = "part_upgrade";

    /// <summary>
    /// "SC_payment" or "HC_payment" (the code in the name) with the cause, the price, the amount bought, the balance
    /// after the payment and the item; nothing for a price of 0. The vendor gets every call, a price of 0 too, as a
    /// virtual-currency payment.
    /// </summary>
    public void CurrencyPayment(string currency, long price, string cause, long balance, int amount, string itemId)
    {
        devToDev?.VirtualCurrencyPayment(itemId, cause, amount, (int)price, currency);
        if (price == 0)
            return;
        SendEvent(string.Format(CultureInfo.InvariantCulture, CURRENCY_PAYMENT_FORMAT, currency), new Dictionary<string, object?>
        {
            ["cause"] = cause,
            ["price"] = price,
            ["amount"] = amount,
            ["balance"] = balance,
            ["item_id"] = itemId,
        }, AnalyticType.ALL);
    }

    /// <summary>"part_upgrade": a component taken a level up, the level as shown to the player and its coins.</summary>
    public void PartUpgraded(string partId, string rarity, string type, int upgradeLevel, long cost) =>
        SendEvent(PART_UPGRADE, new Dictionary<string, object?>
        {
            ["part_ID"] = partId,
            ["Rarity"] = rarity,
            ["Type"] = type,
            ["Upgrade_level"] = upgradeLevel,
            ["Cost_SC"] = cost,
        }, AnalyticType.ALL);
}
