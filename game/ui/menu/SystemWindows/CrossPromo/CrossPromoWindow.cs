using Project;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.PlayerProfile;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>The promotion's placement and the rectangles its view data may move.</summary>
[Serializable]
public class CrossPromoWindowView : BaseWindowView
{
    public const string crossButtonAnchoredPositionKey = "crossButtonAnchoredPosition";
    public const string playButtonAnchoredPositionKey = "playButtonAnchoredPosition";
    public const string frameAnchoredPositionKey = "frameAnchoredPosition";

    public PlacementPanel? placement;
    public RectTransform? crossButtonTransform;
    public RectTransform? playButtonTransform;
    public RectTransform? frameTransform;

    [NonSerialized] public IPlayerProfileService? profileService;

    public override void Initialize()
    {
        base.Initialize();
        placement?.Initialize();
        profileService = Core.GetService<IPlayerProfileService>();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        placement?.Deinitialize();
    }

    /// <summary>Moves each rectangle the view data has a position for; the others stay as laid out.</summary>
    public void PlaceButtons()
    {
        if (placement?.viewData is not { } data)
            return;
        Place(crossButtonTransform, crossButtonAnchoredPositionKey);
        Place(playButtonTransform, playButtonAnchoredPositionKey);
        Place(frameTransform, frameAnchoredPositionKey);

        void Place(RectTransform? rect, string key)
        {
            if (rect is { IsAlive: true } && data.GetPositioningParam(key) is { } position)
                rect.AnchoredPosition = position;
        }
    }
}

/// <summary>
/// A full-screen promotion of another app of the maker, shown by its own <see cref="TryShow"/> at most once until
/// <see cref="TryClearSeenFlag"/> (never again when the promotion shows at start only once).
/// </summary>
public class CrossPromoWindow : BaseModalWindow<CrossPromoWindowView>, ICrossPromoWindow
{
    private ICrossPromoExtensionsService? crossPromoExtensionsService;
    private bool placementSeen;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        crossPromoExtensionsService = Core.GetService<ICrossPromoExtensionsService>();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    public bool TryShow()
    {
        if (placementSeen || view?.placement is not { } placement)
            return false;
        placement.RefreshAvailability(false);
        if (!placement.PlacementActive || !placement.PictureLoaded)
        {
            Runtime.Engine.CurrentOrNull?.Log.Info($"[CrossPromo] The promotion window stays closed: placement active {placement.PlacementActive}, picture loaded {placement.PictureLoaded}.");
            return false;
        }
        placementSeen = true;
        Show();
        return true;
    }

    public bool IsPicturePending => !placementSeen && view?.placement is { PicturePending: true };

    public void TryClearSeenFlag()
    {
        if (crossPromoExtensionsService?.ShowAtStartOnlyOnce != true)
            placementSeen = false;
    }

    /// <summary>The general back: the menu's default closes the focused window, this one.</summary>
    public void OnCloseButton() => Core.RequestBack();

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (view is null)
            return;
        // The count the placement's gates use.
        view.placement?.OnShown(Core.GetService<UserSaveDataService>()?.PlayedMatchesInTotal ?? 0);
        view.PlaceButtons();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.placement?.OnHidden();
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
    }
}
