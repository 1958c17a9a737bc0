/*
 * Reports ad funnel events, ad clicks, the install source and the device class to whichever of
 * four services are present. The constructor looks up the services, sends the tablet check and
 * applies the node's settings; SetConfiguration can then run again whenever remote values arrive.
 * It sets the six click flags that TrackAdClick reads, and runs the high-performance check.
 * ConversionDataReceived also stores the install source in the preferences, where
 * AdImpressionTracking looks it up to filter its threshold events.
 */
using Veltrane.Attribution;
using Veltrane.BusinessLogic.Configuration;
using Veltrane.Facebook;
using Veltrane.Firebase;
using Veltrane.Platform;
using Veltrane.TikTokAppEvents;

namespace Veltrane.BusinessLogic;

/// <summary>
/// The ad funnel to analytics (fill, display, failure), ad clicks to Facebook, TikTok and attribution, the install
/// source as analytics user properties, and the device-class events (not a tablet; high-performance device).
/// </summary>
public sealed class BasicAnalyticsTracking
{
    public const string HighPerformanceDeviceEventName = "high_performance_device";
    /// <summary>
    /// Its value is one text that is searched for the device's model name.
    /// </summary>
    public const string HighPerformanceDevicesRemoteConfigKey = "HIGH_PERFORMANCE_DEVICES";
    public const string HighPerformanceFacebookTrackingKey = "HIGH_PERFORMANCE_FACEBOOK_TRACKING";
    public const string HighPerformanceTikTokTrackingKey = "HIGH_PERFORMANCE_TIKTOK_TRACKING";
    public const string HighPerformanceAppsFlyerTrackingKey = "HIGH_PERFORMANCE_APPSFLYER_TRACKING";

    /// <summary>A screen at least this many inches across counts as a tablet.</summary>
    public const double TabletDiagonalInches = 7.0;

    private readonly EventHistory eventHistory = new("BasicAnalyticsTracking");
    private readonly IFirebaseService? firebaseService;
    private readonly IFacebookService? facebookService;
    private readonly ITikTokAppEventsService? tikTokAppEventsService;
    private readonly IAttributionService? attributionService;
    /// <summary>
    /// Six switches, one for each pairing of click kind (mediation, cross-promotion) and
    /// destination (Facebook, attribution, TikTok). Each SetConfiguration rewrites them all.
    /// </summary>
    private bool facebookMediationClickedEvents;
    private bool mmpMediationClickedEvents;
    private bool tiktokMediationClickedEvents;
    private bool facebookCrossPromotionClickedEvents;
    private bool mmpCrossPromotionClickedEvents;
    private bool tiktokCrossPromotionClickedEvents;
    /// <summary>
    /// Keeps its value when a later configuration has no device list; a list without this model
    /// clears it.
    /// </summary>
    private bool isHighPerformanceDevice;

    public BasicAnalyticsTracking(BusinessLogicConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        facebookService = Core.GetService<IFacebookService>();
        attributionService = Core.GetService<IAttributionService>();
        firebaseService = Core.GetService<IFirebaseService>();
        tikTokAppEventsService = Core.GetService<ITikTokAppEventsService>();
        // Runs at each construction, so LogEventOnce is what keeps the event from being repeated.
        // The screen is not examined when analytics is absent.
        if (firebaseService is not null && !IsTablet())
        {
            firebaseService.LogEventOnce("no_tablet");
            eventHistory.AddToHistory("firebase: no_tablet");
        }
        // Without remote values the node's flags apply, so clicks are handled properly before any
        // fetch has answered.
        SetConfiguration(configNode, null);
    }

    public EventHistory EventHistory => eventHistory;

    public bool IsHighPerformanceDevice => isHighPerformanceDevice;

    public void SetConfiguration(BusinessLogicConfigNode configNode, IReadOnlyDictionary<string, string>? remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        // Starting again from the node means a key that disappears remotely falls back to the
        // node's value. With true in the node and a remote false the flag is false; once the
        // remote key is gone it is true again.
        facebookMediationClickedEvents = configNode.facebookMediationClickedEvents;
        mmpMediationClickedEvents = configNode.mmpMediationClickedEvents;
        tiktokMediationClickedEvents = configNode.tiktokMediationClickedEvents;
        facebookCrossPromotionClickedEvents = configNode.facebookCrossPromotionClickedEvents;
        mmpCrossPromotionClickedEvents = configNode.mmpCrossPromotionClickedEvents;
        tiktokCrossPromotionClickedEvents = configNode.tikTokCrossPromotionClickedEvents;
        // Ends here without remote values or with the import off, so the high-performance check
        // below is skipped too.
        if (remoteConfig is null || !configNode.importFirebaseConfig)
            return;
        Override(ref facebookMediationClickedEvents, remoteConfig, "MEDIATION_CLICK_FB");
        Override(ref tiktokMediationClickedEvents, remoteConfig, "MEDIATION_CLICK_TIKTOK");
        Override(ref mmpMediationClickedEvents, remoteConfig, "MEDIATION_CLICK_MMP");
        Override(ref facebookCrossPromotionClickedEvents, remoteConfig, "CP_CLICK_FB");
        Override(ref tiktokCrossPromotionClickedEvents, remoteConfig, "CP_CLICK_TIKTOK");
        Override(ref mmpCrossPromotionClickedEvents, remoteConfig, "CP_CLICK_MMP");
        TrackHighPerformanceDevice(remoteConfig);
    }

