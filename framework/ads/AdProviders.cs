namespace Veltrane.Advertisements;

/// <summary>One ad source of one ad unit.</summary>
public interface IAdUnitProvider<out TResult> : IAdState where TResult : IAdResult
{
    /// <summary>The result of the last shown ad, read when the provider reaches <see cref="AdState.Finished"/>.</summary>
    TResult CurrentResult { get; }

    void Initialize();

    void Deinitialize();

    /// <summary>Starts loading an ad; the outcome comes through <see cref="IAdState.StateChanged"/> (Ready or PrepareFailed).</summary>
    void Prepare(string placement);

    /// <summary>Shows the loaded ad; the outcome comes through <see cref="IAdState.StateChanged"/> (WillShow, Showing, Clicked, then Finished, or ShowFailed).</summary>
    void Show(string placement);

    bool IsReady { get; }

    /// <summary>Expected revenue of one impression of the loaded ad.</summary>
    double ExpectedRevenue { get; }
}

/// <summary>A provider of a mediation SDK.</summary>
public interface IMediationProvider;

/// <summary>A house-ad provider: tracking parameters go with its next ad.</summary>
public interface ICrossPromoProvider
{
    void AddTrackingParameter(string key, string value);

    /// <summary>The ad came from the cached offline queue.</summary>
    bool IsOfflineFill { get; }
}

/// <summary>A provider that takes part only while what it needs runs: the house ads need their service.</summary>
public interface IOptionalProvider
{
    bool TakesPart { get; }
}

/// <summary>A bidding source: the selector sets its floor before preparing it.</summary>
public interface IBiddingProvider
{
    void SetBidFloor(decimal bidFloor, string bidCurrency);
}

/// <summary>A banner that can be hidden.</summary>
public interface IHideableAdProvider
{
    void Hide();
}

/// <summary>A banner that can be destroyed.</summary>
public interface IDestroyableAdProvider
{
    void Destroy();
}

/// <summary>The mediation caps some placements.</summary>
public interface IPlacementCap
{
    bool IsCapped(string placement);
}

/// <summary>An emulated provider: it takes part only when the configuration allows emulated providers.</summary>
public interface IDummyProvider;

/// <summary>Names the one mediation provider type an ad unit loads.</summary>
public interface IMediationProviderSource
{
    /// <summary>The mediation provider type for that ad unit, or null.</summary>
    Type? GetProviderType(Type adResultType);
}

public interface ISelectorMarker;

/// <summary>Picks the provider that serves a request of one ad unit.</summary>
public interface ISelector<TResult> : ISelectorMarker where TResult : IAdResult
{
    /// <summary>One of the candidates, or null; <paramref name="immediate"/> is true when a show waits on the answer.</summary>
    Task<IAdUnitProvider<TResult>?> SelectProvider(List<IAdUnitProvider<TResult>> providers, string placement, bool immediate, CancellationToken cancellationToken);

    /// <summary>Told of every finished ad of the unit.</summary>
    void OnFinished(TResult result);
}
