namespace Veltrane.Advertisements;

/// <summary>The untyped view of an ad unit's controller.</summary>
public interface IAdUnitControllerBase : IAdState
{
    bool IsReady { get; }

    bool IsShowing { get; }

    Action<bool>? AvailabilityChanged { get; set; }

    void Initialize();

    void Deinitialize();

    void Prepare(string placement);

    void Show(string placement);

    /// <summary>Prepares for the placement "default".</summary>
    void Prepare();

    /// <summary>Shows for the placement "default".</summary>
    void Show();
}

/// <summary>The state changes of a controller's ads as events; <see cref="Finished"/> carries the result.</summary>
public interface IAdStateChangeEvents<out T> where T : IAdResult
{
    event Action? Ready;

    event Action? PrepareFailed;

    event Action? WillShow;

    event Action? Showing;

    event Action? ShowFailed;

    event Action? Clicked;

    event Action<T>? Finished;
}

public interface IAdUnitController<T> : IAdUnitControllerBase, IAdStateChangeEvents<T> where T : IAdResult
{
    /// <summary>The provider serving the current ad, or null.</summary>
    IAdUnitProvider<T>? CurrentProvider { get; }

    void Prepare(Action<bool>? prepareCallback, string placement);

    void Show(Action<T>? resultCallback, string placement);

    void Prepare(Action<bool>? prepareCallback);

    void Show(Action<T>? resultCallback);

    IReadOnlyList<IAdUnitProvider<T>> Providers { get; }

    /// <summary>Takes the unit's providers and its selector (the service passes the discovered providers and a new selector).</summary>
    void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector);
}

public interface IBannerController : IAdUnitController<IBannerAdResult>
{
    void Hide();

    void Destroy();
}

public interface IInterstitialController : IAdUnitController<IInterstitialAdResult>;

public interface IRewardedController : IAdUnitController<IRewardedAdResult>;
