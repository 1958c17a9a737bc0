/*
 * Connects the purchase, ad, attribution and remote-configuration services to three trackers that
 * do the reporting. Initialize reads the node, builds the trackers, finds the services and then
 * binds their events; Deinitialize undoes the bindings in the same terms. Each configuration
 * change passes through SetConfiguration, which hands the node and the latest remote values to all
 * three trackers. Purchases go to IapRevenueTracking, impressions to AdImpressionTracking, and
 * shows, failures, clicks and install data to BasicAnalyticsTracking.
 */
using Veltrane.Advertisements;
using Veltrane.Attribution;
using Veltrane.BusinessLogic.Configuration;
using Veltrane.Facebook;
using Veltrane.Firebase;
using Veltrane.Purchases;
using Veltrane.TikTokAppEvents;

namespace Veltrane.BusinessLogic;

/// <summary>
/// Turns ad impressions and purchases into marketing signals through its three trackers, and applies the node
/// "businessLogic" with the remote-configuration values over it. Services that are absent skip their bindings.
/// </summary>
[InitializeAfterServices(typeof(IAttributionService), typeof(IFacebookService), typeof(IFirebaseRemoteConfigService), typeof(IInAppPurchasesService),
    typeof(IAdvertisementsService), typeof(ITikTokAppEventsService), typeof(IFirebaseService))]
public class BusinessLogicService : CoreService, IBusinessLogicService
{
    /// <summary>
    /// TrackAdDisplay compares with this value to decide on the extra "ad_video" event, so it is
    /// more than a label.
    /// </summary>
    public const string RewardedAdType = "rewarded";
    public const string InterstitialAdType = "interstitial";
    public const string BannerAdType = "banner";

    private IapRevenueTracking? iapRevenueTracking;
    private AdImpressionTracking? adImpressionTracking;
    private BasicAnalyticsTracking? basicAnalyticsTracking;
    private BusinessLogicConfigNode configNode = new();
    /// <summary>
    /// Null until remote values arrive; the trackers are then configured from the node.
    /// </summary>
    private IReadOnlyDictionary<string, string>? remoteConfig;
    private IInAppPurchasesService? inAppPurchasesService;
    private IFirebaseRemoteConfigService? firebaseRemoteConfigService;
    private IAttributionService? attributionService;
    private IAdvertisementsService? adService;
    private IInterstitialController? interstitialController;
    private IRewardedController? rewardedController;
    private IBannerController? bannerController;
    /// <summary>
    /// Guards SetConfiguration against callbacks that come in while the service is stopped.
    /// </summary>
    private bool running;

    /// <summary>What the ad selectors read to treat the player as a payer.</summary>
    public IapRevenueTracking? IapRevenueTracking => iapRevenueTracking;

    public AdImpressionTracking? AdImpressionTracking => adImpressionTracking;

    public BasicAnalyticsTracking? BasicAnalyticsTracking => basicAnalyticsTracking;

    public BusinessLogicConfigNode ConfigNode => configNode;

    public IPurchaseDataSource? PurchaseStatus => iapRevenueTracking;

    /// <summary>
    /// Does nothing before Initialize has built the tracker; such an impression is not kept for
    /// later.
    /// </summary>
    public void TrackCustomAdImpression(IAdImpressionInfo adImpressionInfo) => adImpressionTracking?.TrackAdImpression(adImpressionInfo);

    public void TrackCustomPurchase(double revenue, string currency, string contentId) => iapRevenueTracking?.TrackCustomPurchase(revenue, currency, contentId);

    protected override void Initialize()
    {
        // A missing configuration or a missing node gives a default node, so the rest can rely on
        // one being there.
        configNode = Core.Config?.GetDeserializedPropertyTree<BusinessLogicConfigNode>(BusinessLogicConfigNode.ConfigKey) ?? new BusinessLogicConfigNode();
        configNode.Validate();
        // The trackers come before BindEvents, whose handlers and first configuration use them.
        iapRevenueTracking = new IapRevenueTracking(configNode);
        adImpressionTracking = new AdImpressionTracking(configNode);
        basicAnalyticsTracking = new BasicAnalyticsTracking(configNode);
        inAppPurchasesService = Core.GetService<IInAppPurchasesService>();
        firebaseRemoteConfigService = Core.GetService<IFirebaseRemoteConfigService>();
        attributionService = Core.GetService<IAttributionService>();
        // Must be set before BindEvents: without a fetch to wait for, that method calls
        // SetConfiguration at once, which would return without applying anything.
        running = true;
        BindEvents();
    }

