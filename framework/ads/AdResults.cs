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

[AdUnitName("CrossPromoMoreGames")]
public interface IMoreGamesAdResult : IAdResult;

/// <summary>The app-open unit: a result type without a controller, so the service never runs one.</summary>
[AdUnitName("AppOpen")]
public interface IAppOpenAdResult : IAdResult;

/// <summary>One field per property; the text form is what the ad logs print.</summary>
public abstract class AdResultBase : IAdResult
{
    protected AdResultBase(string? placement) => Placement = placement;

    public bool WasSuccess { get; set; }

    public string? ErrorDescription { get; set; }

    public string? Placement { get; set; }

    public bool WasClicked { get; set; }

    public Type? ProviderType { get; set; }

    protected string ProviderName => ProviderType?.Name ?? "null";

    public override string ToString() =>
        $"Result: WasSuccess: {WasSuccess} Type: {GetType().Name} Provider: {ProviderName} {(string.IsNullOrEmpty(ErrorDescription) ? "" : "Error: " + ErrorDescription)} ";
}

public class BannerAdResult(string? placement) : AdResultBase(placement), IBannerAdResult;

public class InterstitialAdResult(string? placement) : AdResultBase(placement), IInterstitialAdResult;

public class AppOpenAdResult(string? placement) : AdResultBase(placement), IAppOpenAdResult;

public class RewardedAdResult(string? placement) : AdResultBase(placement), IRewardedAdResult
{
    public bool WasRewarded { get; set; }

    public override string ToString() => $"Result: WasSuccess: {WasSuccess} WasRewarded: {WasRewarded} Type: {GetType().Name} Provider: {ProviderName}  ";
}
