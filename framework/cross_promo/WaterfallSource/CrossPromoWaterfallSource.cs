/*
 * Fetches house-ad queues by name and hands their entries to the ad unit controllers. Initialize
 * reads the configuration and the consent status; requests then pass through
 * RequestQueueWhenAllowed, which sends them or parks the name in pendingQueues until
 * QueryServiceForAds drains it. QueryForAdUnitsQueue sends the query and takes the answer from the
 * server or the cached file, and ProcessQueueResponse stores it in lastResponses before filling
 * the controllers. GetPatternSelectorDataAsync polls that same dictionary. The three collections
 * each have their own lock, because the selector may be asked from any thread.
 */
using Veltrane.Serialization.Json;
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Veltrane.AdvertisingId;
using Veltrane.AppMetadata;
using Veltrane.Consent;
using Veltrane.Platform;
using Veltrane.Utility;
using static Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSourceUtils;

namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>
/// The default waterfall source: asks the house-ad server for the queue of a placement, keeps the last answer per
/// queue, keeps the "offline" answer in a file for play without a connection, turns the items into entries of the
/// units' controllers and answers the pattern selector's parameters. Every request but "offline" waits until the
/// advertising-identifier consent is decided; the device's identifier goes out only while it is granted.
/// </summary>
public partial class CrossPromoWaterfallSource : IWaterfallsSource, IMoreGamesWaterfallSource
{
    public const string LogPreamble = "[CPWaterfallSource]";
    public const string OfflineQueueName = "offline";
    public const string DefaultUtm = "nembrik_crosspromo";
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>The file of a cached queue answer in the persistent folder.</summary>
    public static string CachedResponseFileName(string queueName) => "cross-promo-" + queueName + "-cached-response.json";

    /// <summary>The last raw answer text per queue name, for the whole process.</summary>
    public static readonly ConcurrentDictionary<string, string> CachedWaterfallsResponsesDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Static, so an unsafe name is reported once per process and not on each request.
    /// </summary>
    private static readonly HashSet<string> reportedUnsafeNames = new(StringComparer.Ordinal);

    private CrossPromoWaterfallSourceConfigNode? configNode;
    private string advertisingId = ZeroAdvertisingId;
    private string? idfv;
    private string appId = "";
    private ConsentStatus lastConsentStatus;
    private bool isFirstConsentCallback = true;
    private MoreGamesWaterfallSource? moreGamesWaterfallSource;
    private readonly object responsesLock = new();
    /// <summary>
    /// A key that is present with a null value means that an answer came but parsed to nothing; a
    /// missing key means that no answer has been kept yet. The selector's polling depends on this
    /// difference.
    /// </summary>
    private Dictionary<string, CrossPromoWaterfallResponse?> lastResponses = new(StringComparer.Ordinal);
    private readonly object requestedQueuesLock = new();
    /// <summary>
    /// Names whose request has been started, whether or not an answer came; the selector looks here
    /// to avoid asking again.
    /// </summary>
    private readonly HashSet<string> requestedQueues = new(StringComparer.Ordinal);
    private readonly object pendingQueuesLock = new();
    private readonly HashSet<string> pendingQueues = new(StringComparer.Ordinal);
    /// <summary>
    /// True until consent is decided. Volatile because the selector's path may read it on another
    /// thread than the one that sets it.
    /// </summary>
    private volatile bool shouldDeferNonOfflineQueueRequests = true;
    private IConsentService? consentService;

    public Func<AdUnit, IAdUnitController?>? GetAdController { get; private set; }

    public bool IsInitialized { get; private set; }

    public string AdvertisingId => advertisingId;

    /// <summary>The queues asked for while consent was undecided (a copy).</summary>
    public IReadOnlyCollection<string> PendingQueues
    {
        get { lock (pendingQueuesLock) return pendingQueues.ToList(); }
    }

    public MoreGamesWaterfallSource? MoreGames => moreGamesWaterfallSource;

