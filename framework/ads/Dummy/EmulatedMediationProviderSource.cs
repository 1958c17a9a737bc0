namespace Veltrane.Advertisements.Dummy;

/// <summary>The emulated mediation provider of each unit: the network the desktop ran before the simulated mediation SDK ("--ads-network emulated").</summary>
public class EmulatedMediationProviderSource : IMediationProviderSource
{
    public Type? GetProviderType(Type adResultType) => adResultType switch
    {
        var t when t == typeof(IBannerAdResult) => typeof(DummyMediationBannerProvider),
        var t when t == typeof(IInterstitialAdResult) => typeof(DummyMediationInterstitialProvider),
        var t when t == typeof(IRewardedAdResult) => typeof(DummyMediationRewardedProvider),
        _ => null,
    };
}