    private static void Override(ref bool flag, IReadOnlyDictionary<string, string> remoteConfig, string key)
    {
        // The presence of the key decides, not its value: a key that is there but does not read as
        // true switches the flag off, and a missing key leaves the node's choice.
        if (remoteConfig.ContainsKey(key))
            flag = RemoteValues.IsTrue(remoteConfig, key);
    }

    /// <summary>Sent at every configuration that finds the device listed, or that lists none after one did.</summary>
    public void TrackHighPerformanceDevice(IReadOnlyDictionary<string, string>? remoteConfig)
    {
        if (remoteConfig is not null && remoteConfig.TryGetValue(HighPerformanceDevicesRemoteConfigKey, out var devices))
        {
            var model = EngineBinding.Engine.Device.DeviceModel;
            // An empty model must be ruled out first, since every string contains the empty
            // string. The search is a case-sensitive substring match, so a list holding "X100"
            // also matches a device whose model is "X10".
            isHighPerformanceDevice = !string.IsNullOrEmpty(model) && (devices ?? "").Contains(model, StringComparison.Ordinal);
            if (!isHighPerformanceDevice)
                return;
        }
        else if (!isHighPerformanceDevice)
            return;
        // The defaults differ: Facebook and TikTok get the event unless their key reads as false,
        // attribution gets it when its key reads as true.
        var facebook = !RemoteValues.IsFalse(remoteConfig, HighPerformanceFacebookTrackingKey);
        var tikTok = !RemoteValues.IsFalse(remoteConfig, HighPerformanceTikTokTrackingKey);
        var attribution = RemoteValues.IsTrue(remoteConfig, HighPerformanceAppsFlyerTrackingKey);
        // Analytics goes through its once-only call; the other three use plain sends and so repeat
        // with each configuration that gets this far.
        LogEventOnceFirebase(HighPerformanceDeviceEventName);
        if (facebook)
            facebookService?.LogEvent(HighPerformanceDeviceEventName);
        if (tikTok)
            tikTokAppEventsService?.TrackCustomEvent(HighPerformanceDeviceEventName);
        if (attribution)
            attributionService?.SendEvent(HighPerformanceDeviceEventName);
    }

    /// <summary>
    /// Unlike the display and failure reports, this one leaves a history line when analytics is
    /// absent. A null type is sent as empty text.
    /// </summary>
    public void TrackAdFill(string adType)
    {
        if (firebaseService is null)
        {
            eventHistory.AddToHistory("No firebase service.");
            return;
        }
        firebaseService.LogEvent("ad_fill", new Dictionary<string, object> { ["ad_type"] = adType ?? "" });
        eventHistory.AddToHistory("ad_fill: " + adType);
    }

    public void TrackAdDisplay(string adType, string placement)
    {
        if (firebaseService is null)
            return;
        firebaseService.LogEvent("ad", new Dictionary<string, object> { ["ad_type"] = adType ?? "", ["ad_location"] = placement ?? "" });
        // A rewarded ad sends two analytics events for one display, "ad" and then "ad_video", but
        // leaves one history line.
        if (adType == BusinessLogicService.RewardedAdType)
            firebaseService.LogEvent("ad_video", new Dictionary<string, object> { ["ad_location"] = placement ?? "" });
        eventHistory.AddToHistory("ad: " + adType + " - " + placement);
    }

    /// <summary>
    /// Same parameters as the display event, so the two can be compared by type and location; a
    /// failed rewarded ad has no extra event.
    /// </summary>
    public void TrackAdFail(string adType, string placement)
    {
        if (firebaseService is null)
            return;
        firebaseService.LogEvent("ad_fail", new Dictionary<string, object> { ["ad_type"] = adType ?? "", ["ad_location"] = placement ?? "" });
        eventHistory.AddToHistory("ad_fail: " + adType + " - " + placement);
    }