    protected override void Deinitialize()
    {
        // Cleared first, so a fetch still under way finds the service stopped when it answers.
        running = false;
        if (firebaseRemoteConfigService is not null)
            firebaseRemoteConfigService.RemoteConfigUpdated -= OnRemoteConfigUpdated;
        if (inAppPurchasesService is not null)
        {
            inAppPurchasesService.PurchaseUpdated -= OnPurchaseUpdated;
            inAppPurchasesService.SubscriptionRenewed -= OnSubscriptionRenewed;
        }
        // These handlers belong to the tracker, so it must still be the instance that was bound.
        // The trackers are not cleared here and can be read after the stop.
        if (attributionService is not null && basicAnalyticsTracking is not null)
        {
            attributionService.ConversionDataReceived -= basicAnalyticsTracking.ConversionDataReceived;
            attributionService.ConversionDataFailed -= basicAnalyticsTracking.ConversionDataFail;
        }
        // Has to run before the fields below are cleared, since it reaches the ad service and the
        // controllers through them.
        UnbindAds();
        inAppPurchasesService = null;
        firebaseRemoteConfigService = null;
        attributionService = null;
        adService = null;
        interstitialController = null;
        rewardedController = null;
        bannerController = null;
    }

    private void BindEvents()
    {
        // Both the node's import setting and a remote-configuration service are needed; if either
        // is missing the node is applied directly.
        if (configNode.importFirebaseConfig && firebaseRemoteConfigService is { } remote)
        {
            // The callback holds its own reference, because the field is set to null by
            // Deinitialize and the answer may come later.
            var fetchService = remote;
            remote.FetchRemoteConfig(values =>
            {
                // The service's live table, so later applications read current values.
                remoteConfig = fetchService.RemoteConfig ?? values;
                SetConfiguration();
            }, SetConfiguration);
            // Later updates replace the values and configure the trackers again, beyond the one
            // fetch above.
            remote.RemoteConfigUpdated += OnRemoteConfigUpdated;
        }
        else
        {
            // Nothing fetches: the node's own values (its dynamic flags among them) apply from the start.
            SetConfiguration();
        }
        if (inAppPurchasesService is not null)
        {
            inAppPurchasesService.PurchaseUpdated += OnPurchaseUpdated;
            inAppPurchasesService.SubscriptionRenewed += OnSubscriptionRenewed;
        }
        if (attributionService is not null && basicAnalyticsTracking is not null)
        {
            // The attribution service may have its data before this service binds, in which case
            // the event has already passed; the present state is therefore replayed by hand. Any
            // status other than Received sets the analytics property to "unknown" until data
            // comes.
            if (attributionService.ConversionDataStatus == ConversionStatus.Received)
                basicAnalyticsTracking.ConversionDataReceived(attributionService.ConversionData);
            else
                basicAnalyticsTracking.ConversionDataFail(attributionService.ConversionDataStatus.ToString());
            attributionService.ConversionDataReceived += basicAnalyticsTracking.ConversionDataReceived;
            attributionService.ConversionDataFailed += basicAnalyticsTracking.ConversionDataFail;
        }
        BindAds();
    }

    private void SetConfiguration()
    {
        // A fetch answered after the stop applies nothing.
        if (!running)
            return;
        // The null-forgiving marks rest on the running flag, which is set after all three trackers
        // exist.
        iapRevenueTracking!.SetConfiguration(configNode, remoteConfig);
        adImpressionTracking!.SetConfiguration(configNode, remoteConfig);
        basicAnalyticsTracking!.SetConfiguration(configNode, remoteConfig);
    }

    private void OnRemoteConfigUpdated(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> changedKeys)
    {
        // The live table is preferred; the passed values serve when the service has none or the
        // field is already cleared.
        remoteConfig = firebaseRemoteConfigService?.RemoteConfig ?? values;
        SetConfiguration();
    }

    private void OnPurchaseUpdated(IPurchase purchase)
    {
        // Subscriptions are left to the renewal handler, so that one payment is not counted
        // through both events. Restored purchases bring no new revenue. A purchase without a
        // product passes, because its null type differs from Subscription.
        if (purchase is { Restored: false, State: PurchaseState.Succeeded } && purchase.Product?.Type != ProductType.Subscription)
            iapRevenueTracking?.TrackPurchase(purchase);
    }

    private void OnSubscriptionRenewed(IPurchase purchase)
    {
        // The mirror of the check above: here a purchase without a product is refused, as its null
        // type is not Subscription.
        if (purchase is { State: PurchaseState.Succeeded } && purchase.Product?.Type == ProductType.Subscription)
            iapRevenueTracking?.TrackPurchase(purchase);
    }

