/*
 * Chooses between one mediation provider and one house-ad provider for each request.
 * SelectProvider guards Select, which orders the two by the interval and the counters, waits a
 * limited time for remote values, then tests the revenue threshold and finally tries both in turn
 * through PrepareOrTimeout. The counters move only in OnFinished, so the interval and the maximum
 * work only if finished ads are reported there. The importer writes into the same configuration
 * object that this class reads, so remote values take effect without being copied again.
 */
using System.Globalization;

namespace Veltrane.Advertisements.Selectors;

/// <summary>
/// The maker's SDK selector: mediation with retries and house ads as its fallback, house ads first every n-th ad up to
/// a maximum, and house ads when mediation is expected to earn less than a threshold. The rules of the ad type come
/// from "VelsdkSelectorConfigNode", overridden by remote values that the importer copies in at construction.
/// </summary>
public class VelsdkSelector<T> : ISelector<T> where T : IAdResult
{
    public const string TrackingParam = "af_sub3";

    private readonly string logPreamble = "[VelsdkSelector";
    private readonly VelsdkSelectorConfigNode configNode;
    private readonly VelsdkFirebaseConfigurationImporter<T> importer = new();
    private readonly VelsdkSelectorAdUnitConfig adUnitConfig;
    /// <summary>
    /// Successful other ads since the last successful house ad; OnFinished sets it back to 0.
    /// </summary>
    private int nonCrossPromoAdCounter;
    /// <summary>
    /// Successful house ads of this selector; it only grows, and MaximumOpen compares it with the
    /// limit.
    /// </summary>
    private int crossPromoAdCounter;
    /// <summary>
    /// Set by the first successful ad that is not a house ad and never cleared; it decides which
    /// tracking tag applies.
    /// </summary>
    private bool firstNonCpFired;

    public VelsdkSelector()
    {
        configNode = Core.Config?.GetConfigNode<VelsdkSelectorConfigNode>(VelsdkSelectorConfigNode.ConfigKey) ?? new VelsdkSelectorConfigNode();
        if (configNode.importFirebaseConfig)
            importer.ImportConfig(configNode);
        var unit = typeof(T) == typeof(IInterstitialAdResult) ? "Interstitial" : typeof(T) == typeof(IRewardedAdResult) ? "Rewarded" : typeof(T) == typeof(IBannerAdResult) ? "Banner" : null;
        if (unit is not null)
            logPreamble += ":" + unit + "]";
        // A private configuration keeps its defaults: no remote value reaches it.
        adUnitConfig = configNode.ForResultType(typeof(T)) ?? new VelsdkSelectorAdUnitConfig();
    }

    public VelsdkSelectorAdUnitConfig AdUnitConfig => adUnitConfig;

    public VelsdkFirebaseConfigurationImporter<T> Importer => importer;

    public int NonCrossPromoAdCounter => nonCrossPromoAdCounter;

    public int CrossPromoAdCounter => crossPromoAdCounter;

    public static string TimeSinceStartup =>
        string.Format(CultureInfo.InvariantCulture, "Time since startup {0:F3}s", Runtime.Engine.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0f);