    /// <summary>
    /// The kind of click picks both the event name and the row of flags. The destinations are
    /// independent of each other, and the prefix in the history text tells them apart, as the event
    /// name is the same for all.
    /// </summary>
    public void TrackAdClick(bool isCrossPromotion)
    {
        var eventName = isCrossPromotion ? "cp_click" : "mediation_click";
        if (isCrossPromotion ? facebookCrossPromotionClickedEvents : facebookMediationClickedEvents)
            eventHistory.Send(facebookService is null ? null : facebookService.LogEvent, eventName, "facebook: " + eventName);
        if (isCrossPromotion ? mmpCrossPromotionClickedEvents : mmpMediationClickedEvents)
            eventHistory.Send(attributionService is null ? null : attributionService.SendEvent, eventName, "mmp: " + eventName);
        if (isCrossPromotion ? tiktokCrossPromotionClickedEvents : tiktokMediationClickedEvents)
            eventHistory.Send(tikTokAppEventsService is null ? null : tikTokAppEventsService.TrackCustomEvent, eventName, "tiktok: " + eventName);
    }

    /// <summary>The attribution's install data: the install source as user properties, kept for the ad-revenue filters.</summary>
    public void ConversionDataReceived(IReadOnlyDictionary<string, object>? conversionData)
    {
        // Leaves a source stored earlier untouched.
        if (conversionData is null)
            return;
        try
        {
            if (conversionData.TryGetValue("af_status", out var status) && status is not null)
            {
                // A paid source needs both the exact status "Non-organic" and a media source.
                // "Non-organic" with "network_a" gives "network_a"; the same status without a
                // media source, or any other status, gives "organic".
                var source = string.Equals(status.ToString(), "Non-organic", StringComparison.Ordinal)
                    && conversionData.TryGetValue("media_source", out var media) && media is not null
                    ? media.ToString() ?? "organic"
                    : "organic";
                SetUserPropertyFirebase("ad_network", source);
                var preferences = EngineBinding.Preferences;
                // Stored so that AdImpressionTracking.AdSource can read it, in later sessions as
                // well. Save writes it out at once. Data without a status does not reach this
                // point and keeps the old source.
                preferences.SetString(AdImpressionTracking.AdSourcePrefsKey, source);
                preferences.Save();
            }
            // The campaign and the creative do not depend on the status; each is set when its own
            // entry is present.
            if (conversionData.TryGetValue("campaign", out var campaign) && campaign is not null)
                SetUserPropertyFirebase("campaign", campaign.ToString() ?? "");
            if (conversionData.TryGetValue("af_ad", out var creative) && creative is not null)
                SetUserPropertyFirebase("creative", creative.ToString() ?? "");
        }
        catch (Exception e)
        {
            // Conversion data is the vendor's; a bad entry must not stop the start.
            Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[BusinessLogic] The conversion data could not be read: {0}", e.Message);
        }
    }

    /// <summary>
    /// The error text is not used. This changes the analytics property but not the stored source,
    /// so the ad-revenue filters keep working with the last one received.
    /// </summary>
    public void ConversionDataFail(string error) => SetUserPropertyFirebase("ad_network", "unknown");

    /// <summary>Whether the screen is at least <see cref="TabletDiagonalInches"/> across; a headless run has no screen and is no tablet.</summary>
    public static bool IsTablet()
    {
        var engine = EngineBinding.Engine;
        // Must come before the screen is read, because a headless run has none.
        if (engine.IsHeadless)
            return false;
        var screen = engine.Screen;
        // The engine gives one density, so it serves for both axes.
        return IsTabletScreen(screen.Width, screen.Height, screen.Dpi, screen.Dpi);
    }

    /// <summary>The diagonal from the size in pixels and the pixels per inch; an unknown density counts as no tablet.</summary>
    public static bool IsTabletScreen(int width, int height, float xdpi, float ydpi)
    {
        // Written as a negated comparison so that NaN is refused together with zero and negative
        // densities; this also keeps the divisions below from dividing by zero.
        if (!(xdpi > 0) || !(ydpi > 0) || width <= 0 || height <= 0)
            return false;
        // 1600 by 2560 pixels at 320 per inch is 5 by 8 inches, a diagonal of about 9.4, so a
        // tablet. 1080 by 2400 at 400 is 2.7 by 6 inches, about 6.6, so not.
        var inchesHigh = height / (double)ydpi;
        var inchesWide = width / (double)xdpi;
        return Math.Sqrt(inchesHigh * inchesHigh + inchesWide * inchesWide) >= TabletDiagonalInches;
    }

    public void SetUserPropertyFirebase(string key, string value) => firebaseService?.SetUserPropertyString(key, value);

    public void LogEventFirebase(string key, IReadOnlyDictionary<string, object>? parameters) => firebaseService?.LogEvent(key, parameters);

    public void LogEventOnceFirebase(string key) => firebaseService?.LogEventOnce(key);
}
