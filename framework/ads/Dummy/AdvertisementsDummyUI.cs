using System.Collections;
using System.Globalization;
using System.Numerics;
using Runtime.UI;

namespace Veltrane.Advertisements.Dummy;

/// <summary>
/// The fullscreen test ad on the root of its template: a progress bar over <c>duration</c> seconds of game time,
/// the close button once <c>closeButtonAfterSeconds</c> have passed, then an automatic close after
/// <c>autoCloseAfterSeconds</c>. A press anywhere on it counts as a click.
/// </summary>
public class AdvertisementsDummyUI : Runtime.Scenes.Component, IAdDisplayHandler, IPointerClickHandler
{
    public const float HalfScale = 0.5f;

    public Slider? progressSlider;
    public Button? closeButton;
    public Label? headerText;
    public Label? contentText;
    public Label? placementText;
    public Image? background;

    private DummyAdConfiguration? lastConfiguration;
    private int displayConunt;
    private float duration;
    private float closeButtonAfterSeconds;
    private bool prepared;

    public Action? Shown { get; set; }

    public Action? Clicked { get; set; }

    public Action? Hidden { get; set; }

    public bool IsShowing { get; private set; }

    /// <summary>How many times this instance has been shown.</summary>
    public int DisplayCount => displayConunt;

    public DummyAdConfiguration? Configuration => lastConfiguration;

    protected override void Awake()
    {
        GameObject.KeepAcrossLoads();
        if (prepared)
            return;
        prepared = true;
        closeButton?.OnClick.AddListener(Hide);
        var node = Core.Config?.GetConfigNode<AdvertisementsDummyConfigNode>(AdvertisementsDummyConfigNode.ConfigKey);
        if (node is { runFullscreenAdsHalfScale: true } && Transform.ChildCount > 0 && Transform.GetChild(0).GameObject is { } content)
        {
            var group = content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>();
            group.Alpha = 0.9f;
            content.Transform.LocalScale = new Vector3(HalfScale, HalfScale, HalfScale);
            var screen = Engine.Screen;
            var (r1, r2) = (Engine.Random.Value, Engine.Random.Value);
            content.Transform.LocalPosition += new Vector3((0.5f - r1) * 0.1f * screen.Width, (0.5f - r2) * 3f * 0.1f * screen.Height, 0f);
        }
    }

    public void SetConfig(DummyAdConfiguration? configuration)
    {
        if (configuration is null)
        {
            Log.Error("[ Advertisements Dummy] Configuration provided is null");
            return;
        }
        lastConfiguration = configuration;
        duration = configuration.duration;
        closeButtonAfterSeconds = configuration.closeButtonAfterSeconds;
        if (headerText is not null)
            headerText.Text = configuration.adUnitHeader;
        if (contentText is not null)
            contentText.Text = configuration.contentString == "[]" ? "" : configuration.contentString;
        if (background is not null)
            background.Color = configuration.backgroundColor.ToColor();
    }

    /// <summary>The localization key of a placement's name as a player reads it ("adPlacement_intst_after_game").</summary>
    public const string PlacementNameKeyPrefix = "adPlacement_";

    /// <summary>The name of a placement without one of its own.</summary>
    public const string FallbackNameKey = "adLabel";

    /// <summary>
    /// What the test ad calls its placement on screen: the placement's localized name ("After the match"), else the
    /// localized word for an ad; the raw id only where no localization runs (a tool or a test without texts).
    /// </summary>
    public static string PlacementName(string placement)
    {
        if (Core.Localization is { IsInitialized: true } texts)
        {
            if (texts.TryGetString(PlacementNameKeyPrefix + placement, out var name) && !string.IsNullOrWhiteSpace(name))
                return name;
            if (texts.TryGetString(FallbackNameKey, out var ad) && !string.IsNullOrWhiteSpace(ad))
                return ad;
        }
        return placement;
    }

    public void ShowAd(string placement)
    {
        if (placementText is not null)
            placementText.Text = PlacementName(placement);
        GameObject.SetActive(true);
        StartRoutine(Display(placement));
    }

    public void HideAd() => Hide();

    public void Hide()
    {
        IsShowing = false;
        GameObject.SetActive(false);
        Hidden?.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();

    public void Deinitialize()
    {
        if (IsAlive)
            Runtime.Scenes.GameObject.Destroy(GameObject);
    }

    private IEnumerator Display(string placement)
    {
        var time = Engine.Time;
        IsShowing = true;
        Shown?.Invoke();
        var start = time.Time;
        closeButton?.GameObject.SetActive(false);
        displayConunt++;
        if (contentText is not null)
            contentText.Text = string.Format(CultureInfo.InvariantCulture, "Placement:'{0}' Display count: {1}", PlacementName(placement), displayConunt);
        for (var elapsed = 0f; elapsed < duration; elapsed = time.Time - start)
        {
            if (progressSlider is not null)
                progressSlider.Value = duration > 0f ? elapsed / duration : 1f;
            if (elapsed > closeButtonAfterSeconds)
                closeButton?.GameObject.SetActive(true);
            yield return null;
        }
        if (progressSlider is not null)
            progressSlider.Value = 1f;
        var autoClose = lastConfiguration?.autoCloseAfterSeconds ?? 0f;
        if (autoClose <= 0f)
            yield break;
        var countdown = 0f;
        while (true)
        {
            yield return null;
            countdown += time.DeltaTime;
            if (contentText is not null)
                contentText.Text = string.Format(CultureInfo.InvariantCulture, "Auto close in {0:F2}s", Math.Max(0f, autoClose - countdown));
            if (countdown >= autoClose)
            {
                Hide();
                yield break;
            }
        }
    }
}
