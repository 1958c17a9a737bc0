/*
 * Keeps a placement's panel in step with its state, its app and a downloaded picture. Initialize
 * and RefreshAvailability let the subclass decide the state through RefreshPlacementState; when
 * needed, an app is drawn, its view data fetched and its picture requested. The downloader answers
 * through events that carry a file name, so the handlers compare names, and a reported failure is
 * retried on a later frame. OnShown records the showing, and OnHidden draws another app for the
 * next one.
 */
using System.Collections;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.TexturesDownloader;
using Veltrane;
using Veltrane.Assets.Config;

namespace Tarvik.CrossPromo;

/// <summary>
/// Shows one of the game's own placements: it picks the app to promote, downloads its picture and reports the
/// showing; the hosting window shows it only when it is active and its picture has arrived.
/// </summary>
public abstract class PlacementPanel : global::UI.Windows.PlacementPanel
{
    public const string newBadgeAnchoredPositionKey = "newBadgeAnchoredPosition";
    public const string adLabelAnchoredPositionKey = "adLabelAnchoredPosition";
    public const string backgroundSizeDeltaKey = "backgroundSizeDelta";
    public const int MaxRetries = 5;

    public GameObject? panel;
    public RawImage? background;
    public RectTransform? newAppBadge;
    public RectTransform? adLabelImage;
    public string placementId = "";

    protected CrossPromoExtensionsService? crossPromoExtensionsService;
    protected TexturesDownloaderService? texturesDownloaderService;
    protected PlacementData? placement;
    protected string currentApplicationId = "";
    /// <summary>
    /// Counts retries since the last OnShown, not per picture, so apps drawn in between share the
    /// allowance.
    /// </summary>
    private int retryRequestBackgroundCounter;
    private IEnumerator? retryRequestBackgroundEnumerator;
    private string cachedFileName = "";
    private bool placementActive;
    private bool pictureLoaded;
    private bool pictureFailed;

    public override bool PlacementActive => placementActive;

    public override bool PictureLoaded => pictureLoaded;

    /// <summary>
    /// Stays true through retries and turns false once a picture arrives or the attempts are given
    /// up.
    /// </summary>
    public override bool PicturePending => placementActive && viewData is not null && !pictureLoaded && !pictureFailed;

    public string CurrentApplicationId => currentApplicationId;

    protected void SetPlacementActive(bool active) => placementActive = active;

    public override void Initialize()
    {
        crossPromoExtensionsService = Core.GetService<CrossPromoExtensionsService>();
        texturesDownloaderService = Core.GetService<TexturesDownloaderService>();
        placement = crossPromoExtensionsService?.GetPlacement(placementId);
        panel?.SetActive(false);
        RefreshAvailability(false);
    }

    public override void Deinitialize()
    {
        // Must precede the clearing of texturesDownloaderService, because Unsubscribe does nothing
        // once that field is null.
        Unsubscribe();
        crossPromoExtensionsService = null;
        texturesDownloaderService = null;
        if (background is not null)
            background.Texture = null;
        if (retryRequestBackgroundEnumerator is not null)
            Core.Host?.StopRoutine(retryRequestBackgroundEnumerator);
        retryRequestBackgroundEnumerator = null;
    }

    /// <summary>
    /// Implementations report their decision through SetPlacementActive; RefreshAvailability reads
    /// the flag straight after this call.
    /// </summary>
    public abstract void RefreshPlacementState();

    public override void RefreshAvailability(bool forceAppDataRefresh)
    {
        // Read before RefreshPlacementState can change the flag, so a placement turning from
        // inactive to active gets an app even without force, while one that stays active keeps its
        // app.
        var refresh = forceAppDataRefresh || !placementActive;
        RefreshPlacementState();
        GameObject.SetActive(placementActive);
        if (placementActive && refresh)
            RefreshApplicationData();
    }

    private void RefreshApplicationData()
    {
        if (placement is null || crossPromoExtensionsService is null)
            return;
        var applicationId = crossPromoExtensionsService.GetApplicationIdForPlacement(placementId, currentApplicationId);
        // The draw leaves out the current app, so equal ids mean both are empty: there was nothing
        // to promote and still is not.
        if (applicationId == currentApplicationId)
            return;
        currentApplicationId = applicationId;
        viewData = crossPromoExtensionsService.GetPlacementViewData(applicationId, placement.ViewDataId);
        // The panel and flags are reset before the view data is checked, so an app without a view
        // does not inherit the previous picture's state.
        panel?.SetActive(false);
        pictureLoaded = false;
        pictureFailed = false;
        if (viewData is null)
            return;
        UpdateView();
        RequestBackground();
    }

