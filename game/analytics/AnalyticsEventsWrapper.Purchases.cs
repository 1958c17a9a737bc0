using System.Globalization;
using Tarvik.Backend.DailyMissions;
using Veltrane;
using Veltrane.Attribution;
using Veltrane.Purchases;

namespace Project.Analytics;

// What the wrapper reports on its own: real-money purchases, items and currency received, completed missions,
// subscriptions and failed restores.
public partial class AnalyticsEventsWrapper
{
    public const string IAP_PURCHASE_NAME = "inapp_purchase";
    public const string SUBSCRIPTION = "subscription";
    public const string RESTORE = "restore";
    public const string CURRENCY_REWARD_FORMAT = "{0}_reward";
    public const string PART_REWARD_NAME = "part_reward";
    public const string MISSION_COMPLETE = "mission_complete";

    /// <summary>The attribution event of a purchase of a product listed in "iapIdsForAppsflyer": this prefix and the store's id.</summary>
    public const string AttributionPurchasePrefix = "PurchaseIap_";

    /// <summary>
    /// A real-money purchase the server granted: "inapp_purchase" and the vendor's real payment (both behind the
    /// payment gate), and the attribution event for the products the configuration lists.
    /// </summary>
    public void PurchaseIap(IPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var product = purchase.Product;
        PurchaseIap(product.Id, purchase.BaseCost, product.PriceAmount, product.CurrencyCode);
        devToDev?.RealPayment(purchase.Token, product.PriceAmount, product.Id, product.CurrencyCode);
        if (config?.iapIdsForAppsflyer?.Contains(product.Id) == true)
            Core.GetService<IAttributionService>()?.SendEvent(AttributionPurchasePrefix + product.StoreId);
    }

    /// <summary>"inapp_purchase": the product, its verified base cost as text, its dollar price and currency; nothing behind the payment gate.</summary>
    public void PurchaseIap(string iapId, string inAppPrice, double inAppPriceUS, string inAppCurrencyISOCode)
    {
        if (!PaymentEventsOn)
            return;
        SendEvent(IAP_PURCHASE_NAME, new Dictionary<string, object?>
        {
            ["iap_id"] = iapId,
            ["iap_price"] = inAppPrice,
            ["iap_price_us"] = inAppPriceUS,
            ["iap_currency"] = inAppCurrencyISOCode,
        }, AnalyticType.ALL);
    }

    public void InAppPurchasesServiceOnSubscriptionStarted(IPurchase purchase) => Subscription(purchase.Product.Id, "started");

    public void InAppPurchasesServiceOnSubscriptionRenewed(IPurchase purchase) => Subscription(purchase.Product.Id, "renewed");

    public void InAppPurchasesServiceOnSubscriptionEnded(ProductEventArgs productEventArgs) => Subscription(productEventArgs.ProductId, "ended");

    /// <summary>"subscription" with the product alone.</summary>
    public void SubscriptionEnded(string subscriptionId) =>
        SendEvent(SUBSCRIPTION, new Dictionary<string, object?> { ["subscription_id"] = subscriptionId }, AnalyticType.ALL);

    /// <summary>"restore" with success false: restoring the purchases failed.</summary>
    public void InAppPurchasesServiceOnRestorePurchasesFailed(RestorePurchasesFailedEventArgs eventArgs) =>
        SendEvent(RESTORE, new Dictionary<string, object?> { ["success"] = false }, AnalyticType.ALL);

    private void Subscription(string productId, string type) =>
        SendEvent(SUBSCRIPTION, new Dictionary<string, object?> { ["subscription_id"] = productId, ["type"] = type }, AnalyticType.ALL);

    /// <summary>"SC_reward" or "HC_reward": currency received, with where from, the amount and the balance after.</summary>
    public void RewardCurrency(string currency, long balance, long change, string source) =>
        SendEvent(string.Format(CultureInfo.InvariantCulture, CURRENCY_REWARD_FORMAT, currency), new Dictionary<string, object?>
        {
            ["source"] = source,
            ["amount"] = change,
            ["balance"] = balance,
        }, AnalyticType.ALL);

    /// <summary>"part_reward": copies of an item received, with the copies now held and whether it is new.</summary>
    public void PartReward(string partId, string type, string source, int amount, int balance, bool isFirst) =>
        SendEvent(PART_REWARD_NAME, new Dictionary<string, object?>
        {
            ["type"] = type,
            ["amount"] = amount,
            ["balance"] = balance,
            ["source"] = source,
            ["reward_id"] = partId,
            ["is_first"] = BoolText(isFirst),
        }, AnalyticType.ALL);

    public void OnItemReceived(string itemID, int amount, string source, int balance, bool isNew) => PartReward(itemID, "part", source, amount, balance, isNew);

    public void OnConsumableReceived(string itemID, int amount, string source, int balance, bool isNew) => PartReward(itemID, "consumable", source, amount, balance, isNew);

    /// <summary>Currency received (not the first push's balances, not spending) as "{0}_reward".</summary>
    public void OnCurrencyChanged(string currencyKey, long balance, long change, string source, bool initial)
    {
        if (change > 0 && !initial)
            RewardCurrency(currencyKey, balance, change, source);
    }

    /// <summary>A daily or seasonal mission completed: "mission_complete" with its task type and counter.</summary>
    public void DailyMissionsServiceOnDailyMissionCompleted(DailyMissionProgressData progressData)
    {
        var missions = dailyMissionsService ?? Core.GetService<IDailyMissionsService>();
        var mission = missions?.GetMissionData(progressData.missionId, false) ?? missions?.GetMissionData(progressData.missionId, true);
        MissionComplete(progressData.missionId, mission?.taskType ?? "", progressData.progressCounter);
    }

    /// <summary>"mission_complete": the mission, its type, and the counter under the type's own key ("{type}_completed").</summary>
    public void MissionComplete(int missionId, string missionTimeType, int completedTypeCounter) =>
        SendEvent(MISSION_COMPLETE, new Dictionary<string, object?>
        {
            ["mission_id"] = missionId,
            ["mission_type"] = missionTimeType,
            [missionTimeType + "_completed"] = completedTypeCounter.ToString(CultureInfo.InvariantCulture),
        }, AnalyticType.ALL);
}
