namespace Veltrane.Advertisements;

/// <summary>The game's way to every kind of advertisement: one controller per ad unit, and every paid impression.</summary>
[ServiceIdentifyingType]
public interface IAdvertisementsService : ICoreService
{
    /// <summary>The controller of ad unit <typeparamref name="T"/>; null when the unit has none.</summary>
    IAdUnitController<T>? GetAdUnitController<T>() where T : IAdResult;

    IAdUnitController<T>? GetController<T>() where T : IAdResult;

    /// <summary>Invoked once for every impression the mediation reports, possibly off the main thread.</summary>
    Action<IAdImpressionInfo>? AdImpression { get; set; }

    /// <summary>True when a fullscreen ad starts, false when it ends.</summary>
    Action<bool>? FullscreenAdShown { get; set; }
}

public static class AdvertisementsServiceExtensions
{
    public static IInterstitialController? GetInterstitialController(this IAdvertisementsService service) =>
        service.GetAdUnitController<IInterstitialAdResult>() as IInterstitialController;

    public static IRewardedController? GetRewardedController(this IAdvertisementsService service) =>
        service.GetAdUnitController<IRewardedAdResult>() as IRewardedController;

    public static IBannerController? GetBannerController(this IAdvertisementsService service) =>
        service.GetAdUnitController<IBannerAdResult>() as IBannerController;
}
