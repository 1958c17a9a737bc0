namespace Veltrane.Advertisements;

/// <summary>The display name of an ad unit, carried by its result interface.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class AdUnitNameAttribute(string adUnitName) : Attribute
{
    public readonly string adUnitName = adUnitName;
}

/// <summary>What a finished ad reports; each ad unit is identified by the result interface deriving from this one.</summary>
public interface IAdResult
{
    bool WasSuccess { get; set; }

    string? ErrorDescription { get; set; }

    string? Placement { get; set; }

    bool WasClicked { get; set; }

    /// <summary>The type of the provider that served the ad.</summary>
    Type? ProviderType { get; set; }
}

[AdUnitName("Banner")]
public interface IBannerAdResult : IAdResult;

[AdUnitName("Interstitial")]
public interface IInterstitialAdResult : IAdResult;

[AdUnitName("Rewarded")]
public interface IRewardedAdResult : IAdResult
{
    bool WasRewarded { get; set; }
}
