using Veltrane;
using Veltrane.Advertisements;

namespace Framework.Tests.BusinessLogic;

/// <summary>An ad service with one controller per fullscreen unit and a banner, whose events the test raises.</summary>
public sealed class FakeAds : CoreService, IAdvertisementsService
{
    public FakeInterstitial Interstitial { get; } = new();

    public FakeRewarded Rewarded { get; } = new();

    public FakeBanner Banner { get; } = new();

    public Action<IAdImpressionInfo>? AdImpression { get; set; }

    public Action<bool>? FullscreenAdShown { get; set; }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public IAdUnitController<T>? GetAdUnitController<T>() where T : IAdResult =>
        (Interstitial as IAdUnitController<T>) ?? (Rewarded as IAdUnitController<T>) ?? (Banner as IAdUnitController<T>);

    public IAdUnitController<T>? GetController<T>() where T : IAdResult => GetAdUnitController<T>();
}

public sealed class FakeResult : IInterstitialAdResult, IRewardedAdResult
{
    public bool WasSuccess { get; set; }
    public string? ErrorDescription { get; set; }
    public string? Placement { get; set; }
    public bool WasClicked { get; set; }
    public Type? ProviderType { get; set; }
    public bool WasRewarded { get; set; }
}

public sealed class FakeCrossPromoProvider : IAdUnitProvider<IRewardedAdResult>, IAdUnitProvider<IInterstitialAdResult>, IAdUnitProvider<IBannerAdResult>, ICrossPromoProvider
{
    public AdState State => AdState.Ready;
    public Action<AdState>? StateChanged { get; set; }
    IRewardedAdResult IAdUnitProvider<IRewardedAdResult>.CurrentResult => new FakeResult();
    IInterstitialAdResult IAdUnitProvider<IInterstitialAdResult>.CurrentResult => new FakeResult();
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

public abstract class FakeController<T> : IAdUnitController<T> where T : IAdResult
{
    public event Action? Ready;
    public event Action? PrepareFailed;
    public event Action? WillShow;
    public event Action? Showing;
    public event Action? ShowFailed;
    public event Action? Clicked;
    public event Action<T>? Finished;

    public IAdUnitProvider<T>? CurrentProvider { get; set; }

    public int ClickedSubscribers => Clicked?.GetInvocationList().Length ?? 0;

    public void RaiseReady() => Ready?.Invoke();
    public void RaiseWillShow() => WillShow?.Invoke();
    public void RaiseClicked() => Clicked?.Invoke();
    public void RaiseFinished(T result) => Finished?.Invoke(result);

    public AdState State => AdState.Default;
    public Action<AdState>? StateChanged { get; set; }
    public bool IsReady => false;
    public bool IsShowing => false;
    public Action<bool>? AvailabilityChanged { get; set; }
    public IReadOnlyList<IAdUnitProvider<T>> Providers => [];
    public void Initialize() { }
    public void Deinitialize() { }
    public void Prepare(string placement) { }
    public void Show(string placement) { }
    public void Prepare() { }
    public void Show() { }
    public void Prepare(Action<bool>? prepareCallback, string placement) { }
    public void Show(Action<T>? resultCallback, string placement) { }
    public void Prepare(Action<bool>? prepareCallback) { }
    public void Show(Action<T>? resultCallback) { }
    public void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector) { }

    // Unused by these tests; raised only to keep the compiler from warning.
    protected void Unused() { PrepareFailed?.Invoke(); Showing?.Invoke(); ShowFailed?.Invoke(); }
}

public sealed class FakeInterstitial : FakeController<IInterstitialAdResult>, IInterstitialController;

public sealed class FakeRewarded : FakeController<IRewardedAdResult>, IRewardedController;

public sealed class FakeBanner : FakeController<IBannerAdResult>, IBannerController
{
    public void Hide() { }
    public void Destroy() { }
}