    private void BindAds()
    {
        // Looked up here and not in Initialize; Deinitialize clears the field, so a new start
        // finds the service afresh.
        adService ??= Core.GetService<IAdvertisementsService>();
        if (adService is null || adImpressionTracking is null)
            return;
        adService.AdImpression += adImpressionTracking.TrackAdImpression;
        // The controllers are kept in fields so that UnbindAds detaches from the very objects that
        // were bound. Any of them may be null and is then skipped.
        interstitialController = adService.GetInterstitialController();
        rewardedController = adService.GetRewardedController();
        bannerController = adService.GetBannerController();
        if (interstitialController is not null)
        {
            interstitialController.WillShow += OnInterstitialWillShow;
            interstitialController.Finished += OnInterstitialFinished;
        }
        if (rewardedController is not null)
        {
            rewardedController.WillShow += OnRewardedWillShow;
            rewardedController.Finished += OnRewardedFinished;
            rewardedController.Ready += OnRewardedReady;
        }
        // A banner has no show and finish to bracket its clicks, so its handler stays bound and
        // each click counts.
        if (bannerController is not null)
            bannerController.Clicked += OnBannerClicked;
    }

    private void UnbindAds()
    {
        if (adService is not null && adImpressionTracking is not null)
            adService.AdImpression -= adImpressionTracking.TrackAdImpression;
        if (interstitialController is not null)
        {
            interstitialController.WillShow -= OnInterstitialWillShow;
            interstitialController.Finished -= OnInterstitialFinished;
            // The click handler may or may not be bound at this moment, depending on whether an ad
            // is showing; removing one that is not bound does nothing.
            interstitialController.Clicked -= OnInterstitialClicked;
        }
        if (rewardedController is not null)
        {
            rewardedController.WillShow -= OnRewardedWillShow;
            rewardedController.Finished -= OnRewardedFinished;
            rewardedController.Ready -= OnRewardedReady;
            rewardedController.Clicked -= OnRewardedClicked;
        }
        if (bannerController is not null)
            bannerController.Clicked -= OnBannerClicked;
    }

    // A fullscreen ad counts at most one click per show: the click handler is bound from WillShow to the first click or the end.
    private void OnInterstitialWillShow()
    {
        // Removing before adding keeps a single binding even if WillShow comes twice without a
        // finish between; otherwise one click would be counted twice.
        interstitialController!.Clicked -= OnInterstitialClicked;
        interstitialController.Clicked += OnInterstitialClicked;
    }

    private void OnInterstitialFinished(IInterstitialAdResult result)
    {
        // Covers the show that ended without a click, whose handler would otherwise stay bound
        // after the ad is gone.
        interstitialController!.Clicked -= OnInterstitialClicked;
        Finished(InterstitialAdType, result);
    }

    private void OnInterstitialClicked()
    {
        // Unbinds itself first, so a second click in the same show is not reported. The provider
        // is looked at during the click, as it tells whether the ad shown is cross-promotion.
        interstitialController!.Clicked -= OnInterstitialClicked;
        basicAnalyticsTracking?.TrackAdClick(interstitialController.CurrentProvider is ICrossPromoProvider);
    }

    private void OnRewardedWillShow()
    {
        rewardedController!.Clicked -= OnRewardedClicked;
        rewardedController.Clicked += OnRewardedClicked;
    }

    /// <summary>
    /// Whether the player earned the reward plays no part here; the result is judged by WasSuccess
    /// in Finished.
    /// </summary>
    private void OnRewardedFinished(IRewardedAdResult result)
    {
        rewardedController!.Clicked -= OnRewardedClicked;
        Finished(RewardedAdType, result);
    }

    private void OnRewardedClicked()
    {
        rewardedController!.Clicked -= OnRewardedClicked;
        basicAnalyticsTracking?.TrackAdClick(rewardedController.CurrentProvider is ICrossPromoProvider);
    }

    /// <summary>
    /// Rewarded ads are the one format whose readiness is bound, so "ad_fill" is sent for no other
    /// type from here.
    /// </summary>
    private void OnRewardedReady() => basicAnalyticsTracking?.TrackAdFill(RewardedAdType);

    private void OnBannerClicked() => basicAnalyticsTracking?.TrackAdClick(bannerController?.CurrentProvider is ICrossPromoProvider);

    /// <summary>
    /// Shared end of interstitial and rewarded shows: success becomes a display event, anything
    /// else a failure. A null result reports neither, and a missing placement is sent as empty
    /// text.
    /// </summary>
    private void Finished(string adType, IAdResult? result)
    {
        if (result is null || basicAnalyticsTracking is null)
            return;
        if (result.WasSuccess)
            basicAnalyticsTracking.TrackAdDisplay(adType, result.Placement ?? "");
        else
            basicAnalyticsTracking.TrackAdFail(adType, result.Placement ?? "");
    }
}
