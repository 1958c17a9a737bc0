/*
 * Drives one ad through a small sequence of states. Initialize looks up the services and, if the
 * placement is open, takes a render target; OnWillShow tries again if it was not. Update then
 * polls until a square is available, requests it and keeps the picture fed. The frame and panel
 * appear only when the ad raises Shown, and vanish through the hide callback. Deinitialize tears
 * this down in order: the ad first, then the image's textures, then the target.
 */
using Configs;
using Project;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using global::UI.Windows;
using Veltrane;
using Veltrane.CrossPromo;

namespace Tarvik.CrossPromo;

/// <summary>
/// The home page's view of the house-ad network's embedded square, gated by a placement of the game's own
/// configuration: once active it requests one square for the lifetime of the view and shows it while it plays.
/// </summary>
public class EmbeddedSquareAdPlayer : Component, IEmbeddedSquareAdPlayer, IPointerClickHandler
{
    public int renderTextureResolution = 512;
    public RawImage? rawImage;
    public GameObject? frame;
    public GameObject? panel;
    public string placementId = "";

    private RenderTexture? renderTexture;
    /// <summary>
    /// Marks that an ad was requested, not that one is on screen; it stays true if GetAd returns
    /// none or the ad later hides.
    /// </summary>
    private bool isShowingAd;
    private bool isPlacementActivated;
    private bool deinitializing;
    private EmbeddedSquare? currentAd;
    private ICrossPromoAdSourceView? crossPromoService;
    private CrossPromoExtensionsService? crossPromoExtensionsService;
    private UserSaveDataService? userSaveDataService;

    /// <summary>What the view asks of the house-ad service (the service itself, or a test's source).</summary>
    public interface ICrossPromoAdSourceView
    {
        bool IsAdAvailable(AdUnit adUnit);

        IAd? GetAd(AdUnit adUnit);
    }

    private sealed class ServiceSource(CrossPromoService service) : ICrossPromoAdSourceView
    {
        public bool IsAdAvailable(AdUnit adUnit) => service.IsAdAvailable(adUnit);

        public IAd? GetAd(AdUnit adUnit) => service.GetAd(adUnit);
    }

    /// <summary>A source in place of the service (tests).</summary>
    public static ICrossPromoAdSourceView? SourceOverride { get; set; }

    public EmbeddedSquare? CurrentAd => currentAd;

    public RenderTexture? Target => renderTexture;

    public bool IsPlacementActivated => isPlacementActivated;

    public void Initialize()
    {
        deinitializing = false;
        frame?.SetActive(false);
        panel?.SetActive(false);
        Transform.SetAsLastSibling();
        // With neither an override nor a service the source stays null, and Update never requests
        // an ad.
        crossPromoService = SourceOverride ?? (Core.GetService<CrossPromoService>() is { } service ? new ServiceSource(service) : null);
        crossPromoExtensionsService = Core.GetService<CrossPromoExtensionsService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        if (CanActivate())
            ActivatePlacement();
    }

    public void OnWillShow()
    {
        // The match count may have reached the placement's threshold since the last try; the flag
        // keeps a second render target from being taken.
        if (!isPlacementActivated && CanActivate())
            ActivatePlacement();
    }

    private bool CanActivate() =>
        userSaveDataService is { } saves && saves.CanShowEmbeddedSquare()
        && crossPromoExtensionsService?.IsPlacementActive(placementId, saves.PlayedMatchesInTotal) == true;

    private void ActivatePlacement()
    {
        // Screens at least 1500 high get the full size unless quality is LOW; others get half, so
        // 512 becomes 256. An unknown quality level, NONE, does not reduce the size.
        var full = Engine.Screen.Height >= 1500 && QualityLevel() != QualityLevelTypes.LOW;
        var size = (int)Math.Round((full ? 1f : 0.5f) * renderTextureResolution, MidpointRounding.ToEven);
        renderTexture = EmbeddedSquareTargets.Take(size);
        if (rawImage is not null)
            rawImage.RenderTexture = renderTexture;
        isPlacementActivated = true;
    }

    /// <summary>The device's quality level as the project's performance data holds it.</summary>
    public static QualityLevelTypes QualityLevel() =>
        ProjectDIContainer.Instance?.GetReference<PerformanceRelatedData>()?.QualityData?.qualityLevelTypes ?? QualityLevelTypes.NONE;

    protected override void Update()
    {
        if (!isShowingAd && isPlacementActivated && crossPromoService?.IsAdAvailable(AdUnit.EmbeddedSquare) == true)
            ShowAd();
        EmbeddedSquareTargets.ShowFrame(rawImage, currentAd, renderTexture);
    }

    private void ShowAd()
    {
        // Once per lifetime of the view: the flag is never cleared.
        isShowingAd = true;
        currentAd = crossPromoService?.GetAd(AdUnit.EmbeddedSquare) as EmbeddedSquare;
        if (currentAd is null)
            return;
        // Subscribed before Show, so a Shown raised during that call is not missed.
        currentAd.Shown += CurrentAdOnShown;
        currentAd.Show(renderTexture, GameObject, HideElementDisplayingAdHandler);
    }

    /// <summary>
    /// Detaches first so one ad counts as one showing. The empty app id makes OnPlacementSeen leave
    /// the start list alone and store only the match count, if the placement has an interval.
    /// </summary>
    private void CurrentAdOnShown()
    {
        if (currentAd is not null)
            currentAd.Shown -= CurrentAdOnShown;
        // The count the placement's gates read.
        crossPromoExtensionsService?.OnPlacementSeen("", placementId, userSaveDataService?.PlayedMatchesInTotal ?? 0);
        frame?.SetActive(true);
        panel?.SetActive(true);
        Transform.SetAsFirstSibling();
    }

    private void HideElementDisplayingAdHandler(EmbeddedSquare ad)
    {
        // Deinitialize calls Hide itself; if that leads back here, the flag leaves the rest of the
        // teardown to it.
        if (deinitializing)
            return;
        currentAd = null;
        frame?.SetActive(false);
        panel?.SetActive(false);
        Transform.SetAsLastSibling();
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        currentAd?.Click();
        Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()?.CrossPromo(placementId, "click", "");
    }

    public void Deinitialize()
    {
        deinitializing = true;
        if (currentAd is not null)
        {
            currentAd.Shown -= CurrentAdOnShown;
            currentAd.Hide();
            currentAd = null;
        }
        // The image lets go of the target before it is released, so it is not left pointing at a
        // released texture.
        if (rawImage is not null)
        {
            rawImage.Texture = null;
            rawImage.RenderTexture = null;
        }
        EmbeddedSquareTargets.Release(renderTexture);
        renderTexture = null;
    }
}