    /// <summary>
    /// Dots and path separators are outside the set, so a name such as "../x" fails and cannot lead
    /// a cached file out of its folder.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeQueueName();

    /// <summary>Only such names become file names.</summary>
    public static bool IsSafeQueueName(string? name) => name is not null && SafeQueueName().IsMatch(name);

    /// <summary>
    /// configNode and appId have to be in place before the consent status is processed, because
    /// that step may send requests at once.
    /// </summary>
    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        moreGamesWaterfallSource = new MoreGamesWaterfallSource();
        GetAdController = getAdController;
        configNode = ReadNode();
        var metadata = Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier;
        appId = !string.IsNullOrEmpty(metadata) ? metadata : EngineBinding.IsBound ? EngineBinding.Engine.Device.ApplicationIdentifier : "";
        idfv = null;
        // Makes the next status count even if it equals the one remembered from an earlier run.
        isFirstConsentCallback = true;
        var consent = Core.GetService<IConsentService>();
        var identifiers = Core.GetService<IAdvertisingIdService>();
        if (consent is null || identifiers is null)
        {
            // With either service missing there is no decision to wait for, so nothing is deferred
            // and the queues are requested straight away.
            shouldDeferNonOfflineQueueRequests = false;
            _ = GetIdfaAndRequestAds();
            return;
        }
        _ = identifiers.GetAdvertisingIdInfoAsync();
        ProcessConsentStatus(CurrentStatus(consent));
        // Deinitialize keeps the subscription, so initializing again with the same service must
        // not add the handler a second time.
        if (!ReferenceEquals(consentService, consent))
        {
            if (consentService is not null)
                consentService.ConsentChanged -= OnConsentChanged;
            consentService = consent;
            consent.ConsentChanged += OnConsentChanged;
        }
    }

    /// <summary>
    /// Forgets answers and names and returns to the deferring state, so the next Initialize starts
    /// over. The process-wide CachedWaterfallsResponsesDict is not cleared.
    /// </summary>
    public void Deinitialize()
    {
        GetAdController = null;
        configNode = null;
        lock (responsesLock)
            lastResponses = new Dictionary<string, CrossPromoWaterfallResponse?>(StringComparer.Ordinal);
        lock (requestedQueuesLock)
            requestedQueues.Clear();
        lock (pendingQueuesLock)
            pendingQueues.Clear();
        shouldDeferNonOfflineQueueRequests = true;
    }

    public void PrepareQueueByName(string queueName, bool cache) => RequestQueueWhenAllowed(queueName, cache);

    /// <summary>
    /// Needs Initialize first: until then there is no more-games source and the call does nothing.
    /// Each Initialize creates a new source, so the controller has to be attached again afterwards.
    /// </summary>
    public void AttachMoreGamesController(IMoreGamesController controller) => moreGamesWaterfallSource?.AttachController(controller);

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    /// <summary>The install signature of the other platform; never requested here.</summary>
    public Task<IAdSignature> GetInstallSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        GetSkAdNetworkSignatureAsync(promotedAppId, adUnit, fidelityType);

    /// <summary>
    /// Waits for the answer of a queue by looking every 100 ms, for 30 seconds unless a timeout is
    /// given. Running out of time and cancellation by the caller both end in null, not in an
    /// exception. A request that brings no answer is therefore noticed only when the time is up.
    /// </summary>
    public async Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null)
    {
        var node = configNode;
        if (string.IsNullOrEmpty(queueName) || node is { QueriesAnyUnit: false })
            return null;
        bool requested;
        lock (requestedQueuesLock)
            requested = requestedQueues.Contains(queueName);
        // While consent is undecided this only parks the name, and the wait below then includes
        // the time until the decision.
        if (!requested)
            RequestQueueWhenAllowedFromAnyThread(queueName);
        var clock = EngineBinding.Clock;
        // The limit and the delay run on the same engine clock, so they stay in step with each
        // other.
        using var limit = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(30), clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, cancellationToken);
        try
        {
            while (true)
            {
                CrossPromoWaterfallResponse? response;
                bool known;
                lock (responsesLock)
                    known = lastResponses.TryGetValue(queueName, out response);
                // Looked up before the cancellation check, so an answer already kept is returned
                // even to a cancelled caller.
                if (known)
                    return response is null ? null : GetQueueForAdUnit(response, adUnit)?.selectorData;
                linked.Token.ThrowIfCancellationRequested();
                await Task.Delay(TimeSpan.FromMilliseconds(100), clock, linked.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>The last parsed answer of a queue, or null.</summary>
    public CrossPromoWaterfallResponse? GetLastResponse(string queueName)
    {
        lock (responsesLock)
            return lastResponses.GetValueOrDefault(queueName);
    }

    internal void ProcessConsentStatus(ConsentStatus status)
    {
        // A repeated status is ignored, which spares a second round of requests when the event
        // fires without a real change.
        if (status == lastConsentStatus && !isFirstConsentCallback)
            return;
        isFirstConsentCallback = false;
        lastConsentStatus = status;
        // Must be set before the requests below, or RequestQueueWhenAllowed would park the same
        // names again. An Unknown status matches no case, so nothing is requested.
        shouldDeferNonOfflineQueueRequests = status == ConsentStatus.Unknown;
        switch (status)
        {
            case ConsentStatus.Granted:
                _ = GetIdfaAndRequestAds();
                break;
            case ConsentStatus.Denied:
            case ConsentStatus.Unavailable:
                // Reset before QueryServiceForAds, because the queries copy the field when they
                // are built.
                advertisingId = ZeroAdvertisingId;
                // Withdrawn consent: tracking stops carrying the identifier it held.
                Core.GetService<CrossPromoService>()?.ForgetAdvertisingId();
                QueryServiceForAds();
                break;
        }
    }

    private void OnConsentChanged(ConsentType type)
    {
        if (type != ConsentType.AdvertisingIdentifier || consentService is null)
            return;
        ProcessConsentStatus(CurrentStatus(consentService));
    }

    /// <summary>
    /// The cast to a nullable status lets an empty consent list give null and so Unknown; without
    /// it, the enum's default value would be returned.
    /// </summary>
    private static ConsentStatus CurrentStatus(IConsentService consent) =>
        consent.GetConsents(ConsentType.AdvertisingIdentifier).Select(c => (ConsentStatus?)c.Status).FirstOrDefault() ?? ConsentStatus.Unknown;

    /// <summary>
    /// Started without being awaited, so failures have to be caught and logged here. After a
    /// failure no queue is requested and the parked names stay parked.
    /// </summary>
    private async Task GetIdfaAndRequestAds()
    {
        await new MainThreadSwitch();
        try
        {
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            advertisingId = await service.GetAdvertisingId();
            QueryServiceForAds();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Error fetching Advertising Identifier. {1}.", LogPreamble, e);
        }
    }

    private void QueryServiceForAds()
    {
        if (string.IsNullOrEmpty(appId))
            return;
        HashSet<string> names;
        // The names are copied and cleared before the loop, because RequestQueueWhenAllowed turns
        // away any name that is still pending.
        lock (pendingQueuesLock)
        {
            names = new HashSet<string>(pendingQueues, StringComparer.Ordinal);
            pendingQueues.Clear();
        }
        // The set merges duplicates: if the default placement was already pending, it is still
        // requested once.
        if (configNode is { QueriesAnyUnit: true })
            names.Add(AdUnitConfiguration.DefaultPlacementIdentifier);
        foreach (var name in names)
            RequestQueueWhenAllowed(name, false);
        if (configNode is { queryForMoreGames: true })
            moreGamesWaterfallSource?.QueryForMoreGames(appId, advertisingId, idfv);
    }

    private void RequestQueueWhenAllowedFromAnyThread(string queueName)
    {
        // Without an engine there is no main thread to post to, so the call is made directly.
        if (!EngineBinding.IsBound || EngineBinding.Engine.MainThread.IsMainThread)
            RequestQueueWhenAllowed(queueName, false);
        else
            EngineBinding.Engine.MainThread.Post(_ => RequestQueueWhenAllowed(queueName, false), null);
    }

    private void RequestQueueWhenAllowed(string queueName, bool cache)
    {
        if (string.IsNullOrEmpty(queueName))
            return;
        // The offline queue skips both the unit check and the consent wait. Before the first grant
        // its query carries ZeroAdvertisingId, as the field has not been changed yet.
        if (!string.Equals(queueName, OfflineQueueName, StringComparison.Ordinal))
        {
            if (configNode is { QueriesAnyUnit: false })
                return;
            if (shouldDeferNonOfflineQueueRequests)
            {
                // Only the name is kept, so when the queue is sent later by QueryServiceForAds its
                // cache argument is false.
                lock (pendingQueuesLock)
                    pendingQueues.Add(queueName);
                return;
            }
            // Consent is decided, but the identifier may still be on its way. QueryServiceForAds
            // will send this pending name afterwards, so sending it now would request the queue
            // twice.
            lock (pendingQueuesLock)
                if (pendingQueues.Contains(queueName))
                    return;
        }
        _ = QueryForAdUnitsQueue(GetQuery(queueName), cache);
    }

    /// <summary>
    /// Returns null when there is no configuration or no supported unit, and QueryForAdUnitsQueue
    /// then sends nothing. It needs a bound engine for the device data. The identifier is the one
    /// held at this moment; a later consent change does not alter a query already built.
    /// </summary>
    private CrossPromoWaterfallQuery? GetQuery(string queueName)
    {
        if (configNode is not { } node || node.GetSupportedAdUnits() is not { Count: > 0 } units)
            return null;
        var device = EngineBinding.Engine.Device;
        var region = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName;
        return new CrossPromoWaterfallQuery
        {
            productId = appId,
            queueName = queueName,
            idfa = advertisingId,
            idfv = idfv,
            gaid = advertisingId,
            userCountry = region,
            userRegion = region,
            resolution = new CrossPromoScreenResolution { width = device.ScreenWidth, height = device.ScreenHeight },
            osType = GetPlatformID(node),
            osVersion = device.OperatingSystem,
            deviceMemory = 0,
            userAgent = null,
            supportedClickTargets = GetSupportedClickTargets(node),
            adUnits = units,
            deviceModel = device.DeviceModel,
        };
    }

    private async Task QueryForAdUnitsQueue(CrossPromoWaterfallQuery? payload, bool cache)
    {
        if (payload is null)
            return;
        await new MainThreadSwitch();
        var queueName = payload.queueName ?? "";
        try
        {
            // Recorded before sending, so a selector that asks during the request waits for this
            // answer instead of starting another.
            lock (requestedQueuesLock)
                requestedQueues.Add(queueName);
            var node = configNode;
            // Logs which kind of identifier goes out, not the identifier itself.
            Log.InfoFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "{0} Queue '{1}' requested ({2} identifier).", LogPreamble, queueName, payload.idfa == ZeroAdvertisingId ? "zero" : "device");
            var text = await new NetworkHandler().SendJsonPostAsync(node?.ServiceUrl ?? "", node?.QueueApiRoute ?? "", payload, LogPreamble, cache);
            var fileAllowed = cache && IsSafeQueueName(queueName);
            if (cache && !fileAllowed && reportedUnsafeNames.Add(queueName))
                Log.ErrorFormat("{0} The queue name '{1}' is not a safe file name; its answer is not cached to a file.", LogPreamble, queueName);
            var path = fileAllowed ? CachedResponseFileName(queueName) : null;
            if (text is not null)
            {
                // Only a received text replaces the last good one.
                CachedWaterfallsResponsesDict[queueName] = text;
                // Parsing comes before the file is written: a text that does not parse throws to
                // the outer catch and leaves the stored file as it was.
                ProcessQueueResponse(queueName, text);
                if (path is not null && !FileUtility.WriteTextFile(path, text, TargetDirectory.PersistentDataPath))
                    Log.ErrorFormat("{0} The answer of the queue '{1}' could not be written to {2}.", LogPreamble, queueName, path);
                return;
            }
            // No text arrived. Only a caller that asked for caching under a safe name gets the
            // stored answer; for "offline" that is cross-promo-offline-cached-response.json.
            if (path is null || !FileUtility.FileExists(path, TargetDirectory.PersistentDataPath))
                return;
            var stored = FileUtility.ReadTextFile(path, TargetDirectory.PersistentDataPath);
            if (string.IsNullOrEmpty(stored))
                return;
            try
            {
                ProcessQueueResponse(queueName, stored);
                Log.InfoFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "{0} Queue '{1}' served from {2}.", LogPreamble, queueName, path);
                CachedWaterfallsResponsesDict[queueName] = stored;
            }
            catch (Exception e)
            {
                // Any exception from ProcessQueueResponse leads here. Deleting the file keeps the
                // next start without a connection from failing on the same text.
                FileUtility.DeleteFile(path, TargetDirectory.PersistentDataPath);
                Log.ErrorFormat("{0} The cached answer {1} of the queue '{2}' is damaged and was deleted: {3}", LogPreamble, path, queueName, e.Message);
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Exception occured while querying for ads. Exception: {1}.", LogPreamble, e);
        }
    }

    /// <summary>Parses an answer (a text that does not parse throws before anything is kept) and fills the controllers.</summary>
    internal void ProcessQueueResponse(string queueName, string responseText)
    {
        var response = Json.DeserializeFromString<CrossPromoWaterfallResponse>(responseText);
        // Kept even when it is null or there is no configuration, so that a polling selector stops
        // waiting.
        lock (responsesLock)
            lastResponses[queueName] = response;
        if (response is null || configNode is not { } node)
            return;
        (AdUnit Unit, bool Queried)[] units =
        [
            (AdUnit.Banner, node.queryForBanners), (AdUnit.EmbeddedSquare, node.queryForEmbeddedSquare), (AdUnit.InteractiveIcon, node.queryForInteractiveIcons),
            (AdUnit.Interstitial, node.queryForInterstitials), (AdUnit.Rewarded, node.queryForRewarded),
        ];
        foreach (var (unit, queried) in units)
        {
            // A unit that is not queried, or whose queue is missing or empty, is skipped, and its
            // controller keeps the data it already had.
            if (queried && GetQueueForAdUnit(response, unit) is { queue.Count: > 0 } queue)
                ProcessResponse(queue, unit, response.waterfallId, queueName);
        }
        IsInitialized = true;
    }

    private void ProcessResponse(CrossPromoQueue queue, AdUnit adUnit, string campaignId, string queueName)
    {
        // Without a controller the unit is logged and passed over; the other units of the answer
        // are still processed.
        if (GetAdController?.Invoke(adUnit) is not { } controller)
        {
            Log.ErrorFormat("{0} Could not communicate with Ad Controller to set waterfalls data", LogPreamble);
            return;
        }
        var entries = new List<WaterfallEntry>();
        foreach (var item in queue.queue)
        {
            try
            {
                if (ConvertToWaterfallEntry(item, adUnit, campaignId, queueName) is { } entry)
                    entries.Add(entry);
            }
            catch (Exception)
            {
                // One item the client cannot read leaves the rest of its queue.
            }
        }
        // Called even if no item could be converted, so the controller then receives an empty
        // list. Of five items, one giving null and one throwing, the other three arrive in the
        // server's order.
        controller.SetWaterfallsData(entries);
    }

    /// <summary>
    /// Falls back to a node with default settings when there is no configuration or it lacks this
    /// section, so callers get a usable node and not null.
    /// </summary>
    private static CrossPromoWaterfallSourceConfigNode? ReadNode() =>
        Core.Config?.GetDeserializedPropertyTree<CrossPromoWaterfallSourceConfigNode>(CrossPromoWaterfallSourceConfigNode.ConfigNodeKey) ?? new CrossPromoWaterfallSourceConfigNode();
}
