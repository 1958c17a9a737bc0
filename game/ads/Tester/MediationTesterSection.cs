/*
 * Draws a panel for inspecting and driving the LevelPlay mediation by hand. The constructor builds
 * a fixed grid of AdRow objects, three ad types with RowsPerType rows each, then the test-suite
 * button and the pattern text below it. Refresh rewrites the status, lets each row look up its ad,
 * and lists the pattern selector's parameters. A row stores a position and not an ad, so both
 * Refresh and a button press search the service's controllers again. After a row's Load or Show,
 * the constructor's callback redraws the display.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Advertisements.LevelPlay;
using Veltrane.Advertisements.Selectors;
using static Ads.Tester.AdsTesterPanel;
using static Runtime.UI.OverlayParts;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Ads.Tester;

/// <summary>
/// The mediation's part of the ads tester, beside the units: whether the SDK started, the user journey's id, the
/// adapter list; each ad unit manager's ads (id, ready, loading, revenue, shown) with Load and Show per ad; "Test
/// suite", which waits for the SDK and opens its sheet of units; and the pattern selector's parameters per unit with
/// the current player and its index.
/// </summary>
public sealed class MediationTesterSection
{
    /// <summary>
    /// Measured right and down from the canvas's top left. HouseAdsTesterSection takes its place
    /// and size from these two fields, so a change here moves or resizes both panels.
    /// </summary>
    public static readonly Vector2 Offset = new(680f, 20f);
    public static readonly Vector2 Size = new(580f, 580f);

    /// <summary>Ad rows shown per ad type; a manager holds one ad per unit id.</summary>
    public const int RowsPerType = 3;

    /// <summary>
    /// Also the vertical step of the layout, so a larger value pushes the button and pattern text
    /// down and shrinks the space left for the latter.
    /// </summary>
    public const float RowHeight = 22f;
    public static readonly Vector2 RowButtonSize = new(64f, 20f);

    private readonly List<AdRow> rows = [];
    private readonly Label status;
    private readonly Label patterns;

    public MediationTesterSection(RectTransform canvas, Action refresh)
    {
        var panel = Child("MediationPanel", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Size);
        panel.Pivot = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(Offset.X, -Offset.Y);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
        Root = panel.GameObject;
        var width = Size.X - 32f;
        Text(TopLeft("MediationTitle", panel, new Vector2(16f, 10f), new Vector2(width, 32f)), "Mediation (LevelPlay)", 24, new Color(1f, 0.83f, 0.24f, 1f), TextAnchor.MiddleLeft);
        status = Text(TopLeft("MediationStatus", panel, new Vector2(16f, 44f), new Vector2(width, 40f)), "", 14, new Color(0.8f, 0.85f, 0.95f, 1f), TextAnchor.UpperLeft);
        // Running distance from the panel's top. Each type takes a 22 heading, three rows of 22
        // and a gap of 4, so 92 in all, and the loop ends at 90 + 3 * 92 = 366.
        var top = 90f;
        // The result types serve as keys by which AdRow.ManagerAds picks the controller; the names
        // go into object names and headings.
        foreach (var (type, name) in new[] { (typeof(IInterstitialAdResult), "Interstitial"), (typeof(IRewardedAdResult), "Rewarded"), (typeof(IBannerAdResult), "Banner") })
        {
            Text(TopLeft(name + "Ads", panel, new Vector2(16f, top), new Vector2(width, RowHeight)), name + " ads", 16, Color.White, TextAnchor.MiddleLeft);
            top += RowHeight;
            for (var i = 0; i < RowsPerType; i++, top += RowHeight)
                rows.Add(new AdRow(panel, type, name, i, top, refresh));
            top += 4f;
        }
        var suite = TopLeft("TestSuite", panel, new Vector2(16f, top + 4f), new Vector2(140f, 36f));
        suite.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.44f, 0.85f, 1f);
        TestSuiteButton = suite.GameObject.AddComponent<Button>();
        // The launch is handed over as a callback, so it depends on the initializer. This press
        // does not call refresh, so the status line keeps its text until the next redraw.
        TestSuiteButton.OnClick.AddListener(() => LevelPlayInitializer.EnsureLevelPlayIsInitialized(Sdk.LaunchTestSuite));
        Text(Child("TestSuiteLabel", suite, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Test suite", 16, Color.White);
        // Takes what is left below the button: from 366 + 48 = 414 with height 580 - 366 - 56 =
        // 158, ending at 572, 8 above the panel's edge. More rows per type would eat into this
        // height.
        patterns = Text(TopLeft("PatternParameters", panel, new Vector2(16f, top + 48f), new Vector2(width, Size.Y - top - 56f)), "", 13,
            new Color(0.7f, 0.75f, 0.85f, 1f), TextAnchor.UpperLeft);
    }

    public GameObject Root { get; }

    public Button TestSuiteButton { get; }

    /// <summary>The row buttons by name ("InterstitialAd0Load", "RewardedAd1Show", ...).</summary>
    public IEnumerable<(string Name, Button Button)> Buttons => rows.SelectMany(r => r.Buttons).Append(("MediationTestSuite", TestSuiteButton));

    /// <summary>The section's text as last refreshed: the status, every ad row, the pattern parameters.</summary>
    public string Describe() => status.Text + "\n" + string.Join("\n", rows.Select(r => r.Label.Text).Where(t => t.Length > 0)) + "\n" + patterns.Text;

    /// <summary>
    /// A null service does not blank the rows by itself, because each row then looks the service up
    /// through Core.
    /// </summary>
    public void Refresh(IAdvertisementsService? ads)
    {
        var journey = Core.GetService<IUserJourneyService>();
        var adapters = LevelPlayAdapterVersionInfo.AdapterList;
        // Started is tested before starting, so InitStarted matters only while initialization is
        // incomplete. A missing journey service shows as an empty id.
        status.Text = string.Format(CultureInfo.InvariantCulture, "SDK {0} · user journey id \"{1}\"\nAdapters: {2}",
            LevelPlayInitializer.IsInitialized ? "started" : LevelPlayInitializer.InitStarted ? "starting" : "not started", journey?.UserId ?? "",
            adapters.Count == 0 ? "none" : string.Join(", ", adapters.Select(a => a.name + " " + a.version)));
        foreach (var row in rows)
            row.Refresh(ads);
        var text = new StringBuilder("Pattern parameters");
        // Sorted by key so that units keep their places between refreshes. The "(on)" and eCPM
        // parts appear only when their switches are set, and a unit without a player reads "no
        // player at 0".
        foreach (var (unit, parameters) in PatternSelectorBase.ParameterDict.OrderBy(p => p.Key))
        {
            var player = parameters.CurrentPlayer;
            text.AppendFormat(CultureInfo.InvariantCulture, "\n{0}: default \"{1}\", payer \"{2}\"{3}{4}, limit {5} ms · {6} at {7}", unit, parameters.DefaultPatternString,
                parameters.PayerPatternString, parameters.PayerPatternOn ? " (on)" : "", parameters.EcpmOn ? $", eCPM over {parameters.EcpmThreshold:0.###}" : "",
                parameters.TimeoutMs, player?.Name ?? "no player", player?.Index ?? 0);
        }
        // Completes the heading already in the builder, giving "Pattern parameters: none loaded
        // yet".
        if (PatternSelectorBase.ParameterDict.Count == 0)
            text.Append(": none loaded yet");
        patterns.Text = text.ToString();
    }

    /// <summary>One ad of a manager, by its place in the manager's list, with its Load and Show.</summary>
    private sealed class AdRow
    {
        private readonly Type resultType;
        /// <summary>
        /// Zero-based place in the manager's list. If that list changes, the same row acts on
        /// whichever ad now holds the place.
        /// </summary>
        private readonly int index;
        private readonly GameObject loadObject;
        private readonly GameObject showObject;

        public AdRow(RectTransform panel, Type resultType, string unit, int index, float top, Action refresh)
        {
            this.resultType = resultType;
            this.index = index;
            // Leaves room for the two buttons: 580 - 48 - 2 * 70 = 392 wide, so the label ends at
            // 416. Load starts at 430 and Show at 500, which ends at 564, 16 from the edge.
            Label = Text(TopLeft($"{unit}Ad{index}", panel, new Vector2(24f, top), new Vector2(Size.X - 48f - 2f * (RowButtonSize.X + 6f), RowHeight)), "", 13,
                new Color(0.8f, 0.85f, 0.95f, 1f), TextAnchor.MiddleLeft);
            // The ad is looked up at the press, not captured here, since the manager may have no
            // ads yet when the panel is built.
            loadObject = Button(panel, $"{unit}Ad{index}Load", "Load", new Vector2(Size.X - 16f - 2f * RowButtonSize.X - 6f, top + 1f), () => Ad()?.Load(), refresh);
            showObject = Button(panel, $"{unit}Ad{index}Show", "Show", new Vector2(Size.X - 16f - RowButtonSize.X, top + 1f), () => Ad()?.Show(Placement), refresh);
        }

        public Label Label { get; }

        /// <summary>
        /// Filled by the Button method, Load first and then Show; the section's own Buttons joins
        /// these lists.
        /// </summary>
        public List<(string Name, Button Button)> Buttons { get; } = [];

        /// <summary>
        /// A row without an ad hides its buttons and empties its label, and Describe leaves out
        /// empty labels.
        /// </summary>
        public void Refresh(IAdvertisementsService? ads)
        {
            var ad = Ad(ads);
            loadObject.SetActive(ad is not null);
            showObject.SetActive(ad is not null);
            Label.Text = ad is null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}  ready {1}  loading {2}  revenue {3:0.######}  shown {4}", ad.AdUnitId, ad.IsReady, ad.IsLoading,
                ad.Revenue, ad.WasShown);
        }

        /// <summary>
        /// Null when the service, controller, provider, manager or list is missing, or the list is
        /// too short: with two ads, the row of index 2 has none.
        /// </summary>
        private ILevelPlayAd? Ad(IAdvertisementsService? ads = null)
        {
            ads ??= Core.GetService<IAdvertisementsService>();
            var list = ManagerAds(ads);
            return list is not null && index < list.Count ? list[index] : null;
        }

        /// <summary>
        /// Follows the controller to its first LevelPlay provider, passing over other kinds, and
        /// gives null at the first missing link.
        /// </summary>
        private List<ILevelPlayAd>? ManagerAds(IAdvertisementsService? ads)
        {
            if (ads is null)
                return null;
            if (resultType == typeof(IInterstitialAdResult))
                return ads.GetInterstitialController()?.Providers.OfType<LevelPlayInterstitialProvider>().FirstOrDefault()?.Manager?.Ads;
            if (resultType == typeof(IRewardedAdResult))
                return ads.GetRewardedController()?.Providers.OfType<LevelPlayRewardedProvider>().FirstOrDefault()?.Manager?.Ads;
            // Every type other than the two above lands here, so a new ad type needs its own
            // branch before this line.
            return ads.GetBannerController()?.Providers.OfType<LevelPlayBannerProvider>().FirstOrDefault()?.Manager?.Ads;
        }

        private GameObject Button(RectTransform panel, string name, string caption, Vector2 offset, Action act, Action refresh)
        {
            var rect = TopLeft(name, panel, offset, RowButtonSize);
            rect.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.44f, 0.85f, 1f);
            var button = rect.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                // The action comes first so that the redraw picks up any state it changed at once.
                act();
                refresh();
            });
            Text(Child(name + "Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), caption, 12, Color.White);
            Buttons.Add((name, button));
            return rect.GameObject;
        }
    }
}