    /// <summary>
    /// A null or empty list answers null without any preparation.
    /// </summary>
    public async Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        if (providers is null || providers.Count == 0)
            return null;
        try
        {
            return await Select(providers, placement, immediate, cancellationToken);
        }
        catch (Exception)
        {
            // A failure or a cancellation answers none; the controller handles an empty answer.
            return null;
        }
    }

    /// <summary>
    /// Failed and null results leave the counters alone. A success without a provider type counts
    /// as a non-house ad.
    /// </summary>
    public void OnFinished(T result)
    {
        if (result is null || !result.WasSuccess)
            return;
        if (result.ProviderType is { } type && typeof(ICrossPromoProvider).IsAssignableFrom(type))
        {
            nonCrossPromoAdCounter = 0;
            crossPromoAdCounter++;
            return;
        }
        firstNonCpFired = true;
        nonCrossPromoAdCounter++;
    }

    /// <summary>True when the provider is ready within <paramref name="ms"/> (and the service's own prepare limit); false on anything else.</summary>
    public async Task<bool> PrepareOrTimeout(IAdUnitProvider<T>? provider, string placement, int ms, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested || provider is null)
            return false;
        try
        {
            var preparing = AdvertisementsExtensions.PrepareAsync(provider, placement, cancellationToken);
            // Negative limits become 0, since a delay of -1 ms would mean waiting forever.
            var delay = Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, ms)), Platform.EngineBinding.Clock, cancellationToken);
            // WhenAny does not throw when the preparation fails; the status test below turns that
            // into false. A timeout does not cancel the preparation, so a later attempt may find
            // the provider ready.
            var first = await Task.WhenAny(preparing, delay);
            _ = delay.Exception;
            return first == preparing && preparing.IsCompletedSuccessfully && provider.IsReady;
        }
        catch (Exception e)
        {
            Log.Error(logPreamble + " Exception in PrepareOrTimeout: " + e.Message + ". " + TimeSinceStartup + ", StackTrace: " + e.StackTrace);
            return false;
        }
    }

    private async Task<IAdUnitProvider<T>?> Select(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken token)
    {
        // Bidding providers are passed over here, and only the first match of each kind is used.
        var mediation = providers.FirstOrDefault(p => p is not ICrossPromoProvider and not IBiddingProvider);
        var crossPromo = providers.FirstOrDefault(p => p is ICrossPromoProvider);
        // With just one kind present there is nothing to order: it is prepared without the
        // interval, maximum, retries or mediationTimeout.
        if (crossPromo is null)
            return mediation is null ? null : await AdvertisementsExtensions.PrepareAsync(mediation, placement, token);
        if (mediation is null)
            return await AdvertisementsExtensions.PrepareAsync(crossPromo, placement, token);
        var config = adUnitConfig;
        if (config.cpAdInterval == -1)
            for (var attempt = 0; attempt < config.retryCount; attempt++)
                if (await PrepareOrTimeout(mediation, placement, config.mediationTimeout, token))
                    return mediation;
        // Interval 1 answers with the house ad regardless of counters and maximum.
        if (config.cpAdInterval == 1)
            return await AdvertisementsExtensions.PrepareAsync(crossPromo, placement, token);

        // Interval 3 needs a counter of at least 2: two other ads, then a house ad. Interval -2
        // needs at least -3, which the counter always meets, so only the maximum limits it.
        var crossPromoFirst = config.cpAdInterval is not -1 and not 0 && (config.CrossPromoPossibleFirst || firstNonCpFired)
            && nonCrossPromoAdCounter >= config.cpAdInterval - 1 && MaximumOpen(config);
        var (selected, fallback) = crossPromoFirst ? (crossPromo, mediation) : (mediation, crossPromo);
        var noFillOnly = config.cpAdInterval == 0;
        // Called before the wait below, so preparation can use that time.
        selected.Prepare(placement);
        var clock = Runtime.Engine.Current.Time;
        var waitStart = clock.RealtimeSinceStartup;
        // Ends on cancellation, when the import finishes, or after the limit, by default 10000 /
        // 1000 = 10 seconds. Yielding each frame lets the main thread apply the values.
        while (!token.IsCancellationRequested && importer.IsWaitingForFirebaseConfig && clock.RealtimeSinceStartup - waitStart < configNode.firebaseConfigWaitTimeoutMs / 1000f)
            await AdTasks.NextFrame();

        // Values that arrived during the wait count for the tests below, but the order of the two
        // providers is already settled.
        config = adUnitConfig;
        if (config.cpAdInterval == -1)
            return await RetryMediationLoop(selected, placement, config, token);
        // The threshold is per thousand impressions: an expected 0.004 gives 4, so a threshold of
        // 5 prefers the house ad. If that is not ready in time, the normal order goes on. The
        // maximum is not consulted here.
        if (ReferenceEquals(selected, mediation) && config.revenueThreshold > mediation.ExpectedRevenue * 1000.0
            && await PrepareOrTimeout(fallback, placement, config.mediationTimeout, token))
        {
            if (fallback is ICrossPromoProvider house)
                house.AddTrackingParameter(TrackingParam, "ecpm-fill");
            return fallback;
        }
        AddCpTrackingParameters(selected, fallback, noFillOnly);
        // Answers whichever is ready now, the selected one first; if neither is, the timed
        // attempts follow.
        if (immediate)
        {
            if (selected.IsReady)
                return selected;
            if (fallback.IsReady)
                return fallback;
        }
        // Each attempt may wait for both providers. With the defaults the longest run is 3 × (15 +
        // 15 + 0.1) = 90.3 seconds, then null.
        for (var attempt = 0; attempt < config.retryCount && !token.IsCancellationRequested; attempt++)
        {
            if (await PrepareOrTimeout(selected, placement, config.mediationTimeout, token))
            {
                // A capped placement yields to the fallback, but the capped provider is still
                // answered when the fallback is not ready.
                if (selected is IPlacementCap cap && cap.IsCapped(placement))
                    return await PrepareOrTimeout(fallback, placement, config.mediationTimeout, token) ? fallback : selected;
                return selected;
            }
            // A house-ad fallback whose maximum is used up is skipped.
            if ((MaximumOpen(config) || ReferenceEquals(fallback, mediation)) && await PrepareOrTimeout(fallback, placement, config.mediationTimeout, token))
                return fallback;
            // A cancellation during the pause is swallowed; the loop condition then ends the
            // attempts and the answer is null.
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(configNode.waitBeforeRetry), Platform.EngineBinding.Clock, token);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return null;
    }

    /// <summary>
    /// Never turns to the fallback. After the last failed attempt it answers the selected provider
    /// even though it is not ready; null comes only from a cancellation seen before an attempt.
    /// </summary>
    private async Task<IAdUnitProvider<T>?> RetryMediationLoop(IAdUnitProvider<T> selected, string placement, VelsdkSelectorAdUnitConfig config, CancellationToken token)
    {
        for (var attempt = 0; attempt < config.retryCount; attempt++)
        {
            if (token.IsCancellationRequested)
                return null;
            if (await PrepareOrTimeout(selected, placement, config.mediationTimeout, token))
                return selected;
        }
        return selected;
    }

    /// <summary>
    /// With a maximum of 2, counts 0 and 1 are open and 2 is closed; a maximum below 1 sets no
    /// limit.
    /// </summary>
    private bool MaximumOpen(VelsdkSelectorAdUnitConfig config) => config.crossPromoMaxNumber < 1 || crossPromoAdCounter < config.crossPromoMaxNumber;

    /// <summary>Tags the house ad before it is known which of the two will be answered.</summary>
    private void AddCpTrackingParameters(IAdUnitProvider<T> selected, IAdUnitProvider<T> fallback, bool noFillOnly)
    {
        if (adUnitConfig.CrossPromoPossibleFirst && !firstNonCpFired && selected is ICrossPromoProvider first)
        {
            first.AddTrackingParameter(TrackingParam, "pre-fill");
            return;
        }
        // Interval 0 earns "no-fill" only after a first other ad has succeeded; before that its
        // house ad is tagged "internal-fill".
        if (firstNonCpFired && noFillOnly && fallback is ICrossPromoProvider noFill)
        {
            noFill.AddTrackingParameter(TrackingParam, "no-fill");
            return;
        }
        (selected as ICrossPromoProvider)?.AddTrackingParameter(TrackingParam, "internal-fill");
        (fallback as ICrossPromoProvider)?.AddTrackingParameter(TrackingParam, "internal-fill");
    }
}
