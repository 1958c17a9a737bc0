/*
 * Runs the house ads: it finds the waterfall source, ad filter and tracking targets by reflection,
 * keeps one controller per ad unit and answers requests for ads, impressions and clicks.
 * Initialize builds these parts in a fixed order and may call PrepareQueues, which starts the
 * source, asks for the queues and launches the refresh loop. Ad requests go to the unit's
 * controller, under the offline queue's name while the connection is lost. Impressions and clicks
 * are offered to the targets in order of priority until one accepts. The flags initialized,
 * areQueuesPrepared and isWaterfallRefreshLoopActive decide what may run, and Deinitialize resets
 * them.
 */
using System.Collections;
using Runtime.Routines;
using Veltrane.AdvertisingId;
using Veltrane.AppMetadata;
using Veltrane.Consent;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Veltrane.CrossPromo;

/// <summary>
/// The client of the house-ad network: one controller per unit, the waterfall source named by the "CrossPromo" node,
/// the impression and click targets and the ad filter found by discovery, the queues' refresh every
/// <c>waterfallsRefreshDelayHours</c> of running time, and the one entry point for availability, ads, impressions
/// and clicks. While the connection is lost (the transport's flag or the device's reachability) both availability
/// and ads come from the "offline" queue, so an ad reported available is the one handed out.
/// </summary>
[InitializeAfterServices(typeof(ICallbackHostService), typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
public class CrossPromoService : CoreService, ICrossPromoService, ICrossPromoQueueHost, IWebViewAdHost, AdvertisementsProvider.ICrossPromoAdSource, ICrossPromoMoreGamesHost, IInteractiveIconSource
{
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>
    /// Static, so the warning is logged once per process even if the service is created or
    /// initialized again.
    /// </summary>
    private static bool missingClickTargetReported;

    private CrossPromoConfigNode? configNode;
    private readonly IAdUnitController embeddedSquareController;
    private readonly IAdUnitController interstitialController;
    private readonly IAdUnitController bannerController;
    private readonly IAdUnitController rewardedController;
    private readonly MoreGamesController moreGamesController;
    private readonly IAdUnitController interactiveIconsController;
    /// <summary>
    /// Kept in descending priority once Initialize has run; the first target to accept an
    /// impression ends its dispatch.
    /// </summary>
    private readonly List<IImpressionTarget> impressionTargets = [];
    /// <summary>
    /// The queue puts the smallest key first, so the priority is stored negated: targets of
    /// priority 10 and 5 get -10 and -5, and 10 comes first. Order breaks ties by discovery.
    /// UnorderedItems follows no order, which is why readers sort it by this key.
    /// </summary>
    private readonly PriorityQueue<IClickTarget, (float Priority, int Order)> clickTargets = new();
    private bool areQueuesPrepared;
    private bool isWaterfallRefreshLoopActive;
    private bool initialized;

    /// <summary>
    /// The controllers are created here rather than in Initialize, so GetAdUnitController has an
    /// answer even before initialization.
    /// </summary>
    public CrossPromoService()
    {
        embeddedSquareController = new EmbeddedSquareController(this);
        interstitialController = new InterstitialController(this);
        bannerController = new BannerController(this);
        rewardedController = new RewardedController(this);
        moreGamesController = new MoreGamesController();
        interactiveIconsController = new InteractiveIconsController(this);
        CachedAdvertisingId = ZeroAdvertisingId;
        AssetsDownloadManager = new AssetsDownloadManager();
    }

    public IWaterfallsSource? WaterfallsSource { get; private set; }

    /// <summary>The last valid advertising identifier, the all-zero one until one was obtained and after consent was withdrawn.</summary>
    public string CachedAdvertisingId { get; private set; }

    /// <summary>
    /// Null when no filter type is found; CanShowAd then lets each ad through.
    /// </summary>
    public IAdFilter? AdFilter { get; private set; }

    public AssetsDownloadManager AssetsDownloadManager { get; }

    /// <summary>Initialization went through (the source was made).</summary>
    public bool IsReady => initialized;

    public bool AreQueuesPrepared => areQueuesPrepared;

    public CrossPromoConfigNode? ConfigNode => configNode;

    /// <summary>The click targets, the one clicks go through first (for the tester and tests).</summary>
    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets.UnorderedItems.OrderBy(t => t.Priority).Select(t => t.Element).ToList();

    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigNodeKey) ?? new CrossPromoConfigNode();
        if (string.IsNullOrEmpty(configNode.waterfallsSource))
            configNode.waterfallsSource = CrossPromoConfigNode.DefaultCrossPromoWaterfallSourceType;
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        AssetsDownloadManager.Attach();
        // Only the first type found is used.
        var filterType = ReflectionUtility.GetInheritingTypes(typeof(IAdFilter)).FirstOrDefault();
        AdFilter = filterType is null ? null : ReflectionUtility.CreateInstance(filterType) as IAdFilter;
        if (AdFilter is null)
            Log.Info("Could not find IAdFilter type in cross promotion service.");
        var sourceType = ReflectionUtility.GetType(configNode.waterfallsSource);
        if (sourceType is null || ReflectionUtility.CreateInstance(sourceType) is not IWaterfallsSource source)
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            // Leaves initialized false, so IsReady stays false, no controller is initialized and
            // Deinitialize skips the parts that were never set up.
            return;
        }
        WaterfallsSource = source;
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(IImpressionTarget)))
        {
            if (ReflectionUtility.CreateInstance(type) is not IImpressionTarget target)
                continue;
            impressionTargets.Add(target);
            target.Initialize();
        }
        // Sorted after the targets were initialized, so the priorities are read from their
        // initialized state. The sort is stable: equal priorities keep their discovery order.
        var ordered = impressionTargets.OrderByDescending(t => t.Priority).ToList();
        impressionTargets.Clear();
        impressionTargets.AddRange(ordered);
        AdFilter?.Initialize();
        var order = 0;
        // Here the priority is read when the target is queued, before its Initialize runs, so a
        // priority that Initialize changes has no effect on the order.
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(IClickTarget)))
            if (ReflectionUtility.CreateInstance(type) is IClickTarget target)
                clickTargets.Enqueue(target, (-target.Priority, order++));
        if (clickTargets.Count == 0 && !missingClickTargetReported)
        {
            missingClickTargetReported = true;
            // A warning until the click targets come: a missing piece of this build, not a fault of the run.
            Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "The platform {0} does not have a proper implementation of IClickTarget!", PlatformInfo.CurrentPlatformName);
        }
        foreach (var (target, _) in clickTargets.UnorderedItems.OrderBy(t => t.Priority))
            target.Initialize();
        embeddedSquareController.Initialize();
        bannerController.Initialize();
        interstitialController.Initialize();
        rewardedController.Initialize();
        // The more-games page gets just the target that comes first; unlike ExecuteClickAsync, it
        // does not go on to the others when that one declines.
        moreGamesController.SetClickTarget(clickTargets.Count > 0 ? clickTargets.Peek() : null);
        moreGamesController.Initialize();
        interactiveIconsController.Initialize();
        // Set only after each part above is initialized, because Deinitialize relies on it to know
        // what to take down.
        initialized = true;
        if (configNode.prepareQueuesOnInit)
            PrepareQueues();
    }

    protected override void Deinitialize()
    {
        // The running routine is not stopped here; it sees the cleared flag when it next wakes and
        // ends.
        isWaterfallRefreshLoopActive = false;
        WaterfallsSource?.Deinitialize();
        AssetsDownloadManager.Detach();
        if (initialized)
        {
            foreach (var target in impressionTargets)
                target.Deinitialize();
            impressionTargets.Clear();
            foreach (var (target, _) in clickTargets.UnorderedItems)
                target.Deinitialize();
            clickTargets.Clear();
            embeddedSquareController.Deinitialize();
            bannerController.Deinitialize();
            interstitialController.Deinitialize();
            rewardedController.Deinitialize();
            moreGamesController.Deinitialize();
            interactiveIconsController.Deinitialize();
            AdFilter?.Deinitialize();
            AssetsDownloadManager.StopAllDownloads();
        }
        // From here GetAdUnitConfiguration returns null, so the calls without a placement report
        // no ad.
        configNode = null;
        areQueuesPrepared = false;
        initialized = false;
    }

    /// <summary>
    /// Does its work once: later calls return until Deinitialize resets the flag. A source that
    /// already reports itself initialized is left alone too.
    /// </summary>
    public void PrepareQueues()
    {
        if (WaterfallsSource is { IsInitialized: true } || areQueuesPrepared)
            return;
        // Set before the source is started, so a call that comes back here during its
        // initialization returns at once.
        areQueuesPrepared = true;
        // The source receives the lookup function, through which it can reach the controller of
        // each unit.
        WaterfallsSource?.Initialize(GetAdUnitController);
        foreach (var name in (configNode?.additionalQueues ?? []).Distinct(StringComparer.Ordinal))
            WaterfallsSource?.PrepareQueueByName(name, false);
        // The offline queue alone is requested with caching on.
        WaterfallsSource?.PrepareQueueByName(CrossPromoConfigNode.OfflineQueueName, true);
        // Optional: a source without this interface gets no more-games controller, and the rest
        // works as before.
        if (WaterfallsSource is IMoreGamesWaterfallSource moreGames)
            moreGames.AttachMoreGamesController(moreGamesController);
        StartWaterfallsRefreshLoop();
    }

    /// <summary>Every queue again: the additional ones, the units' default placements, then "offline" (kept in its file).</summary>
    public void RefreshWaterfalls()
    {
        // A refresh before PrepareQueues does nothing, since the source would not have been
        // initialized by this service.
        if (!areQueuesPrepared || WaterfallsSource is not { } source || configNode is not { } node)
            return;
        // A list keeps the order while the Contains check removes repeats. With additional queues
        // "a" and "default" and each unit on "default", the requests are "a", "default",
        // "offline".
        var names = new List<string>();
        foreach (var name in node.additionalQueues.Concat(
            [node.embeddedSquareConfiguration.defaultPlacementIdentifier, node.bannerConfiguration.defaultPlacementIdentifier,
             node.interstitialConfiguration.defaultPlacementIdentifier, node.rewardedConfiguration.defaultPlacementIdentifier,
             node.moreGamesConfiguration.defaultPlacementIdentifier, node.interactiveIconsConfiguration.defaultPlacementIdentifier]))
        {
            // The offline queue is left out here because it is requested separately below, with
            // caching on.
            if (!string.IsNullOrEmpty(name) && name != CrossPromoConfigNode.OfflineQueueName && !names.Contains(name))
                names.Add(name);
        }
        foreach (var name in names)
            source.PrepareQueueByName(name, false);
        source.PrepareQueueByName(CrossPromoConfigNode.OfflineQueueName, true);
    }

    /// <summary>The names a refresh asks for, in order (for the tester and tests).</summary>
    public bool IsRefreshLoopActive => isWaterfallRefreshLoopActive;

    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        AdUnit.MoreGames => moreGamesController,
        AdUnit.InteractiveIcon => interactiveIconsController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit)),
    };

    /// <summary>
    /// Null means there is no configuration, as before Initialize; an unknown unit throws even
    /// then.
    /// </summary>
    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit)
    {
        // Relies on these two being the lowest and highest values of the enum. A unit added
        // outside them needs this range changed as well as the switches.
        if (adUnit is < AdUnit.EmbeddedSquare or > AdUnit.InteractiveIcon)
            throw new ArgumentOutOfRangeException(nameof(adUnit));
        return configNode?.GetConfiguration(adUnit);
    }

    /// <summary>The connection is lost by the transport's flag or the device's reachability.</summary>
    public static bool IsConnectionLost => NetworkHandler.Offline || NetworkHandler.IsNetworkNotReachable;

    public bool IsAdAvailable(AdUnit adUnit) => GetAdUnitConfiguration(adUnit) is { } unit && IsAdAvailable(adUnit, unit.defaultPlacementIdentifier);

    public bool IsAdAvailable(AdUnit adUnit, string placement)
    {
        if (string.IsNullOrEmpty(placement))
            return false;
        // Must swap the placement exactly as GetAd does, or availability would describe a
        // different queue from the one that serves the ad. The more-games controller ignores the
        // name, so the swap does not affect it.
        return GetAdUnitController(adUnit).IsAdAvailableForPlacement(IsConnectionLost ? CrossPromoConfigNode.OfflineQueueName : placement);
    }

    public IAd? GetAd(AdUnit adUnit) => GetAdUnitConfiguration(adUnit) is { } unit ? GetAd(adUnit, unit.defaultPlacementIdentifier) : null;

    /// <summary>
    /// The connection is read anew at each call, so callers should still handle null after a
    /// positive IsAdAvailable.
    /// </summary>
    public IAd? GetAd(AdUnit adUnit, string placement) =>
        GetAdUnitController(adUnit).GetAdForPlacement(IsConnectionLost ? CrossPromoConfigNode.OfflineQueueName : placement);

    /// <summary>
    /// Looks at the transport's flag only, so it can be false while IsConnectionLost is true
    /// because the network is unreachable.
    /// </summary>
    public bool IsAppOffline() => NetworkHandler.Offline;

    /// <summary>
    /// Controllers that do not implement IFullscreenAdController never count as displaying.
    /// </summary>
    public bool IsFullscreenAdCurrentlyDisplayed() =>
        new[] { embeddedSquareController, bannerController, interstitialController, rewardedController, moreGamesController, interactiveIconsController }
            .Any(c => c is IFullscreenAdController { IsCurrentlyDisplayingFullscreenAd: true });

    /// <summary>
    /// Without a filter the answer is true, which also leaves the more-games page's list of
    /// installed apps empty.
    /// </summary>
    public bool CanShowAd(AdFilterArgs args) => AdFilter?.IsTargetAppNotInstalled(args) ?? true;

    /// <summary>
    /// An ad marked ignoreWhitelist skips the filter, so it can be shown for an app that is already
    /// installed.
    /// </summary>
    public bool CanShowAd(AdData adData) => adData.ignoreWhitelist || CanShowAd(new AdFilterArgs
    {
        BundleId = adData.internalIdentifier,
        NumericId = adData.internalIdentifier,
        Name = adData.name,
    });

    public async Task<string> GetAdvertisingId()
    {
        if (Core.GetService<IAdvertisingIdService>() is not { } identifiers)
            return CachedAdvertisingId;
        var info = await identifiers.GetAdvertisingIdInfoAsync();
        // The cache changes only for a supported, non-empty identifier reported without an error;
        // otherwise the caller gets the value cached before.
        if (info is { IsSupported: true, Id.Length: > 0 } && string.IsNullOrEmpty(info.ErrorMessage))
            CachedAdvertisingId = info.Id;
        return CachedAdvertisingId;
    }

    /// <summary>Consent withdrawn or unavailable: tracking carries the all-zero identifier again.</summary>
    public void ForgetAdvertisingId() => CachedAdvertisingId = ZeroAdvertisingId;

    public Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken) =>
        GetPatternSelectorDataAsync(adUnit, cancellationToken, null);

    /// <summary>
    /// Without a configuration the queue name is empty; the call then ends in null, because the
    /// queues cannot have been prepared either.
    /// </summary>
    public Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken, TimeSpan? timeout) =>
        GetPatternSelectorDataAsync(adUnit, configNode?.GetConfiguration(adUnit).defaultPlacementIdentifier ?? "", cancellationToken, timeout);

    public async Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout)
    {
        // A missing source is logged as an error, while unprepared queues below return null
        // silently because they may be switched off on purpose.
        if (WaterfallsSource is not { } source)
        {
            Log.Error("[CP] Waterfall source is not initialized.");
            return null;
        }
        // Queues never prepared (switched off): no answer will come, so the selector is not kept waiting.
        if (!areQueuesPrepared)
            return null;
        return await source.GetPatternSelectorDataAsync(adUnit, queueName, cancellationToken, timeout).ConfigureAwait(false);
    }

    /// <summary>
    /// Offers the click to one target after another and stops at the first that returns true; false
    /// means none took it. Exceptions are not caught here, so a failing target ends the loop and
    /// reaches the caller.
    /// </summary>
    public async Task<bool> ExecuteClickAsync(AdUnit adUnit, IAdInfo info)
    {
        // The copy keeps the enumeration valid if Deinitialize clears the queue while a target is
        // awaited.
        foreach (var (target, _) in clickTargets.UnorderedItems.OrderBy(t => t.Priority).ToList())
            if (await target.ExecuteClick(adUnit, info))
                return true;
        return false;
    }

    public async Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo adInfo, string appId, List<string> eventEndpoints)
    {
        // The endpoints go through the ad's tracking events when it has them, and are passed on
        // unchanged otherwise.
        foreach (var (target, _) in clickTargets.UnorderedItems.OrderBy(t => t.Priority).ToList())
            if (await target.ExecuteClick(adUnit, adInfo, appId, adInfo.TrackingEvents?.ProcessUrls(eventEndpoints) ?? eventEndpoints))
                return true;
        return false;
    }

    /// <summary>
    /// The task can be dropped because Dispatch catches and logs its own exceptions.
    /// </summary>
    public void ExecuteImpression(AdUnit adUnit, IAdInfo info, bool doAdvanceQueue) => _ = Dispatch(adUnit, info, doAdvanceQueue);

    /// <summary>
    /// Asks for the endpoint URLs to be processed; the more-games page uses the longer overload and
    /// passes false.
    /// </summary>
    public void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints) => ExecuteImpression(adInfo, impressionEndpoints, true);

    public void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls) => _ = Dispatch(adInfo, impressionEndpoints, processUrls);

    /// <summary>The impression as a task, for callers that wait for its dispatch (tests, the tester).</summary>
    public async Task Dispatch(AdUnit adUnit, IAdInfo info, bool doAdvanceQueue)
    {
        try
        {
            // The queue moves on before any target is asked, so the next ad comes up even if no
            // target accepts this impression.
            if (doAdvanceQueue)
                GetAdUnitController(adUnit).AdvanceQueue(info.PlacementIdentifier);
            // A copy, since Deinitialize may clear the list during an await.
            foreach (var target in impressionTargets.ToList())
                if (await target.ExecuteImpression(adUnit, info))
                    return;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] The impression of {0} was not sent: {1}", info.PromotedAppId, e.Message);
        }
    }

    /// <summary>
    /// Works from explicit endpoints and does not touch any queue, unlike the overload that takes a
    /// unit.
    /// </summary>
    public async Task Dispatch(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls)
    {
        try
        {
            foreach (var target in impressionTargets.ToList())
                if (await target.ExecuteImpression(adInfo, impressionEndpoints, processUrls))
                    return;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] The impression of {0} was not sent: {1}", adInfo.PromotedAppId, e.Message);
        }
    }

    public void RunNextFrame(Action action)
    {
        if (Core.Host is not { } host)
        {
            // With no host to run routines, the action runs immediately, inside the caller's own
            // call.
            action();
            return;
        }
        host.StartRoutine(NextFrame(action));
    }

    private static IEnumerator NextFrame(Action action)
    {
        // Gives control back for one frame before the action runs.
        yield return null;
        action();
    }

    private void StartWaterfallsRefreshLoop()
    {
        // Hours to seconds: 0.5 becomes 1800. A missing configuration gives 0, which the next
        // check treats as no refresh.
        var period = (configNode?.waterfallsRefreshDelayHours ?? 0f) * 3600f;
        if (isWaterfallRefreshLoopActive || period <= 0f || Core.Host is not { } host)
            return;
        // Set before the routine starts, as the loop ends at its first wake-up if the flag is
        // false.
        isWaterfallRefreshLoopActive = true;
        host.StartRoutine(RefreshLoop(period));
    }

    private IEnumerator RefreshLoop(float period)
    {
        while (true)
        {
            // The wait comes first, because PrepareQueues has just asked for the queues; the first
            // refresh falls one full period later. Real time is used, so a changed or paused time
            // scale does not delay it.
            yield return new WaitForSecondsRealtime(period);
            // Checked after the wait, since the service may have been deinitialized in the
            // meantime.
            if (!isWaterfallRefreshLoopActive)
                yield break;
            RefreshWaterfalls();
        }
    }
}
