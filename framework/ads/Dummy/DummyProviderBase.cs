using System.Collections;
using Runtime.Routines;
using Veltrane.Engine;

namespace Veltrane.Advertisements.Dummy;

/// <summary>
/// An emulated provider: it prepares after its configured delay, shows a test ad on screen and reports its states
/// and results as a real ad network's provider does. The routines run on the callback host in game time. The
/// stand-in outcome of "AdsStandInConfig" applies on top: failed shows, fullscreen ads closed early, no fill.
/// </summary>
public abstract class DummyProviderBase<T> : StateEventBase, IAdUnitProvider<T>, IDummyProvider, IDummyAdProvider<T> where T : class, IAdResult
{
    /// <summary>How long a canceled stand-in ad stays on screen before the player closes it, in seconds.</summary>
    public const float CanceledAfterSeconds = 1f;

    protected T? currentResult;
    protected bool isReady;
    protected IAdDisplayHandler? adDisplayHandler;
    protected DummyAdConfiguration? configuration;
    protected AdvertisementsDummyConfigNode? configNode;
    protected ICallbackHostService? host;
    protected bool prepareRunning;
    protected AdsStandInOutcome standIn;

    /// <summary>Raised on every click of the test ad.</summary>
    public event Action? Clicked;

    public EmulatedProviderType ProviderType { get; protected set; }

    public T CurrentResult => currentResult!;

    public virtual bool IsReady => isReady;

    public double ExpectedRevenue => configuration?.expectedRevenue ?? 0;

    /// <summary>The node's <c>useOnDevice</c>.</summary>
    public bool Enabled => (configNode ??= Node()).useOnDevice;

    public DummyAdConfiguration? Configuration => configuration;

    /// <summary>The test ad on screen, once made.</summary>
    public IAdDisplayHandler? Display => adDisplayHandler;

    /// <summary>Fullscreen test ads close early in the "canceled" stand-in outcome; banners do not.</summary>
    protected virtual bool IsFullscreen => true;

    protected bool HasAds => configuration is { hasAds: true } && standIn != AdsStandInOutcome.NoFill;

    protected bool ShowSucceeds => configuration is { showSuccessfully: true } && standIn != AdsStandInOutcome.Failed;

    public virtual void Initialize()
    {
        host = Core.Host ?? Core.GetService<ICallbackHostService>();
        configNode = Node();
        ProviderType = this is ICrossPromoProvider ? EmulatedProviderType.CrossPromotion : this is IBiddingProvider ? EmulatedProviderType.OpenRtb : EmulatedProviderType.Mediation;
        configuration = configNode.GetAdConfig<T>(ProviderType);
        standIn = AdsStandInConfig.Current;
        isReady = false;
        SetState(AdState.Default);
    }

    public virtual void Deinitialize() => adDisplayHandler?.Deinitialize();

    public virtual void Prepare(string placement)
    {
        if (IsReady || prepareRunning)
            return;
        host?.StartRoutine(PrepareRoutine());
    }

    public virtual void Show(string placement)
    {
        CheckDisplayHandler();
        if (adDisplayHandler is { IsShowing: true })
            return;
        currentResult = CreateResult(placement);
        currentResult.Placement = placement;
        if (!IsReady || adDisplayHandler is null)
        {
            currentResult.WasSuccess = false;
            currentResult.ErrorDescription = "Was not ready when showing";
            SetState(AdState.Finished);
            return;
        }
        host?.StartRoutine(ShowRoutine(placement));
    }

    public void SetConfiguration(DummyAdConfiguration config)
    {
        configuration = config;
        adDisplayHandler?.SetConfig(config);
    }

    public void SetFailPrepare(bool prepareFail)
    {
        if (configuration is not null)
            configuration.hasAds = !prepareFail;
    }

    public void SetShowWillSucceed(bool showSuccess)
    {
        if (configuration is not null)
            configuration.showSuccessfully = showSuccess;
    }

    public void SetShowWillFail(bool showFailed) => SetShowWillSucceed(!showFailed);

    public void Reset()
    {
        isReady = false;
        SetState(AdState.Default);
    }

    protected abstract T CreateResult(string placement);

