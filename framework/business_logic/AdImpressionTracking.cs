/*
 * Feeds each paid ad impression through one running revenue sum and out to four optional services.
 * TrackAdImpression first adds the revenue to the shared LifetimeRevenue, lets the four threshold
 * calculators report what that sum has crossed, tries the dynamic event, and then reports the
 * impression itself. SetConfiguration fills the source lists, the dynamic flags and the dynamic
 * threshold that those steps read. The install source, which BasicAnalyticsTracking stores in the
 * preferences, decides whether Facebook and attribution get threshold events.
 */
using System.Globalization;
using Veltrane.Advertisements;
using Veltrane.Attribution;
using Veltrane.BusinessLogic.Configuration;
using Veltrane.Facebook;
using Veltrane.Firebase;
using Veltrane.Platform;
using Veltrane.TikTokAppEvents;
using Veltrane.Utility;

namespace Veltrane.BusinessLogic;

/// <summary>
/// Every paid ad impression: reported with its revenue to analytics, attribution and Facebook, added to the lifetime
/// ad revenue, which fires each destination's threshold events and once the dynamic ad-revenue event. Impressions
/// arriving off the main thread are moved there whole, so the sum, the history and the sinks see one thread.
/// </summary>
public sealed class AdImpressionTracking
{
    public const string LifetimeRevenuePrefsKey = "VEL_LIFETIME_REVENUE";
    /// <summary>
    /// BasicAnalyticsTracking.ConversionDataReceived writes the install source under this key and
    /// AdSource reads it back, so both classes must keep using the same constant.
    /// </summary>
    public const string AdSourcePrefsKey = "VELSDK_ad_source";
    /// <summary>
    /// Applies until remote values bring a threshold, and again when the remote text is not a
    /// number.
    /// </summary>
    public const double DefaultDynamicAdRevenueThreshold = 0.05;

    private readonly EventHistory eventHistory = new("AdImpressionTracking");
    /// <summary>
    /// The four calculators stay null in the constructor that takes a ready sum, which is why each
    /// use is null-conditional.
    /// </summary>
    private readonly ThresholdCalculator? firebaseThresholdCalculator;
    private readonly ThresholdCalculator? mmpThresholdCalculator;
    private readonly ThresholdCalculator? facebookThresholdCalculator;
    private readonly ThresholdCalculator? tikTokThresholdCalculator;
    /// <summary>
    /// The source lists compare ordinally, so a listed source must match the stored one in case as
    /// well.
    /// </summary>
    private readonly HashSet<string> mmpWhitelist = new(StringComparer.Ordinal);
    private readonly HashSet<string> mmpBlacklist = new(StringComparer.Ordinal);
    private readonly HashSet<string> facebookWhitelist = new(StringComparer.Ordinal);
    private readonly HashSet<string> facebookBlacklist = new(StringComparer.Ordinal);
    /// <summary>
    /// One sum shared by the calculators and the dynamic event; a second instance would let them
    /// disagree about what has been reached.
    /// </summary>
    private readonly LifetimeRevenue lifetimeRevenue;
    private readonly IFirebaseService? firebaseService;
    private readonly IAttributionService? attributionService;
    private readonly IFacebookService? facebookService;
    private readonly ITikTokAppEventsService? tikTokAppEventsService;
    private bool dynamicAdRevenueFacebook;
    private bool dynamicAdRevenueMmp;
    private bool dynamicAdRevenueTikTok;
    private double dynamicAdRevenueThreshold = DefaultDynamicAdRevenueThreshold;
    /// <summary>
    /// One latch for all three destinations: while it is true, SendDynamicAdRevenueEvent sends
    /// nothing.
    /// </summary>
    private bool dynamicAdRevenueReached;

