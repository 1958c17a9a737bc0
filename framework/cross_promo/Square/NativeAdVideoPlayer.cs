/*
 * Polls on each Update: while no square is showing and the source has an ad for the placement,
 * ShowAd takes one and plays it into the render texture made in Awake, and the image is then
 * refreshed from the current square. When the square hides, OnHide clears the state so that a
 * later Update can request another.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.CrossPromo.Samples;

/// <summary>
/// The module's host view of one embedded-square placement: it requests a square whenever none plays, shows it in
/// its raw image and passes taps on to it.
/// </summary>
public sealed class NativeAdVideoPlayer : Component, IPointerClickHandler
{
    public string placement = "";
    public int renderTextureResolution = 512;
    public RawImage? rawImage;

    private RenderTexture? renderTexture;
    private bool isShowingAd;
    private bool isInOnDestroy;
    private EmbeddedSquare? currentAd;

    public EmbeddedSquare? CurrentAd => currentAd;

    public RenderTexture? Target => renderTexture;

    private string Placement => string.IsNullOrEmpty(placement) ? AdUnitConfiguration.DefaultPlacementIdentifier : placement;

    protected override void Awake()
    {
        rawImage ??= GetComponent<RawImage>();
        renderTexture = EmbeddedSquareTargets.Take(renderTextureResolution);
        if (rawImage is not null)
            rawImage.RenderTexture = renderTexture;
    }

    protected override void Update()
    {
        if (!isShowingAd && EmbeddedSquareController.Source is { } source && source.IsAdAvailable(AdUnit.EmbeddedSquare, Placement))
            ShowAd();
        EmbeddedSquareTargets.ShowFrame(rawImage, currentAd, renderTexture);
    }

    private void ShowAd()
    {
        isShowingAd = true;
        currentAd ??= EmbeddedSquareController.Source?.GetAd(AdUnit.EmbeddedSquare, Placement) as EmbeddedSquare;
        if (currentAd is null)
            return;
        // Subscribed before Show so that Shown is caught even if the creation starts within that
        // call.
        currentAd.Shown += OnShown;
        currentAd.Show(renderTexture, GameObject, OnHide);
    }

    private void OnShown()
    {
        // One Shown is enough here: the same square raises it again for each further creation.
        if (currentAd is not null)
            currentAd.Shown -= OnShown;
        if (rawImage is not null)
            rawImage.Enabled = true;
    }

    private void OnHide(EmbeddedSquare square)
    {
        if (isInOnDestroy)
            return;
        currentAd = null;
        isShowingAd = false;
        if (rawImage is not null)
            rawImage.Enabled = false;
    }

    public void OnPointerClick(PointerEventData eventData) => currentAd?.Click();

    protected override void OnDestroy()
    {
        // Must come before Hide, which calls OnHide synchronously; the flag makes that callback
        // leave the state and the image to this method.
        isInOnDestroy = true;
        if (currentAd is not null)
        {
            currentAd.Shown -= OnShown;
            currentAd.Hide();
        }
        currentAd = null;
        if (rawImage is not null)
        {
            // The image lets go of its textures before the target is released, so it is not left
            // pointing at a released one.
            rawImage.Texture = null;
            rawImage.RenderTexture = null;
        }
        EmbeddedSquareTargets.Release(renderTexture);
        renderTexture = null;
    }
}
