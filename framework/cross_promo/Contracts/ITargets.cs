namespace Veltrane.CrossPromo;

/// <summary>Follows a click: tracking redirects, then the store, a deep link or the web.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo);

    Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo, string appId, List<string> trackingEndpoints);
}

/// <summary>Sends an impression's tracking requests; true when it handled them.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteImpression(AdUnit adUnit, IAdInfo adInfo);

    Task<bool> ExecuteImpression(IAdInfo adInfo, List<string>? impressionEndpoints);

    Task<bool> ExecuteImpression(IAdInfo adInfo, List<string>? impressionEndpoints, bool processUrls);
}

/// <summary>What the ad filter is asked about: the promoted app.</summary>
public interface IAdFilterArgs
{
    string BundleId { get; }

    string NumericId { get; }
}

/// <summary>Arguments of the filter's questions; two are equal when their package and numeric identifier are.</summary>
public sealed class AdFilterArgs : IAdFilterArgs, IEquatable<AdFilterArgs>
{
    public string BundleId { get; set; } = "";

    public string NumericId { get; set; } = "";

    public string Name { get; set; } = "";

    public string AdvertisingId { get; set; } = "";

    public string VendorId { get; set; } = "";

    public bool Equals(AdFilterArgs? other) => other is not null && BundleId == other.BundleId && NumericId == other.NumericId;

    public override bool Equals(object? obj) => obj is AdFilterArgs other && Equals(other);

    public override int GetHashCode() => unchecked(StringComparer.Ordinal.GetHashCode(BundleId ?? "") * StringComparer.Ordinal.GetHashCode(NumericId ?? "") * 19343);
}

/// <summary>Keeps ads of installed apps away.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(IAdFilterArgs args);

    string GetIosSchema(IAdFilterArgs args);

    bool IsTargetAppNotInstalled(IAdFilterArgs args);

    void AddToFilter(IAdFilterArgs args);
}
