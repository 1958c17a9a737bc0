/*
 * Draws the state of the simulated SDK and sends clicks back to it. Ensure finds or creates the
 * overlay, and Build makes three hidden trees of widgets once: fullscreen ad, banner and test
 * suite. Update calls Refresh each frame, which reads LevelPlay.Fullscreen, Banner and TestSuite,
 * switches each tree on or off and fills in its texts. The overlay keeps no ad state of its own
 * beyond what it drew last, so a click takes effect on screen only through the next Refresh.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using static Runtime.UI.OverlayParts;

namespace Vendors.LevelPlay;

/// <summary>
/// What the simulated SDK puts on screen, drawn over every window: a fullscreen ad as a dark cover with its label
/// ("INTERSTITIAL · unit · network · eCPM x.xx USD"), its countdown, a tap area and a close button once the countdown
/// has ended; a banner as a 320 × 50 strip at the bottom centre, scaled with the window; the test suite's sheet of
/// the units. It reads the SDK's state every frame.
/// </summary>
public sealed class SimulatedAdOverlay : Component
{
    public const int SortingOrder = VendorSortingOrder + 100;
    /// <summary>
    /// In canvas units; Build also takes the strip's height above the bottom edge from it.
    /// </summary>
    public static readonly Vector2 BannerSize = new(320f, 50f);
    public static readonly Color CoverColor = new(0.04f, 0.05f, 0.07f, 0.94f);
    public static readonly Color BannerColor = new(0.13f, 0.36f, 0.62f, 1f);

    /// <summary>
    /// Null until Build has run, which Refresh uses as its test for that.
    /// </summary>
    private GameObject? fullscreenRoot;
    private GameObject? bannerRoot;
    private GameObject? suiteRoot;

    public Image? Cover { get; private set; }

    public Label? AdLabel { get; private set; }

    public Label? CountdownLabel { get; private set; }

    public Button? TapArea { get; private set; }

    public Button? CloseButton { get; private set; }

    public Image? BannerStrip { get; private set; }

    public Label? BannerLabel { get; private set; }

    public Label? TestSuiteText { get; private set; }

    public Button? TestSuiteClose { get; private set; }

    /// <summary>The fullscreen ad drawn by the last update, or null.</summary>
    public SimulatedAdPresentation? DrawnFullscreen { get; private set; }

    /// <summary>The banner drawn by the last update, or null.</summary>
    public SimulatedAdPresentation? DrawnBanner { get; private set; }

    /// <summary>
    /// Tells what the last Refresh drew, so it can trail LevelPlay.TestSuite until the next one.
    /// </summary>
    public bool IsTestSuiteOpen => suiteRoot is { ActiveSelf: true };

    /// <summary>The one overlay of the running engine, made on first use.</summary>
    public static SimulatedAdOverlay Ensure()
    {
        // An inactive overlay counts as existing, so no second one is made; one that is no longer
        // alive is passed over.
        if (Runtime.Engine.Current.FindObjectOfType<SimulatedAdOverlay>(includeInactive: true) is { IsAlive: true } existing)
            return existing;
        var root = GameObject.CreateUI("SimulatedAdOverlay");
        root.KeepAcrossLoads();
        TopCanvas(root, SortingOrder, raycasts: true);
        var overlay = root.AddComponent<SimulatedAdOverlay>();
        // Built at once, so callers find the widget properties set without waiting for the first
        // Update.
        overlay.Build();
        return overlay;
    }

    protected override void Update() => Refresh();

    /// <summary>Draws what the SDK shows now.</summary>
    public void Refresh()
    {
        // Covers an overlay that was added without Ensure; the null-forgiving marks below rely on
        // it.
        if (fullscreenRoot is null)
            Build();
        // Read once into a local, so the test and the texts concern the same ad even if the SDK
        // changes it meanwhile.
        var fullscreen = LevelPlay.Fullscreen;
        DrawnFullscreen = fullscreen;
        fullscreenRoot!.SetActive(fullscreen is not null);
        if (fullscreen is not null)
        {
            AdLabel!.Text = fullscreen.Label;
            // Rounded up, so 2.1 s left shows "3" and 0.4 s shows "1"; the number gives way to the
            // close button as soon as the ad can be closed.
            CountdownLabel!.Text = fullscreen.CanClose ? "" : ((int)Math.Ceiling(fullscreen.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
            CloseButton!.GameObject.SetActive(fullscreen.CanClose);
        }
        var banner = LevelPlay.Banner;
        DrawnBanner = banner;
        bannerRoot!.SetActive(banner is not null);
        if (banner is not null)
            BannerLabel!.Text = banner.Label;
        var suite = LevelPlay.TestSuite;
        suiteRoot!.SetActive(suite is not null);
        // Written anew on each frame while the sheet is open.
        if (suite is not null)
            TestSuiteText!.Text = Describe(suite);
    }

    private static string Describe(IReadOnlyList<SimulatedNetwork> networks)
    {
        var text = new StringBuilder("LevelPlay test suite (simulated)\n");
        // A line reads, for example, "unit-a  NetA  fill 0.85  eCPM 12.50 USD ±0.3  0.5-2.0 s". An
        // empty list leaves the heading alone.
        foreach (var n in networks)
            text.AppendFormat(CultureInfo.InvariantCulture, "\n{0}  {1}  fill {2:0.##}  eCPM {3:0.00} USD \u00b1{4:0.##}  {5:0.0}-{6:0.0} s", n.AdUnitId, n.Network, n.FillRate, n.Ecpm,
                n.Spread, n.MinLatency.TotalSeconds, n.MaxLatency.TotalSeconds);
        return text.ToString();
    }

    /// <summary>
    /// Makes each widget once and reuses it for all later ads, so nothing here may hold on to a
    /// particular ad.
    /// </summary>
    private void Build()
    {
        var canvas = GameObject.RectTransform!;
        var full = Child("Fullscreen", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fullscreenRoot = full.GameObject;
        Cover = OverlayParts.Cover("Cover", full, CoverColor);
        var tap = Child("TapArea", full, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(760, 380));
        var tapImage = tap.GameObject.AddComponent<Image>();
        tapImage.Color = new Color(0.16f, 0.18f, 0.24f, 1f);
        TapArea = tap.GameObject.AddComponent<Button>();
        TapArea.TargetGraphic = tapImage;
        // Looks the ad up at the moment of the click, as the same button serves one ad after
        // another; if the ad has just gone, the click does nothing.
        TapArea.OnClick.AddListener(() => LevelPlay.Fullscreen?.Click());
        AdLabel = Text(Child("Label", full, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1200, 48)), "", 30, Color.White);
        CountdownLabel = Text(Child("Countdown", tap, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "", 120, new Color(1f, 0.83f, 0.24f, 1f));
        // Anchored to the top right corner: 84 wide and centred 70 in from both edges, it leaves a
        // margin of 28.
        var close = Child("Close", full, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-70, -70), new Vector2(84, 84));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = new Color(0.92f, 0.92f, 0.95f, 1f);
        CloseButton = close.GameObject.AddComponent<Button>();
        CloseButton.TargetGraphic = closeImage;
        // Refresh shows this button only while CanClose is true, so a player cannot press it
        // during the countdown.
        CloseButton.OnClick.AddListener(() => LevelPlay.Fullscreen?.Close());
        Text(Child("X", close, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "X", 44, new Color(0.1f, 0.1f, 0.12f, 1f));

        // Raised by half its height, 25, so that the strip of 50 rests on the bottom edge.
        var strip = Child("Banner", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, BannerSize.Y / 2f), BannerSize);
        bannerRoot = strip.GameObject;
        BannerStrip = strip.GameObject.AddComponent<Image>();
        BannerStrip.Color = BannerColor;
        var bannerButton = strip.GameObject.AddComponent<Button>();
        bannerButton.TargetGraphic = BannerStrip;
        bannerButton.OnClick.AddListener(() => LevelPlay.Banner?.Click());
        BannerLabel = Text(Child("Label", strip, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -4)), "", 12, Color.White);

        var suite = Child("TestSuite", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        suiteRoot = suite.GameObject;
        OverlayParts.Cover("Shade", suite, new Color(0f, 0f, 0f, 0.7f));
        var sheet = Child("Sheet", suite, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 520));
        sheet.GameObject.AddComponent<Image>().Color = new Color(0.96f, 0.96f, 0.98f, 1f);
        // Stretched over the sheet less 60 by 120, the text gets 840 × 400. Moved up by 30, it
        // ends 90 above the sheet's bottom, clear of the close button, which spans 18 to 82.
        TestSuiteText = Text(Child("Units", sheet, Vector2.Zero, Vector2.One, new Vector2(0, 30), new Vector2(-60, -120)), "", 20, new Color(0.1f, 0.11f, 0.14f, 1f), TextAnchor.UpperLeft);
        var done = Child("Close", sheet, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(220, 64));
        var doneImage = done.GameObject.AddComponent<Image>();
        doneImage.Color = new Color(0.16f, 0.5f, 0.95f, 1f);
        TestSuiteClose = done.GameObject.AddComponent<Button>();
        TestSuiteClose.TargetGraphic = doneImage;
        // Only tells the SDK; the sheet itself disappears when Refresh finds TestSuite null.
        TestSuiteClose.OnClick.AddListener(LevelPlay.CloseTestSuite);
        Text(Child("Label", done, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Close", 28, Color.White);

        // Hidden until Refresh finds something to show, so a new overlay does not flash empty
        // panels.
        fullscreenRoot.SetActive(false);
        bannerRoot.SetActive(false);
        suiteRoot.SetActive(false);
    }
}
