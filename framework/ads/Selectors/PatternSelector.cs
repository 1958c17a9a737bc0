/*
 * Chooses which provider serves the next ad of one unit and remembers enough to account for it
 * afterwards. SelectProvider sorts the list into roles, waits for the parameters, takes a
 * candidate from a pattern or the revenue rule, and swaps it for a fallback if it is not ready.
 * The reason, the missed-impression report and the chosen provider stay in fields, which
 * OnFinished reads once the ad has ended. Each selection overwrites those fields, so run one
 * selection at a time per instance and call OnFinished before the next.
 */
using Veltrane.Advertisements.Selectors.PatternSelector;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.Advertisements.Selectors;

/// <summary>
/// The default selector of the banner, interstitial and rewarded units. It sorts the providers into mediation,
/// house ads and bidding and picks one by the default letter pattern, the payer pattern or the revenue rule; a picked
/// provider that does not become ready in time is replaced by whichever becomes ready first, mediation keeping a
/// grace period up to the time limit. House ads are tagged with the reason they were chosen, and an impression
/// mediation missed is reported when the house ad that took it has been shown. Only a successful ad moves a pattern.
/// </summary>
public class PatternSelector<T> : PatternSelectorBase, ISelector<T> where T : IAdResult
{
    public const string TrackingParam = "af_sub3";
    public const string BidCurrency = "USD";

    private TimeTracker? timeTracker;
    private IAdUnitProvider<T>? mediationProvider;
    private IAdUnitProvider<T>? crossPromoProvider;
    private IAdUnitProvider<T>? biddingProvider;
    private SelectionReason selectionReason;
    /// <summary>
    /// Set by the first successful ad that is no house ad and not cleared afterwards; it turns the
    /// fallback reason from PreFill into NoFill.
    /// </summary>
    private bool firstNonCpFired;
    private MissedImpressionReport? missedMediationReport;
    private IAdUnitProvider<T>? lastSelectedProvider;
    /// <summary>
    /// Kept with the token for the fallback helpers, which start preparations without receiving
    /// either as an argument.
    /// </summary>
    private string placement = "";
    private CancellationToken token;

    public PatternSelector() => PrepareAdUnit<T>();

    public PatternSelector(IPatternParameterProvider settings)
    {
        parameters = settings;
        PrepareAdUnit<T>();
    }

    public SelectionReason SelectionReason => selectionReason;

    public MissedImpressionReport? MissedMediationReport => missedMediationReport;

    public IAdUnitProvider<T>? LastSelectedProvider => lastSelectedProvider;

    public bool FirstNonCpFired => firstNonCpFired;

    /// <summary>Why the last selection fell back to another role than its pattern letter named, for the tester; empty when it did not.</summary>
    public string LastDiagnostic { get; private set; } = "";