    public virtual void UpdateView()
    {
        if (newAppBadge is not null)
        {
            newAppBadge.GameObject.SetActive(crossPromoExtensionsService?.IsApplicationNew(currentApplicationId) == true);
            if (viewData?.GetPositioningParam(newBadgeAnchoredPositionKey) is { } badge)
                newAppBadge.AnchoredPosition = badge;
        }
        if (adLabelImage is not null && viewData?.GetPositioningParam(adLabelAnchoredPositionKey) is { } label)
            adLabelImage.AnchoredPosition = label;
    }

    /// <summary>The picture's address: a configured address without a scheme lies under the game's content files.</summary>
    public string PictureAddress()
    {
        // The suffix goes at the very end, so pics/a becomes pics/a_sd.
        var address = (viewData?.PictureURL ?? "") + (ShouldUseImageVariantSD() ? "_sd" : "");
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
            return address;
        var root = Core.Config?.GetDeserializedPropertyTree<AssetsConfig>(AssetsConfigNode.NodeKey)?.serverConfig?.url ?? "";
        // Exactly one slash joins the two: base/ and /pics/a give base/pics/a. Without a root the
        // address is returned as it stands.
        return root.Length == 0 ? address : root.TrimEnd('/') + "/" + address.TrimStart('/');
    }

    private void RequestBackground()
    {
        if (texturesDownloaderService is not { } downloader)
            return;
        var address = PictureAddress();
        cachedFileName = downloader.GetFileNameFromPath(address);
        // Subscribed before the load, so an answer raised during LoadTexture is still received.
        downloader.TextureLoaded += OnTextureLoaded;
        downloader.TextureLoadFailed += OnTextureLoadFailed;
        try
        {
            downloader.LoadTexture(address, cachedFileName, TexturesDownloaderService.TextureFileType.PNG);
        }
        catch (Exception e)
        {
            // An exception ends the attempt at once, without the retries a reported failure gets.
            Unsubscribe();
            pictureFailed = true;
            OnExceptionCached(e);
        }
    }

    private void OnTextureLoaded(string fileName, Texture2D texture)
    {
        // Answers for other files are ignored and the subscription kept, since this panel's own
        // may still come.
        if (!IsAlive || !placementActive || texture is null || fileName != cachedFileName)
            return;
        if (viewData is not null)
        {
            if (background is not null)
            {
                background.Texture = texture;
                if (viewData.GetPositioningParam(backgroundSizeDeltaKey) is { } size && background.GameObject.RectTransform is { } rect)
                    rect.SizeDelta = size;
            }
            panel?.SetActive(true);
            pictureLoaded = true;
        }
        Unsubscribe();
    }

    private void OnTextureLoadFailed(string fileName)
    {
        if (!IsAlive || !placementActive || fileName != cachedFileName)
            return;
        // RequestBackground subscribes again, so staying subscribed here would run the handlers
        // twice. MaxRetries of 5 allows six requests in all, the first and five retries, before
        // the picture is marked failed.
        Unsubscribe();
        if (retryRequestBackgroundCounter < MaxRetries)
        {
            retryRequestBackgroundCounter++;
            retryRequestBackgroundEnumerator = RetryNextFrame();
            Core.Host?.StartRoutine(retryRequestBackgroundEnumerator);
            return;
        }
        pictureFailed = true;
        Log.Error("[PlacementPanel] OnTextureLoadFailed placementId=" + placementId + " currentApplicationId=" + currentApplicationId + " filename=" + fileName);
    }

    private IEnumerator RetryNextFrame()
    {
        // Waiting a frame lets the failure event finish before the next request is made.
        yield return null;
        retryRequestBackgroundEnumerator = null;
        RequestBackground();
    }

    private void Unsubscribe()
    {
        if (texturesDownloaderService is null)
            return;
        texturesDownloaderService.TextureLoaded -= OnTextureLoaded;
        texturesDownloaderService.TextureLoadFailed -= OnTextureLoadFailed;
    }

    public override void OnShown(int totalMatches)
    {
        retryRequestBackgroundCounter = 0;
        // A placement that was inactive gets one more check; if it is still inactive, the showing
        // is not recorded.
        if (!placementActive)
        {
            RefreshAvailability(false);
            if (!placementActive)
                return;
        }
        crossPromoExtensionsService?.OnPlacementSeen(currentApplicationId, placementId, totalMatches);
    }

    public override void OnHidden() => RefreshAvailability(true);

    /// <summary>Bound to the panel's button.</summary>
    public void OnClick()
    {
        if (!placementActive)
            return;
        crossPromoExtensionsService?.OnPlacementClick(currentApplicationId);
        OnPlacementClicked();
    }

    public virtual void OnPlacementClicked()
    {
    }

    /// <summary>
    /// Return true to request the picture whose address ends in _sd.
    /// </summary>
    public virtual bool ShouldUseImageVariantSD() => false;

    public virtual void OnExceptionCached(Exception exception)
    {
    }
}
