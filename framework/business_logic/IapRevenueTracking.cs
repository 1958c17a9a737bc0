/*
 * Turns purchases into a lifetime revenue sum, threshold events for three destinations and a
 * stored payer status. The three calculators share one LifetimeRevenue but keep their own list and
 * position, so each destination passes its thresholds independently. The constructor looks the
 * services up once and keeps the result; SetConfiguration may then swap the lists. TrackPurchase
 * raises the sum first, lets the calculators compare against it, and last stores the payer status
 * and raises PurchaseMade.
 */
using System.Globalization;
using Veltrane.Attribution;
using Veltrane.BusinessLogic.Configuration;
using Veltrane.Facebook;
using Veltrane.Platform;
using Veltrane.Purchases;
using Veltrane.TikTokAppEvents;

namespace Veltrane.BusinessLogic;

/// <summary>
/// Real-money purchases: the verified amount of each store purchase adds to the lifetime purchase revenue, which fires
/// the purchase-revenue threshold events; each purchase is sent to Facebook and TikTok and marks the player as a payer.
/// </summary>
public sealed class IapRevenueTracking : IPurchaseDataSource
{
    /// <summary>
    /// Values already on players' devices are found only under these preference keys: with a
    /// changed key a payer would read as a non-payer, or the lifetime sum as 0.
    /// </summary>
    public const string PurchaseMadePrefsKey = "VELWasPurchaseMade";
    public const string LastPurchaseTimePrefsKey = "VELLastPurchaseTime";
    public const string LifetimeRevenuePrefsKey = "VEL_LIFETIME_IAP_REVENUE";
    public const string FacebookPurchaseEvent = "custom_iap_fb_sdk";
    public const string TikTokPurchaseEvent = "custom_iap_tiktok_sdk";

    private readonly EventHistory eventHistory = new("IapRevenueTracking");
    private readonly LifetimeRevenue lifetimeRevenue;
    private readonly ThresholdCalculator mmpThresholdCalculator;
    private readonly ThresholdCalculator facebookThresholdCalculator;
    private readonly ThresholdCalculator tikTokThresholdCalculator;
    private readonly IFacebookService? facebookService;
    private readonly ITikTokAppEventsService? tikTokAppEventsService;
    private readonly IAttributionService? attributionService;
    private DateTime lastPurchaseTime = DateTime.MinValue;