    public async Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        // Returns before any field is touched, so the previous selection's provider, reason and
        // report stay as they were.
        if (providers is null || providers.Count == 0)
            return null;
        // Marks that no rule has given a reason yet. It survives when the revenue rule accepts
        // mediation or bidding, or when there is no house ad, and the tagging below is then
        // skipped.
        if (!immediate)
            selectionReason = SelectionReason.CrossPromoNotSelected;
        lastSelectedProvider = await SelectProviderInternal(providers, placement, immediate, cancellationToken);
        if (selectionReason != SelectionReason.CrossPromoNotSelected)
        {
            // Runs after the reason is final, because the tag is made from it. A pattern sets a
            // reason for mediation too, so both calls check for a house ad themselves.
            AddTrackingParamIfCrossPromo(lastSelectedProvider);
            CheckMissedImpressionReport(lastSelectedProvider);
        }
        return lastSelectedProvider;
    }

    public void OnFinished(T result)
    {
        // A failed ad leaves the pattern where it is, so the same letter is tried again next time.
        if (result is null || !result.WasSuccess)
            return;
        // Moves the player that the last pattern pick stored. With the looping default pattern
        // "cmm" the index goes 0, 1, 2, and then 3 wraps to 0.
        parameters?.CurrentPlayer?.AdvanceStep();
        parameters?.OnSuccessfulImpression();
        if (result.ProviderType is not { } providerType)
        {
            Log.ErrorFormat("[{0}:{1}] Result provider type was null", "PatternSelector", "OnFinished");
            return;
        }
        // The result carries only the provider's type, so the role is tested on the type rather
        // than on an instance.
        if (!typeof(ICrossPromoProvider).IsAssignableFrom(providerType))
        {
            firstNonCpFired = true;
            return;
        }
        if (lastSelectedProvider is ICrossPromoProvider && missedMediationReport is { } report)
        {
            // An offline fill is dropped unsent. The report is cleared either way, so a second
            // finished ad cannot send it again.
            if (!report.wasOfflineFillCp)
                parameters?.ReportSelectedProvider(report);
            missedMediationReport = null;
        }
    }

    private async Task<IAdUnitProvider<T>?> SelectProviderInternal(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        this.placement = placement;
        token = cancellationToken;
        LastDiagnostic = "";
        mediationProvider = providers.FirstOrDefault(p => p is not ICrossPromoProvider and not IBiddingProvider);
        crossPromoProvider = providers.FirstOrDefault(p => p is ICrossPromoProvider);
        biddingProvider = providers.FirstOrDefault(p => p is IBiddingProvider);
        // Bidding stands in when there is no mediation. Both fields then hold the same instance,
        // which is why later steps use Distinct and ReferenceEquals to avoid preparing it twice.
        mediationProvider ??= biddingProvider;
        // Started before the configuration load, so time spent loading also counts against
        // mediation's grace period.
        timeTracker = new TimeTracker(EngineBinding.Clock);
        await EnsureConfigLoaded(cancellationToken);
        // As bidding has already stood in, null here means the list holds house ads alone; the
        // first is returned without a readiness check.
        if (mediationProvider is null)
        {
            selectionReason = SelectionReason.MisconfigurationFill;
            return crossPromoProvider;
        }
        if (crossPromoProvider is null)
            return mediationProvider;
        var settings = parameters!;
        IAdUnitProvider<T>? candidate;
        // The payer pattern comes before the revenue rule, but needs both its switch and a
        // purchase; a switch without a purchase falls through to the next rule.
        if (settings.PayerPatternOn && settings.DidUserBuySomething)
            candidate = GetFromPayerPattern();
        else if (settings.EcpmOn)
            candidate = await ResolveEcpm(mediationProvider, crossPromoProvider, biddingProvider, placement, settings.TimeoutMs, immediate, cancellationToken);
        else
            candidate = GetFromPattern();
        var answer = await EnsureProviderReadyOrUseFallback(candidate, immediate);
        if (ReferenceEquals(answer, candidate))
        {
            // The candidate itself serves, so nothing was missed; clearing drops a report left by
            // an earlier selection.
            missedMediationReport = null;
            return answer;
        }
        // Tested by type, so a bidding provider standing in for mediation produces no report.
        if (candidate is not null and not ICrossPromoProvider and not IBiddingProvider)
        {
            // Must come before the report is built, which copies the reason; otherwise it would
            // carry the NoFill or PreFill set by the fallback.
            if (crossPromoProvider is ICrossPromoProvider { IsOfflineFill: true })
                selectionReason = SelectionReason.OfflineFill;
            missedMediationReport = new MissedImpressionReport(Runtime.Engine.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0f, placement, candidate.GetType(), typeof(T).Name,
                selectionReason);
        }
        return answer;
    }

    private IAdUnitProvider<T>? GetFromPattern()
    {
        var settings = parameters!;
        // Storing the player is what lets OnFinished advance this pattern rather than the payer
        // one.
        settings.CurrentPlayer = settings.DefaultPatternPlayer;
        if (settings.CurrentPlayer is not { } player)
            return GetFallbackForMissingPatternEntry(PatternEntry.Invalid, "default pattern");
        // For the letter "b" without a bidding provider, FromEntry gives null and the fallback
        // answers with mediation and MisconfigurationFill.
        return FromEntry(player.CurrentStep, SelectionReason.PatternFill) ?? GetFallbackForMissingPatternEntry(player.CurrentStep, "default pattern");
    }

    private IAdUnitProvider<T>? GetFromPayerPattern()
    {
        var settings = parameters!;
        settings.CurrentPlayer = settings.PayerPatternPlayer;
        if (settings.CurrentPlayer is not { } player)
            return GetFallbackForMissingPatternEntry(PatternEntry.Invalid, "payer pattern");
        return FromEntry(player.CurrentStep, SelectionReason.PayerPatternFill) ?? GetFallbackForMissingPatternEntry(player.CurrentStep, "payer pattern");
    }

    private IAdUnitProvider<T>? FromEntry(PatternEntry entry, SelectionReason reason)
    {
        var provider = GetFromPatternEntry(entry);
        if (provider is not null)
            selectionReason = reason;
        return provider;
    }

    private IAdUnitProvider<T>? GetFromPatternEntry(PatternEntry entry) => entry switch
    {
        PatternEntry.Mediation => mediationProvider,
        PatternEntry.CrossPromotion => crossPromoProvider,
        PatternEntry.Bidding => biddingProvider,
        _ => null,
    };

    /// <summary>A letter whose role has no provider ("Pattern entry {0} has no available provider (...)"): mediation, else house ads, else bidding.</summary>
    private IAdUnitProvider<T>? GetFallbackForMissingPatternEntry(PatternEntry entry, string pattern)
    {
        selectionReason = SelectionReason.MisconfigurationFill;
        LastDiagnostic = string.Format("Pattern entry {0} has no available provider ({1})", entry, pattern);
        return mediationProvider ?? crossPromoProvider ?? biddingProvider;
    }

    private async Task<IAdUnitProvider<T>?> ResolveEcpm(IAdUnitProvider<T>? mediation, IAdUnitProvider<T>? crossPromo, IAdUnitProvider<T>? bidding, string placement, int timeout,
        bool immediate, CancellationToken cancellationToken)
    {
        // The floor is set ahead of the wait below, so it is in place before readiness and revenue
        // are judged.
        if (bidding is IBiddingProvider floor)
            floor.SetBidFloor((decimal)parameters!.OpenRtbBidFloor, BidCurrency);
        // Waits so that the providers can be compared on their revenue; an immediate selection
        // judges them as they stand.
        if (!immediate)
            await WaitForAllProvidersReady(new[] { mediation, crossPromo, bidding }.Distinct(), placement, timeout, cancellationToken);
        // Mediation is asked first and wins whenever it passes, even if bidding expects more. A
        // threshold of 5 per thousand means 0.005 per impression, so 0.006 passes and 0.004 does
        // not.
        if (CheckEcpmThreshold(mediation))
            return mediation;
        if (CheckEcpmThreshold(bidding))
            return bidding;
        // The house ad is returned without a readiness check here; the caller prepares it or falls
        // back.
        selectionReason = SelectionReason.EcpmFill;
        return crossPromo;
    }

    /// <summary>Ready and earning at least the threshold, which is per thousand impressions while the revenue is per impression.</summary>
    private bool CheckEcpmThreshold(IAdUnitProvider<T>? provider) =>
        provider is { IsReady: true } && provider.ExpectedRevenue >= parameters!.EcpmThreshold / 1000.0;

    private async Task<IAdUnitProvider<T>?> EnsureProviderReadyOrUseFallback(IAdUnitProvider<T>? provider, bool isImmediate)
    {
        if (provider is { IsReady: true })
            return provider;
        if (!isImmediate && provider is not null && await AdvertisementsExtensions.PrepareOrTimeout(provider, placement, parameters!.TimeoutMs, token))
            return provider;
        return await GetFallbackProvider(provider, isImmediate);
    }

    private async Task<IAdUnitProvider<T>?> GetFallbackProvider(IAdUnitProvider<T>? picked, bool isImmediate)
    {
        // Replaces whatever reason the pattern or revenue rule had set, since the pick is no
        // longer what decides.
        selectionReason = firstNonCpFired ? SelectionReason.NoFill : SelectionReason.PreFill;
        if (isImmediate)
            return GetFromReadyNow(picked);
        var settings = parameters!;
        List<IAdUnitProvider<T>> candidates;
        if (!settings.UseOpenRtbInNoFill || biddingProvider is null)
            candidates = Present(mediationProvider, biddingProvider, crossPromoProvider);
        else
        {
            // Mediation and bidding are prepared side by side, so bidding may already be done by
            // the time mediation gives up.
            var mediationTask = mediationProvider is null
                ? Task.FromResult(false)
                : AdvertisementsExtensions.PrepareOrTimeout(mediationProvider, placement, settings.TimeoutMs, token);
            if (biddingProvider is IBiddingProvider floor)
                floor.SetBidFloor((decimal)settings.OpenRtbBidFloor, BidCurrency);
            // Shares the one task when bidding also plays mediation.
            var biddingTask = ReferenceEquals(biddingProvider, mediationProvider)
                ? mediationTask
                : AdvertisementsExtensions.PrepareOrTimeout(biddingProvider, placement, settings.TimeoutMs, token);
            if (await mediationTask)
                return mediationProvider;
            // Bidding is not waited for: the completion check comes first, so reading Result
            // neither blocks nor throws. If mediation gives up after 3 s, bidding that was ready
            // at 2 s is taken, while one still running leaves the wait to the house ad.
            if (biddingTask.IsCompletedSuccessfully && biddingTask.Result)
                return biddingProvider;
            candidates = Present(crossPromoProvider);
        }
        // The pick may have become ready after its own time limit, while the others were being
        // tried.
        if (picked is { IsReady: true })
            return picked;
        await WaitForFirstReady(candidates, picked);
        // The wait names no winner. Readiness is read afresh in a fixed order, so the pick, and
        // then mediation, go before a house ad that finished sooner.
        return picked is { IsReady: true } ? picked : GetFromReadyNow(picked);
    }

    private async Task WaitForFirstReady(List<IAdUnitProvider<T>> candidates, IAdUnitProvider<T>? picked)
    {
        // Task.WhenAny throws on an empty collection.
        if (candidates.Count == 0)
            return;
        var timeout = parameters!.TimeoutMs;
        var running = candidates.Select(c => (Provider: c, Task: AdvertisementsExtensions.PrepareOrTimeout(c, placement, timeout, token))).ToList();
        var first = await Task.WhenAny(running.Select(r => r.Task));
        var firstProvider = running.First(r => r.Task == first).Provider;
        // Only a house ad that finished ahead of a different kind of pick earns mediation extra
        // time.
        if (firstProvider is not ICrossPromoProvider || picked is ICrossPromoProvider || mediationProvider is null)
            return;
        var mediation = running.FirstOrDefault(r => ReferenceEquals(r.Provider, mediationProvider));
        // When mediation is not among the candidates, FirstOrDefault gives a default tuple with a
        // null Task, which fails this pattern just as a finished task does.
        if (mediation.Task is not { IsCompleted: false } pending)
            return;
        // House ads are ready, yet mediation keeps the rest of the time limit, counted from the selection's start.
        var grace = Math.Max(0, timeout - (timeTracker?.Millis ?? 0));
        // With a limit of 5000 ms and 3200 ms used, 1800 ms remain; with 5200 ms used, the
        // difference of -200 is raised to 0 and the wait ends.
        if (grace <= 0)
            return;
        var delay = Task.Delay(TimeSpan.FromMilliseconds(grace), EngineBinding.Clock, token);
        // WhenAny does not throw when the token cancels the delay; the caller simply goes on to
        // read which provider is ready.
        await Task.WhenAny(pending, delay);
        _ = delay.Exception;
    }

    private IAdUnitProvider<T>? GetFromReadyNow(IAdUnitProvider<T>? picked)
    {
        if (picked is { IsReady: true })
            return picked;
        if (mediationProvider is { IsReady: true })
            return mediationProvider;
        // UseOpenRtbInNoFill decides whether a ready bidding provider goes before the house ad or,
        // further down, after it.
        if (biddingProvider is { IsReady: true } && parameters!.UseOpenRtbInNoFill)
            return biddingProvider;
        if (crossPromoProvider is { IsReady: true })
            return crossPromoProvider;
        if (biddingProvider is { IsReady: true })
            return biddingProvider;
        // Nothing is ready: the house ad is still returned, so the answer's IsReady can be false.
        return crossPromoProvider;
    }

    private void AddTrackingParamIfCrossPromo(IAdUnitProvider<T>? answer)
    {
        try
        {
            (answer as ICrossPromoProvider)?.AddTrackingParameter(TrackingParam, selectionReason.GetTrackingString());
        }
        catch (Exception)
        {
            // The answer stands without its tag.
        }
    }

    private void CheckMissedImpressionReport(IAdUnitProvider<T>? answer)
    {
        // A report exists for any replacement of mediation, but is completed only when a house ad
        // was the replacement.
        if (missedMediationReport is null || answer is not ICrossPromoProvider crossPromo)
            return;
        missedMediationReport.wasOfflineFillCp = crossPromo.IsOfflineFill;
        missedMediationReport.CrossPromoSelectionReason = selectionReason;
    }

    /// <summary>
    /// Drops missing roles and repeats: with bidding standing in for mediation, A, A, C becomes A,
    /// C, and A is prepared once.
    /// </summary>
    private static List<IAdUnitProvider<T>> Present(params IAdUnitProvider<T>?[] providers) =>
        providers.Where(p => p is not null).Distinct().Cast<IAdUnitProvider<T>>().ToList();
}
