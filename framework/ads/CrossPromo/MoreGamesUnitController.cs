using Veltrane.Advertisements;
using Veltrane.Advertisements.Events;

namespace Veltrane.CrossPromo.AdvertisementsProvider.MoreGames;

/// <summary>Marks the more-games unit's controller of the ad service.</summary>
public interface ICrossPromoMoreGamesController;

/// <summary>
/// The ad service's more-games unit: a fullscreen ad over a showing page hides it when its provider can be hidden,
/// and the page is shown again once that ad has ended.
/// </summary>
public class MoreGamesController : AdUnitController<IMoreGamesAdResult>, ICrossPromoMoreGamesController,
    IAdEventHandler<FullscreenAdShownEvent>, IAdEventHandler<FullscreenAdHiddenEvent>
{
    protected bool wasShown;

    public IHideableAdProvider? HideableAdProvider => CurrentProvider as IHideableAdProvider;

    public void OnAdEvent(FullscreenAdShownEvent adEvent)
    {
        wasShown = State == AdState.Showing;
        if (wasShown)
            HideableAdProvider?.Hide();
    }

    public void OnAdEvent(FullscreenAdHiddenEvent adEvent)
    {
        if (wasShown)
            Show(currentPlacement);
    }

    protected override IMoreGamesAdResult GetDefaultResult() => new MoreGamesResult(currentPlacement);
}

public static class MoreGamesAdvertisementServiceExtensions
{
    /// <summary>The ad service's more-games controller when it is the cross-promotion one, else null.</summary>
    public static ICrossPromoMoreGamesController? GetCrossPromoMoreGamesController(this IAdvertisementsService service) =>
        service.GetController<IMoreGamesAdResult>() as ICrossPromoMoreGamesController;
}
