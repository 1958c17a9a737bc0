using Veltrane.Advertisements;

namespace Tests.Support;

/// <summary>
/// An ad unit's controller whose events the test raises: it records the shows asked of it and does nothing else, so
/// whatever listens to a controller (revenue tracking, the game's video-ads wrapper) can be driven show by show.
/// </summary>
public abstract class FakeAdController<T> : IAdUnitController<T> where T : IAdResult
{
    public event Action? Ready;
    public event Action? PrepareFailed;
    public event Action? WillShow;
    public event Action? Showing;
    public event Action? ShowFailed;
    public event Action? Clicked;
    public event Action<T>? Finished;

    /// <summary>The placements shown, in order.</summary>
    public List<string> Shows { get; } = [];

    public IAdUnitProvider<T>? CurrentProvider { get; set; }

    public int ClickedSubscribers => Clicked?.GetInvocationList().Length ?? 0;

    public void RaiseReady() => Ready?.Invoke();
    public void RaisePrepareFailed() => PrepareFailed?.Invoke();
    public void RaiseWillShow() => WillShow?.Invoke();
    public void RaiseShowing() => Showing?.Invoke();
    public void RaiseShowFailed() => ShowFailed?.Invoke();
    public void RaiseClicked() => Clicked?.Invoke();
    public void RaiseFinished(T result) => Finished?.Invoke(result);

    public AdState State => AdState.Default;
    public Action<AdState>? StateChanged { get; set; }
    public bool IsReady { get; set; }
    public bool IsShowing => false;
    public Action<bool>? AvailabilityChanged { get; set; }
    public IReadOnlyList<IAdUnitProvider<T>> Providers => [];
    public void Initialize() { }
    public void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector) { }
    public void Deinitialize() { }
    public void Prepare(string placement) { }
    public void Show(string placement) => Shows.Add(placement);
    public void Prepare() { }
    public void Show() => Show(AdvertisementsService.DefaultPlacement);
    public void Prepare(Action<bool>? prepareCallback, string placement) { }
    public void Show(Action<T>? resultCallback, string placement) => Show(placement);
    public void Prepare(Action<bool>? prepareCallback) { }
    public void Show(Action<T>? resultCallback) => Show(AdvertisementsService.DefaultPlacement);
}