    /// <summary>Makes the test ad once and attaches to its callbacks.</summary>
    protected virtual void CheckDisplayHandler()
    {
        if (adDisplayHandler is not null)
            return;
        adDisplayHandler = CreateDisplay();
        if (adDisplayHandler is null)
            return;
        adDisplayHandler.Shown += () =>
        {
            SetState(AdState.Showing);
            if (currentResult is not null)
                currentResult.WasSuccess = true;
        };
        adDisplayHandler.Hidden += () => SetState(AdState.Finished);
        adDisplayHandler.Clicked += () =>
        {
            if (currentResult is not null)
                currentResult.WasClicked = true;
            Clicked?.Invoke();
        };
        adDisplayHandler.SetConfig(configuration);
    }

    protected virtual IAdDisplayHandler? CreateDisplay() => (configNode ??= Node()).CreateAdShowerInstance<T>(ProviderType);

    private IEnumerator PrepareRoutine()
    {
        if (prepareRunning)
            yield break;
        prepareRunning = true;
        CheckDisplayHandler();
        if (configuration is null)
        {
            Log.Error("[" + GetType().Name + "] No configuration found.");
            // Reported, so the controller does not wait for a preparation that never ends.
            prepareRunning = false;
            SetState(AdState.PrepareFailed);
            yield break;
        }
        if (State != AdState.Preparing)
            SetState(AdState.Preparing);
        yield return new WaitForSeconds(HasAds ? configuration.prepareTimeSeconds : DummyAdConfiguration.failIfNoAdsAfter);
        isReady = HasAds;
        prepareRunning = false;
        SetState(isReady ? AdState.Ready : AdState.PrepareFailed);
    }

    private IEnumerator ShowRoutine(string placement)
    {
        CheckDisplayHandler();
        var result = currentResult!;
        if (configuration!.showDelay > 0f)
            yield return new WaitForSeconds(configuration.showDelay);
        if (!ShowSucceeds || adDisplayHandler is not { } display)
        {
            result.WasSuccess = false;
            SetState(AdState.Finished);
            yield break;
        }
        display.ShowAd(placement);
        isReady = false;
        result.WasSuccess = true;
        var engine = Runtime.Engine.Current;
        var shownAt = engine.Time.Time;
        var preparedDuringShow = !configuration.prepareAutomaticallyDuringImpression;
        while (display.IsShowing)
        {
            var elapsed = engine.Time.Time - shownAt;
            if (!preparedDuringShow && elapsed >= configuration.delayForPrepareDuringShow)
            {
                preparedDuringShow = true;
                Prepare(placement);
            }
            if (standIn == AdsStandInOutcome.Canceled && IsFullscreen && elapsed >= CanceledAfterSeconds)
            {
                // The player's close: the ad ends before its reward.
                if (result is IRewardedAdResult rewarded)
                    rewarded.WasRewarded = false;
                display.HideAd();
            }
            yield return null;
        }
        SetState(AdState.Finished);
    }

    private static AdvertisementsDummyConfigNode Node() =>
        Core.Config?.GetConfigNode<AdvertisementsDummyConfigNode>(AdvertisementsDummyConfigNode.ConfigKey) ?? new AdvertisementsDummyConfigNode();
}

/// <summary>An emulated house-ad provider: tracking parameters are dropped and nothing comes from an offline queue.</summary>
public abstract class DummyCrossPromoBase<T> : DummyProviderBase<T>, ICrossPromoProvider where T : class, IAdResult
{
    public void AddTrackingParameter(string key, string value)
    {
    }

    public bool IsOfflineFill => false;
}

/// <summary>An emulated banner: ready whenever it has ads, drawn as a strip along the bottom edge.</summary>
public abstract class DummyBannerProviderBase : DummyProviderBase<IBannerAdResult>, IHideableAdProvider, IDestroyableAdProvider
{
    public override bool IsReady => HasAds;

    protected override bool IsFullscreen => false;

    protected override IAdDisplayHandler? CreateDisplay() => new BannerDisplayHandler();

    public void Hide()
    {
        if (adDisplayHandler is null)
            return;
        if (currentResult is not null)
        {
            currentResult.WasSuccess = false;
            currentResult.ErrorDescription = "Banner was not shown";
        }
        adDisplayHandler.HideAd();
    }

    public void Destroy() => Hide();
}
