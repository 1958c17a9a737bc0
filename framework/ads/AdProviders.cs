namespace Veltrane.Advertisements;

/// <summary>One ad source of one ad unit.</summary>
public interface IAdUnitProvider<out TResult> : IAdState where TResult : IAdResult
{
    /// <summary>The result of the last shown ad, read when the provider reaches <see cref="AdState.Finished"/>.</summary>
    TResult CurrentResult { get; }

    void Initialize();

    void Deinitialize();

    void Prepare(string placement);

    void Show(string placement);

    bool IsReady { get; }

    /// <summary>Expected revenue of one impression of the loaded ad.</summary>
    double ExpectedRevenue { get; }
}

/// <summary>A house-ad provider: tracking parameters go with its next ad.</summary>
public interface ICrossPromoProvider
{
    void AddTrackingParameter(string key, string value);

    /// <summary>The ad came from the cached offline queue.</summary>
    bool IsOfflineFill { get; }
}
