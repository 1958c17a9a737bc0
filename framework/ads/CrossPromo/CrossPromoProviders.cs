using Veltrane.Advertisements;
using Veltrane.Engine;

namespace Veltrane.CrossPromo.AdvertisementsProvider;

/// <summary>What the house-ad providers ask of the cross-promotion service.</summary>
public interface ICrossPromoAdSource
{
    void PrepareQueues();

    bool IsAdAvailable(AdUnit adUnit);

    bool IsAdAvailable(AdUnit adUnit, string placement);

    IAd? GetAd(AdUnit adUnit, string placement);
}

/// <summary>Where the providers find the service.</summary>
internal static class CrossPromoAdSource
{
    /// <summary>A source in place of the framework's service (tests).</summary>
    public static ICrossPromoAdSource? Override { get; set; }
}

/// <summary>The result of a more-games page.</summary>
public class MoreGamesResult(string? placement) : AdResultBase(placement), IMoreGamesAdResult;

/// <summary>
/// A house-ad source of the ad service: asks the cross-promotion service for an ad of its unit and placement, polls
/// until one is available, shows it with the selectors' tracking parameters and turns the ad's events into the
/// provider's states and result. An ad taken at prepare is the one shown while it can still be shown; an ad the
/// provider drops is let go of in its controller.
/// </summary>
public abstract class CrossPromoProviderBase<T> : StateEventBase, IAdUnitProvider<T>, ICrossPromoProvider, IOptionalProvider where T : class, IAdResult
{
    public const string OfflineFillIdentifier = "offline";

    protected static bool downloadStarted;
    protected readonly Dictionary<string, string> trackingParams = new(StringComparer.Ordinal);
    protected IAd? currentAd;
    protected int retryDelay = 500;
    protected T? currentResult;
    protected Task? waitTask;
    protected string currentPlacement = "";
    protected CancellationTokenSource? token;
    private string adPlacement = "";
    private bool adShown;

    public abstract AdUnit AdUnit { get; }

    public bool Enabled => true;

    /// <summary>The cross-promotion service of the framework, or null.</summary>
    public ICrossPromoAdSource? Service => CrossPromoAdSource.Override ?? Core.GetService<CrossPromoService>();

    public string LogPrefix => GetType().Name;

    /// <summary>A run without the cross-promotion service (a test's set of services) has no house ads to offer.</summary>
    public bool TakesPart => Service is not null;

    /// <summary>The ad held now (for the tester and tests).</summary>
    public IAd? CurrentAd => currentAd;

    /// <summary>The running wait for an ad, null when idle.</summary>
    public Task? WaitTask => waitTask;

    /// <summary>The queues were requested by a provider of this result type.</summary>
    public static bool DownloadStarted => downloadStarted;

    public T CurrentResult => currentResult ??= CreateResult(currentPlacement);

    public double ExpectedRevenue => 0;

    public bool IsReady
    {
        get
        {
            if (Service is not { } service)
            {
                Log.Error("[Advertisements:CrossPromoProvider] No Cross-Promotion service found.");
                return false;
            }
            return string.IsNullOrEmpty(currentPlacement) ? service.IsAdAvailable(AdUnit) : service.IsAdAvailable(AdUnit, currentPlacement);
        }
    }

    public bool IsOfflineFill => currentAd is Banner or Interstitial or Rewarded && currentAd.DisplayedAdInfo.PlacementIdentifier == OfflineFillIdentifier;

    /// <summary>Forgets that the queues were requested (a new process, in tests).</summary>
    public static void ResetForProcess() => downloadStarted = false;

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public void AddTrackingParameter(string key, string value) => trackingParams[key] = value;

    public void Prepare(string placement)
    {
        if (Service is not { } service)
        {
            Log.Error("[" + LogPrefix + ":Prepare] No cross promo service sound, aborting");
            return;
        }
        if (!downloadStarted)
        {
            downloadStarted = true;
            service.PrepareQueues();
        }
        if (State == AdState.PreInitialization)
            SetState(AdState.Preparing);
        currentPlacement = placement;
        if (IsReady)
        {
            if (!HoldsUsableAd(placement))
                TakeAd();
            SetState(currentAd is not null ? AdState.Ready : AdState.PrepareFailed);
            return;
        }
        if (token is null)
        {
            token = new CancellationTokenSource();
            var source = token;
            Core.WillDeinitialize += () => source.Cancel();
            try
            {
                if (Core.Host is { } host)
                    host.ApplicationQuit += () => source.Cancel();
            }
            catch (InvalidOperationException)
            {
                // No host object yet: the framework's stop still ends the wait.
            }
        }
        if (waitTask is null || waitTask.IsCompleted)
            waitTask = AdTasks.Start(() => Wait(token.Token));
    }

    public virtual void Show(string placement)
    {
        currentPlacement = placement;
        currentResult = null;
        if (!HoldsUsableAd(placement))
            TakeAd();
        if (!string.IsNullOrEmpty(placement))
            CurrentResult.Placement = placement;
        if (currentAd is not { } ad)
        {
            Log.Error("[" + LogPrefix + ":" + GetType().Name + ":Show] No ad to show");
            SetState(AdState.ShowFailed);
            return;
        }
        SetState(AdState.WillShow);
        foreach (var (key, value) in trackingParams)
            ad.AddTrackingParam(key, value);
        trackingParams.Clear();
        adShown = true;
        ad.Show();
    }