    public IapRevenueTracking(BusinessLogicConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        // Loads the stored sum, so it must come before the calculators, which place themselves by
        // it: with 12 stored and the list [0, 5, 10, 20] a calculator starts at index 2, and 5 and
        // 10 do not fire again.
        lifetimeRevenue = new LifetimeRevenue(LifetimeRevenuePrefsKey);
        mmpThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.mmpIapRevenueThresholds);
        facebookThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.facebookIapRevenueThresholds);
        tikTokThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.tikTokIapRevenueThresholds);
        facebookService = Core.GetService<IFacebookService>();
        tikTokAppEventsService = Core.GetService<ITikTokAppEventsService>();
        attributionService = Core.GetService<IAttributionService>();
        var preferences = EngineBinding.Engine.Preferences;
        // Flag and time are read separately: if the time is missing or unreadable, the player
        // still counts as a payer while LastPurchaseTime stays DateTime.MinValue.
        WasPurchaseMade = preferences.GetInt(PurchaseMadePrefsKey, 0) != 0;
        // Stored in the invariant form, so it reads back whatever culture the player switched to since.
        if (preferences.HasKey(LastPurchaseTimePrefsKey)
            && DateTime.TryParse(preferences.GetString(LastPurchaseTimePrefsKey), CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var stored))
            lastPurchaseTime = stored;
    }

    public event Action? PurchaseMade;

    /// <summary>
    /// Setting this from outside changes only the value in memory; the stored flag and the last
    /// purchase time stay, and PurchaseMade is not raised.
    /// </summary>
    public bool WasPurchaseMade { get; set; }

    public DateTime LastPurchaseTime => lastPurchaseTime;

    public EventHistory EventHistory => eventHistory;

    public LifetimeRevenue LifetimeRevenue => lifetimeRevenue;

    public ThresholdCalculator FacebookThresholdCalculator => facebookThresholdCalculator;

    public ThresholdCalculator MmpThresholdCalculator => mmpThresholdCalculator;

    public ThresholdCalculator TikTokThresholdCalculator => tikTokThresholdCalculator;

    public void SetConfiguration(BusinessLogicConfigNode configNode, IReadOnlyDictionary<string, string>? remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        if (!configNode.importFirebaseConfig)
            return;
        // A null table or a missing key leaves that calculator's list and switch as they are.
        ReadThresholdList(remoteConfig, "IAP_REVENUE_FB_THRESHOLD_LIST", facebookThresholdCalculator);
        ReadThresholdList(remoteConfig, "IAP_REVENUE_MMP_THRESHOLD_LIST", mmpThresholdCalculator);
        ReadThresholdList(remoteConfig, "IAP_REVENUE_TIKTOK_THRESHOLD_LIST", tikTokThresholdCalculator);
    }

    // A remote list also switches its destination's events on; it is taken in the given order, unsorted.
    private static void ReadThresholdList(IReadOnlyDictionary<string, string>? remoteConfig, string key, ThresholdCalculator calculator)
    {
        if (!RemoteValues.Has(remoteConfig, key))
            return;
        // The leading 0 is put in here because Validate does not run on this list. Parts that are
        // not numbers above 0 are dropped, so "5, x, -1, 10" gives [0, 5, 10]. The remote text has
        // to be ascending, since stepping stops at the first threshold not reached.
        var thresholds = new List<float> { 0f };
        foreach (var part in RemoteValues.List(remoteConfig, key))
        {
            if (float.TryParse(part, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) && value > 0)
                thresholds.Add(value);
        }
        // The calculator moves to its place in the new list without reporting: at a sum of 12, [0,
        // 5, 10, 20] leaves only 20 to fire.
        calculator.UpdateConfiguration(new ThresholdCalculatorConfiguration(thresholds, true));
    }

    public void TrackPurchase(IPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        // The cost is read with a dot as the decimal separator. If it cannot be read, the sum
        // stays as it is, but the events and the payer status below still follow.
        if (double.TryParse(purchase.BaseCost, NumberStyles.Any, CultureInfo.InvariantCulture, out var baseCost))
            lifetimeRevenue.Increase(baseCost);
        // These two calls go straight to the services and leave no entry in the event history,
        // unlike the threshold events below.
        facebookService?.LogEvent(FacebookPurchaseEvent);
        tikTokAppEventsService?.TrackCustomEvent(TikTokPurchaseEvent);
        // The callback runs once per threshold passed: with events on, a sum going from 3 to 12
        // over [0, 5, 10, 20] sends iap_revenue_over_5_mmp, then iap_revenue_over_10_mmp. Without
        // the service nothing is sent, yet the calculator still moves on.
        mmpThresholdCalculator.CalculateThreshold(t => eventHistory.Send(attributionService is null ? null : attributionService.SendEvent, "iap_revenue_over_" + ThresholdToStringAcceptableAsEventName(t) + "_mmp"));
        facebookThresholdCalculator.CalculateThreshold(t => eventHistory.Send(facebookService is null ? null : facebookService.LogEvent, "iap_revenue_over_" + ThresholdToStringAcceptableAsEventName(t) + "_fb"));
        tikTokThresholdCalculator.CalculateThreshold(t => eventHistory.Send(tikTokAppEventsService is null ? null : tikTokAppEventsService.TrackCustomEvent, "iap_revenue_over_" + ThresholdToStringAcceptableAsEventName(t) + "_tiktok"));
        TrackForSelector();
    }

    /// <summary>A purchase the game reports itself: it marks the payer and is sent on, but adds no revenue and fires no threshold.</summary>
    public void TrackCustomPurchase(double revenue, string currency, string contentId)
    {
        TrackForSelector();
        eventHistory.Send(facebookService is null ? null : facebookService.LogEvent, FacebookPurchaseEvent);
        eventHistory.Send(tikTokAppEventsService is null ? null : tikTokAppEventsService.TrackCustomEvent, TikTokPurchaseEvent);
    }

    /// <summary>
    /// Forgets the payer status in memory and on the device. The lifetime sum and the calculators'
    /// positions stay, so thresholds already passed do not fire again.
    /// </summary>
    public void ClearPurchaseStatus()
    {
        WasPurchaseMade = false;
        lastPurchaseTime = DateTime.MinValue;
        var preferences = EngineBinding.Preferences;
        preferences.DeleteKey(PurchaseMadePrefsKey);
        preferences.DeleteKey(LastPurchaseTimePrefsKey);
        preferences.Save();
    }

    private void TrackForSelector()
    {
        WasPurchaseMade = true;
        // Memory keeps the full precision, but the stored text has whole seconds only, so the time
        // can be slightly earlier after a restart.
        lastPurchaseTime = EngineBinding.Clock.GetLocalNow().DateTime;
        var preferences = EngineBinding.Engine.Preferences;
        preferences.SetInt(PurchaseMadePrefsKey, 1);
        preferences.SetString(LastPurchaseTimePrefsKey, lastPurchaseTime.ToString(CultureInfo.InvariantCulture));
        // A failed save is only logged: the status holds for this session and listeners are still
        // told.
        if (!preferences.Save().Ok)
            Log.Error("[BusinessLogic] The payer status could not be saved.");
        PurchaseMade?.Invoke();
    }

    /// <summary>5 as "5", 0.5 as "0_500", 19.99 as "19_990": three decimals, left out when they are all zero.</summary>
    public static string ThresholdToStringAcceptableAsEventName(float threshold)
    {
        // The fixed format rounds, so 0.9996 becomes "1.000" and then "1"; thresholds that agree
        // to three decimals share an event name. The length check covers text without a dot, such
        // as that of infinity.
        var parts = threshold.ToString("0.000", CultureInfo.InvariantCulture).Split('.');
        return parts.Length < 2 || parts[1] == "000" ? parts[0] : parts[0] + "_" + parts[1];
    }
}