    public AdImpressionTracking(BusinessLogicConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        // The sum has to exist before the calculators, which all take this same instance, and
        // before the latch below is worked out from it.
        lifetimeRevenue = new LifetimeRevenue(LifetimeRevenuePrefsKey);
        firebaseThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.firebaseAdRevenueThresholds);
        mmpThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.mmpAdRevenueThresholds);
        facebookThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.facebookAdRevenueThresholds);
        tikTokThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.tikTokAdRevenueThresholds);
        // A sum that already stands at the threshold counts as reported. With 0.07 at construction
        // and the default of 0.05 the latch starts true, so the next impression does not send the
        // dynamic event.
        dynamicAdRevenueReached = lifetimeRevenue.Revenue >= dynamicAdRevenueThreshold;
        firebaseService = Core.GetService<IFirebaseService>();
        attributionService = Core.GetService<IAttributionService>();
        facebookService = Core.GetService<IFacebookService>();
        tikTokAppEventsService = Core.GetService<ITikTokAppEventsService>();
    }

    /// <summary>A tracker over a ready sum, without calculators or services.</summary>
    public AdImpressionTracking(LifetimeRevenue lifetimeRevenue) =>
        this.lifetimeRevenue = lifetimeRevenue ?? throw new ArgumentNullException(nameof(lifetimeRevenue));

    public EventHistory EventHistory => eventHistory;

    public LifetimeRevenue LifetimeRevenue => lifetimeRevenue;

    public ThresholdCalculator? MmpThresholdCalculator => mmpThresholdCalculator;

    public double DynamicAdRevenueThreshold => dynamicAdRevenueThreshold;

    public bool DynamicAdRevenueReached => dynamicAdRevenueReached;

    /// <summary>
    /// Null data is dropped. The order below matters to a reader of the event stream: threshold and
    /// dynamic events go out before the impression that caused them.
    /// </summary>
    public void TrackAdImpression(IAdImpressionInfo impressionData)
    {
        if (impressionData is null)
            return;
        if (!ThreadUtility.IsMainThread)
        {
            // The queued call runs this method again from the top and passes the thread check
            // then. Nothing has been added yet at this point, so the revenue is counted once.
            ThreadUtility.ExecuteOnMainThread(() => TrackAdImpression(impressionData));
            return;
        }
        SendEventsWithAdRevenue(impressionData.Revenue);
        var mediation = MediationOf(impressionData.Mediation);
        // The platform has two values here: LevelPlay gives "ironSource", and any other mediation
        // gives "appLovinMAX". Attribution below gets the finer three-way value from MediationOf.
        firebaseService?.LogEvent("ad_impression", new Dictionary<string, object>
        {
            ["ad_platform"] = impressionData.Mediation == CustomAdImpressionInfo.LevelPlayMediation ? "ironSource" : "appLovinMAX",
            ["ad_source"] = impressionData.AdNetwork,
            ["ad_format"] = impressionData.AdFormat,
            ["ad_unit_name"] = impressionData.Placement,
            ["currency"] = "USD",
            ["value"] = impressionData.Revenue,
        });
        // Revenue is passed on as it came and labelled USD; no conversion takes place here, so
        // impressions must carry dollars.
        attributionService?.LogAdRevenue(impressionData.AdNetwork, mediation, impressionData.Revenue, "USD",
            new Dictionary<string, string> { ["ad_unit"] = impressionData.AdFormat });
        facebookService?.LogEvent("AdImpression", (float)impressionData.Revenue, new Dictionary<string, object> { ["fb_currency"] = "USD" });
        // The history line is for display, hence the current culture; it is written when analytics
        // or attribution is present, whatever Facebook does.
        if (firebaseService is not null || attributionService is not null)
            eventHistory.AddToHistory(string.Format(CultureInfo.CurrentCulture, "ad impression :{0} revenue {1} ({2}/{3}) ",
                impressionData.AdFormat, impressionData.Revenue, mediation, impressionData.AdNetwork));
    }

    /// <summary>
    /// Names are matched exactly; an unknown name or null falls through to Custom.
    /// </summary>
    private static AdRevenueMediation MediationOf(string mediation) => mediation switch
    {
        CustomAdImpressionInfo.LevelPlayMediation => AdRevenueMediation.LevelPlay,
        CustomAdImpressionInfo.SecondaryMediationName => AdRevenueMediation.SecondaryMediation,
        _ => AdRevenueMediation.Custom,
    };

    /// <summary>
    /// The sum must grow before the two checks, because both read the new total and not the single
    /// revenue.
    /// </summary>
    private void SendEventsWithAdRevenue(double revenue)
    {
        lifetimeRevenue.Increase(revenue);
        CalculateThresholds();
        SendDynamicAdRevenueEvent();
    }

    /// <summary>
    /// Each calculator calls back with a threshold to report, and the callback picks the event name
    /// and the sink. An absent service is handed to the history as a null sink, so the callback
    /// still runs without it.
    /// </summary>
    private void CalculateThresholds()
    {
        // Analytics goes through LogEventOnce and has no source filter. The event name is
        // culture-invariant, while the history text follows the current culture.
        firebaseThresholdCalculator?.CalculateThreshold(t => eventHistory.Send(firebaseService is null ? null : firebaseService.LogEventOnce,
            FirebaseThresholdEventName(t), "firebase: ad_revenue_over_" + t.ToString(CultureInfo.CurrentCulture)));
        mmpThresholdCalculator?.CalculateThreshold(t =>
        {
            // The filter is checked inside the callback, after the calculator has picked the
            // threshold. A blocked source therefore drops the event without the calculator
            // learning of it.
            if (IsMmpWhitelisted())
                eventHistory.Send(attributionService is null ? null : attributionService.SendEvent,
                    FirebaseThresholdEventName(t), "ad_revenue_over_" + t.ToString(CultureInfo.CurrentCulture));
        });
        facebookThresholdCalculator?.CalculateThreshold(t =>
        {
            if (IsFbWhitelisted())
                eventHistory.Send(facebookService is null ? null : facebookService.LogEvent, AppEventsThresholdEventName(t));
        });
        // TikTok shares Facebook's event names but not its source filter.
        tikTokThresholdCalculator?.CalculateThreshold(t =>
            eventHistory.Send(tikTokAppEventsService is null ? null : tikTokAppEventsService.TrackCustomEvent, AppEventsThresholdEventName(t)));
    }

    /// <summary>"ad_revenue_over_0_1" for 0.1: the invariant general form with "." as "_".</summary>
    public static string FirebaseThresholdEventName(float threshold) =>
        "ad_revenue_over_" + threshold.ToString(CultureInfo.InvariantCulture).Replace('.', '_');

    /// <summary>"ad_revenue_0_10_usd" for 0.1: two decimals.</summary>
    public static string AppEventsThresholdEventName(float threshold)
    {
        // The invariant culture guarantees the point that Split needs. 1.5 becomes "1.50" and then
        // "ad_revenue_1_50_usd". Thresholds that round to the same cent share a name: 0.101 and
        // 0.104 both give "ad_revenue_0_10_usd".
        var parts = threshold.ToString("0.00", CultureInfo.InvariantCulture).Split('.');
        return "ad_revenue_" + parts[0] + "_" + (parts.Length > 1 ? parts[1] : "00") + "_usd";
    }

    private void SendDynamicAdRevenueEvent()
    {
        // Three things hold the event back: it was already reached, no destination is switched on,
        // or the sum is still below the threshold. A sum equal to the threshold is enough.
        if (dynamicAdRevenueReached || !(dynamicAdRevenueFacebook || dynamicAdRevenueMmp || dynamicAdRevenueTikTok)
            || lifetimeRevenue.Revenue < dynamicAdRevenueThreshold)
            return;
        // Set before sending and for all destinations together, so a destination that is off or
        // absent now does not get this crossing later.
        dynamicAdRevenueReached = true;
        if (dynamicAdRevenueFacebook)
            eventHistory.Send(facebookService is null ? null : facebookService.LogEvent, "ad_revenue_dynamic_fb");
        if (dynamicAdRevenueTikTok)
            eventHistory.Send(tikTokAppEventsService is null ? null : tikTokAppEventsService.TrackCustomEvent, "ad_revenue_dynamic_tiktok");
        if (dynamicAdRevenueMmp)
            eventHistory.Send(attributionService is null ? null : attributionService.SendEvent, "ad_revenue_dynamic_mmp");
    }

    /// <summary>
    /// May be called repeatedly, as each remote update does. With the import on, the node's own
    /// dynamic flags are not read; with it off, the source lists and the threshold stay as they
    /// are.
    /// </summary>
    public void SetConfiguration(BusinessLogicConfigNode configNode, IReadOnlyDictionary<string, string>? config)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        if (configNode.importFirebaseConfig)
        {
            ReadSet(facebookWhitelist, config, "FB_REVENUE_WHITELIST");
            ReadSet(facebookBlacklist, config, "FB_REVENUE_BLACKLIST");
            ReadSet(mmpWhitelist, config, "AF_REVENUE_WHITELIST");
            ReadSet(mmpBlacklist, config, "AF_REVENUE_BLACKLIST");
            // Needs the sum as it stands now, since it decides anew whether the threshold is
            // already behind the player.
            PrepareDynamicAdRevenueEvent(config);
            // Nothing switches them off again.
            if (RemoteValues.IsTrue(config, "AF_TRACKING_IMPRESSION") && mmpThresholdCalculator is not null)
                mmpThresholdCalculator.EventsEnabled = true;
        }
        else
        {
            dynamicAdRevenueFacebook = configNode.useDynamicRevenueFb;
            dynamicAdRevenueMmp = configNode.useDynamicRevenueMmp;
            dynamicAdRevenueTikTok = configNode.useDynamicRevenueTikTok;
        }
    }

    /// <summary>
    /// Clearing first makes the new list replace the old one, so a source removed remotely is
    /// really gone.
    /// </summary>
    private static void ReadSet(HashSet<string> set, IReadOnlyDictionary<string, string>? config, string key)
    {
        set.Clear();
        foreach (var source in RemoteValues.List(config, key))
            set.Add(source);
    }

    // Remote values only ever set the flags; a threshold above the current sum makes the event possible again.
    private void PrepareDynamicAdRevenueEvent(IReadOnlyDictionary<string, string>? config)
    {
        if (config is null)
            return;
        dynamicAdRevenueFacebook |= RemoteValues.IsTrue(config, "AD_REVENUE_DYNAMIC_FB");
        dynamicAdRevenueMmp |= RemoteValues.IsTrue(config, "AD_REVENUE_DYNAMIC_MMP");
        dynamicAdRevenueTikTok |= RemoteValues.IsTrue(config, "AD_REVENUE_DYNAMIC_TIKTOK");
        if (!(dynamicAdRevenueFacebook || dynamicAdRevenueMmp || dynamicAdRevenueTikTok))
            return;
        // A missing key keeps the threshold in force, while text that does not parse returns it to
        // 0.05. The decimal sign is a point whatever the device's culture, so "0.2" gives 0.2.
        if (config.TryGetValue("AD_REVENUE_DYNAMIC_THRESHOLD", out var text))
            dynamicAdRevenueThreshold = double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var parsed) ? parsed : DefaultDynamicAdRevenueThreshold;
        // With a sum of 0.3, a new threshold of 0.5 clears the latch and the event can fire at
        // 0.5. A threshold of 0.2 sets it, so a crossing made before the event was configured is
        // not reported afterwards.
        dynamicAdRevenueReached = lifetimeRevenue.Revenue >= dynamicAdRevenueThreshold;
    }

    public bool IsFbWhitelisted() => IsWhitelisted(AdSource(), facebookWhitelist, facebookBlacklist);

    public bool IsMmpWhitelisted() => IsWhitelisted(AdSource(), mmpWhitelist, mmpBlacklist);

    /// <summary>
    /// The blacklist wins over the whitelist, and an empty whitelist admits whatever is not
    /// blacklisted. With whitelist {a, b} and blacklist {b}, "a" passes while "b" and "c" do not.
    /// </summary>
    public static bool IsWhitelisted(string source, IReadOnlyCollection<string> whitelist, IReadOnlyCollection<string> blacklist)
    {
        if (blacklist.Contains(source))
            return false;
        return whitelist.Count == 0 || whitelist.Contains(source);
    }

    /// <summary>
    /// Read from the preferences at each check, because the conversion data can arrive after this
    /// object is built. Until a source is stored the answer is "unknown", which a filled whitelist
    /// refuses unless it lists that word.
    /// </summary>
    private static string AdSource()
    {
        var preferences = EngineBinding.Preferences;
        return preferences.HasKey(AdSourcePrefsKey) ? preferences.GetString(AdSourcePrefsKey, "unknown") : "unknown";
    }
}
