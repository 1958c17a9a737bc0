/*
 * Decides whether a cross-promotion placement shows in the menu, fills its two optional labels
 * from the view data, and reports clicks and exceptions to analytics. The gate in
 * RefreshPlacementState reads the save service that Initialize caches, so before Initialize and
 * after Deinitialize a refresh sets the placement inactive. The label code in UpdateView depends
 * only on viewData and works without that service.
 */
using Configs;
using Project.Analytics;
using Project.Services;
using Veltrane;
using Utils;
using Veltrane.Localization;

namespace Tarvik.CrossPromo;

/// <summary>The panel of the menu's cross-promotion window: its texts, its gate and its analytics.</summary>
public class TarvikPlacementPanel : PlacementPanel
{
    public const string messageAnchoredPositionKey = "messageAnchoredPosition";
    public const string messageSizeDeltaKey = "messageSizeDelta";

    public LocalizedTextLabel? messageText;
    public LocalizedTextLabel? headerText;
    private UserSaveDataService? userSaveDataService;

    public override void Initialize()
    {
        userSaveDataService = Core.GetService<UserSaveDataService>();
        base.Initialize();
    }

    public override void Deinitialize()
    {
        userSaveDataService = null;
        base.Deinitialize();
    }

    /// <summary>
    /// Both gates must pass. A missing save service fails the pattern, and a missing extensions
    /// service gives null, which is not equal to true; either way the placement is actively set
    /// inactive, not left as it was.
    /// </summary>
    public override void RefreshPlacementState() =>
        SetPlacementActive(userSaveDataService is { } saves && saves.CanShowTarvikCrossPromoPlacements()
            && crossPromoExtensionsService?.IsPlacementActive(placementId, saves.PlayedMatchesInTotal) == true);

    public override void OnPlacementClicked() =>
        Core.GetService<AnalyticsEventsWrapper>()?.CrossPromo(placementId, "click", currentApplicationId);

    public override bool ShouldUseImageVariantSD() =>
        viewData is { SDVariant: true } && EmbeddedSquareAdPlayer.QualityLevel() == QualityLevelTypes.LOW;

    public override void OnExceptionCached(Exception exception) =>
        Core.GetService<AnalyticsEventsWrapper>()?.Exception("[Catched] " + exception.Message, exception.StackTrace ?? "");

    public override void UpdateView()
    {
        base.UpdateView();
        if (messageText is not null)
        {
            var key = viewData?.MessageLocaleKey ?? "";
            messageText.GameObject.SetActive(key.Length > 0);
            if (key.Length > 0)
            {
                messageText.SetText(key);
                if (messageText.GameObject.RectTransform is { } rect)
                {
                    // A non-empty key proves that viewData is not null, hence the "!". Position
                    // and size are applied independently, and a missing parameter leaves the
                    // rect's current value.
                    if (viewData!.GetPositioningParam(messageAnchoredPositionKey) is { } position)
                        rect.AnchoredPosition = position;
                    if (viewData.GetPositioningParam(messageSizeDeltaKey) is { } size)
                        rect.SizeDelta = size;
                }
            }
        }
        if (headerText is not null)
        {
            var key = viewData?.HeaderLocaleKey ?? "";
            headerText.GameObject.SetActive(key.Length > 0);
            if (key.Length > 0)
                headerText.SetText(key);
        }
    }
}