    protected abstract T CreateResult(string placement);

    protected virtual void OnHiddenHandler()
    {
        CurrentResult.WasSuccess = true;
        Unsubscribe();
        currentAd = null;
        SetState(AdState.Finished);
    }

    protected virtual void OnAdShownHandler()
    {
        CurrentResult.WasSuccess = true;
        SetState(AdState.Showing);
    }

    private void OnShowFailedHandler()
    {
        CurrentResult.WasSuccess = false;
        CurrentResult.ErrorDescription = "[" + LogPrefix + "] Failed to show Ad";
        Unsubscribe();
        SetState(AdState.ShowFailed);
        currentResult = null;
    }

    private void OnClickedHandler()
    {
        CurrentResult.WasClicked = true;
        SetState(AdState.Clicked);
    }

    /// <summary>The ad held was taken for this placement and has not been shown: it is shown rather than a new one.</summary>
    private bool HoldsUsableAd(string placement) =>
        currentAd is WebViewAd { IsDestroyed: false } && !adShown && adPlacement == placement;

    protected void TakeAd()
    {
        var previous = currentAd;
        Unsubscribe();
        currentAd = Service?.GetAd(AdUnit, currentPlacement);
        adPlacement = currentPlacement;
        adShown = false;
        // An ad dropped before its show is let go of, so its controller does not keep it.
        if (previous is WebViewAd { IsDestroyed: false } dropped && !ReferenceEquals(previous, currentAd))
            dropped.Discard();
        if (currentAd is not { } ad)
            return;
        ad.Shown += OnAdShownHandler;
        ad.ShowFailed += OnShowFailedHandler;
        ad.Clicked += OnClickedHandler;
        ad.Hidden += OnHiddenHandler;
    }

    private void Unsubscribe()
    {
        if (currentAd is not { } ad)
            return;
        ad.Shown -= OnAdShownHandler;
        ad.ShowFailed -= OnShowFailedHandler;
        ad.Clicked -= OnClickedHandler;
        ad.Hidden -= OnHiddenHandler;
    }

    private async Task Wait(CancellationToken cancel)
    {
        try
        {
            while (!Core.IsInitialized && !cancel.IsCancellationRequested)
                await AdTasks.Delay(20);
            SetState(AdState.Preparing);
            while (!IsReady && !cancel.IsCancellationRequested)
                await AdTasks.Delay(retryDelay);
            if (!cancel.IsCancellationRequested && currentAd is null)
            {
                TakeAd();
                SetState(currentAd is not null ? AdState.Ready : AdState.PrepareFailed);
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}] exception: {2}", LogPrefix, "StartWaitTask", e);
        }
        finally
        {
            waitTask = null;
        }
    }
}

/// <summary>House-ad banners: a show reports the banner showing at once; a hide asked for before it is shown waits for the show.</summary>
public class CrossPromoBannerProvider : CrossPromoProviderBase<IBannerAdResult>, IHideableAdProvider, IDestroyableAdProvider
{
    protected bool hideRequested;

    public override AdUnit AdUnit => AdUnit.Banner;

    public override void Show(string placement)
    {
        base.Show(placement);
        // Without an ad the show has failed; the banner loop counts it as a failed cycle.
        if (State == AdState.ShowFailed)
            return;
        CurrentResult.WasSuccess = true;
        hideRequested = false;
        SetState(AdState.Showing);
    }

    public void Hide()
    {
        currentAd?.Hide();
        hideRequested = true;
    }

    public void Destroy() => currentAd?.Destroy();

    protected override IBannerAdResult CreateResult(string placement) => new BannerAdResult(placement) { ProviderType = GetType() };

    protected override void OnAdShownHandler()
    {
        base.OnAdShownHandler();
        if (hideRequested)
            Hide();
    }
}

/// <summary>House-ad interstitials.</summary>
public class CrossPromoInterstitialProvider : CrossPromoProviderBase<IInterstitialAdResult>
{
    public override AdUnit AdUnit => AdUnit.Interstitial;

    protected override IInterstitialAdResult CreateResult(string placement) => new InterstitialAdResult(placement) { ProviderType = GetType() };
}

/// <summary>House-ad rewarded videos: the reward is what the ad reports when it hides.</summary>
public class CrossPromoRewardedProvider : CrossPromoProviderBase<IRewardedAdResult>
{
    public override AdUnit AdUnit => AdUnit.Rewarded;

    protected override IRewardedAdResult CreateResult(string placement) => new RewardedAdResult(placement) { ProviderType = GetType() };

    protected override void OnHiddenHandler()
    {
        if (currentAd is Rewarded rewarded)
            CurrentResult.WasRewarded = rewarded.GrantReward;
        base.OnHiddenHandler();
    }
}

/// <summary>The more-games page; it cannot be hidden.</summary>
public class CrossPromoMoreGamesProvider : CrossPromoProviderBase<IMoreGamesAdResult>
{
    public override AdUnit AdUnit => AdUnit.MoreGames;

    protected override IMoreGamesAdResult CreateResult(string placement) => new MoreGamesResult(placement) { ProviderType = GetType() };
}
