/*
 * Stands in for the ad service in the tracking tests: a test takes a controller from FakeAds,
 * raises its events and sees what the code under test does with them. The controllers get their
 * raising methods from FakeAdController, while FakeResult and FakeCrossPromoProvider supply the
 * data and the provider the handlers look at. Nothing is loaded or shown.
 */
using Veltrane;
using Tests.Support;
using Veltrane.Advertisements;

namespace Framework.Tests.BusinessLogic;

/// <summary>An ad service with one controller per fullscreen unit and a banner, whose events the test raises.</summary>
public sealed class FakeAds : CoreService, IAdvertisementsService
{
    public FakeInterstitial Interstitial { get; } = new();

    public FakeRewarded Rewarded { get; } = new();

    public FakeBanner Banner { get; } = new();

    /// <summary>
    /// A plain delegate property, not an event, so that a test can invoke it directly and can check
    /// that it is null again after the service stops.
    /// </summary>
    public Action<IAdImpressionInfo>? AdImpression { get; set; }

    public Action<bool>? FullscreenAdShown { get; set; }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    /// <summary>
    /// The result type picks the controller: the first cast that succeeds wins, so
    /// IRewardedAdResult fails on Interstitial and returns Rewarded. A type none of the three
    /// serves gives null.
    /// </summary>
    public IAdUnitController<T>? GetAdUnitController<T>() where T : IAdResult =>
        (Interstitial as IAdUnitController<T>) ?? (Rewarded as IAdUnitController<T>) ?? (Banner as IAdUnitController<T>);

    public IAdUnitController<T>? GetController<T>() where T : IAdResult => GetAdUnitController<T>();
}

/// <summary>
/// One class serves both fullscreen kinds, so the same result can be passed to either controller;
/// it is not a banner result.
/// </summary>
public sealed class FakeResult : IInterstitialAdResult, IRewardedAdResult
{
    public bool WasSuccess { get; set; }
    public string? ErrorDescription { get; set; }
    public string? Placement { get; set; }
    public bool WasClicked { get; set; }
    public Type? ProviderType { get; set; }
    public bool WasRewarded { get; set; }
}

/// <summary>
/// Implements the provider interface for all three ad kinds, so one class can be set as
/// CurrentProvider on any controller to make its clicks count as cross-promotion.
/// </summary>
public sealed class FakeCrossPromoProvider : IAdUnitProvider<IRewardedAdResult>, IAdUnitProvider<IInterstitialAdResult>, IAdUnitProvider<IBannerAdResult>, ICrossPromoProvider
{
    public AdState State => AdState.Ready;
    public Action<AdState>? StateChanged { get; set; }
    IRewardedAdResult IAdUnitProvider<IRewardedAdResult>.CurrentResult => new FakeResult();
    IInterstitialAdResult IAdUnitProvider<IInterstitialAdResult>.CurrentResult => new FakeResult();
    /// <summary>
    /// FakeResult does not implement the banner result, so there is nothing to return; code that
    /// reads a banner's current result fails loudly here.
    /// </summary>
    IBannerAdResult IAdUnitProvider<IBannerAdResult>.CurrentResult => throw new NotSupportedException();
    public void Initialize() { }
    public void Deinitialize() { }
    public void Prepare(string placement) { }
    public void Show(string placement) { }
    public bool IsReady => true;
    public double ExpectedRevenue => 0;
    public void AddTrackingParameter(string key, string value) { }
    public bool IsOfflineFill => false;
}

public sealed class FakeInterstitial : FakeAdController<IInterstitialAdResult>, IInterstitialController;

public sealed class FakeRewarded : FakeAdController<IRewardedAdResult>, IRewardedController;

public sealed class FakeBanner : FakeAdController<IBannerAdResult>, IBannerController
{
    public void Hide() { }
    public void Destroy() { }
}
