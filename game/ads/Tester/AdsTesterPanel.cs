/*
 * Builds and drives a debug overlay for trying out ad units by hand. Ensure finds or creates the
 * single panel, whose root stays active so that Update can hear the toggle key while the content
 * is hidden. The first SetOpen or ShowHouseAds call runs Build, which makes three unit sections
 * and two right-hand parts, of which at most one is visible. While open, Refresh polls the
 * advertisement service each frame and rewrites the labels; button clicks act on the service and
 * then refresh too.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ads.Services;
using Project.Services;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane;
using Veltrane.Advertisements;
using static Runtime.UI.OverlayParts;

namespace Ads.Tester;

/// <summary>
/// The ads section of the tester console, toggled by F10: per ad unit its selector, the controller's state and
/// readiness and each provider's class, state and readiness, refreshed every frame while open; Prepare and Show for
/// the interstitial and rewarded units (Show through <see cref="VideoAdsProxyService"/>, placement "tester", so the
/// wrapper's mute, waiting window and dialog take part), Show, Hide and Destroy for the banner; beside them the
/// mediation's part (<see cref="MediationTesterSection"/>). Its canvas lies over every window but the ads'.
/// </summary>
public sealed class AdsTesterPanel : Component
{
    public const int SortingOrder = 29000;
    public const string Placement = "tester";
    public const KeyCode ToggleKey = KeyCode.F10;

    /// <summary>The panel's place in the 1280 x 720 reference: from the top left, its size.</summary>
    public static readonly Vector2 PanelOffset = new(20f, 20f);
    public static readonly Vector2 PanelSize = new(640f, 580f);
    /// <summary>
    /// Sections start at 50, 230 and 410. The last button row then begins at 410 + 130 = 540 and,
    /// being 40 high, ends exactly at the panel's height of 580, so a fourth section needs a taller
    /// panel.
    /// </summary>
    public const float SectionHeight = 180f;
    public const float SectionTop = 50f;
    public const float ButtonRowTop = 130f;
    public static readonly Vector2 ButtonSize = new(140f, 40f);
    /// <summary>
    /// Button width 140 plus a gap of 10; three buttons from x = 20 end at 460, inside the 640 wide
    /// panel.
    /// </summary>
    public const float ButtonPitch = 150f;

    private readonly List<Section> sections = new();
    /// <summary>
    /// Null until Build has run, which is how the other methods know whether to build. Hiding it
    /// does not cover the mediation and house ads parts, whose roots are switched separately.
    /// </summary>
    private GameObject? content;
    private MediationTesterSection? mediation;
    private HouseAdsTesterSection? houseAds;
    private Button? houseAdsToggle;
    private bool showHouseAds;

    /// <summary>The panel is open.</summary>
    public bool IsOpen => content is { IsAlive: true, ActiveSelf: true };

    /// <summary>The buttons by name ("InterstitialShow", "BannerHide", ...), for tests and tours.</summary>
    public IReadOnlyDictionary<string, Button> Buttons =>
        sections.SelectMany(s => s.Buttons).Concat(mediation?.Buttons ?? [])
            .Concat(houseAds is null || houseAdsToggle is null ? [] : [("HouseAdsToggle", houseAdsToggle), ("HouseAdsRefresh", houseAds.RefreshButton)])
            .ToDictionary(b => b.Name, b => b.Button);

    /// <summary>The house ads' part, once built.</summary>
    public HouseAdsTesterSection? HouseAds => houseAds;

    /// <summary>The house ads' part stands in the mediation's place.</summary>
    public bool ShowsHouseAds => showHouseAds;

    /// <summary>Shows the house ads' part (true) or the mediation's in the right-hand place.</summary>
    public void ShowHouseAds(bool show)
    {
        // Build sets content, mediation and houseAds together, which is what allows the
        // null-forgiving marks below.
        if (content is null)
            Build();
        showHouseAds = show;
        // On a closed panel only the choice is stored and both parts stay hidden; the next
        // SetOpen(true) applies it.
        var open = IsOpen;
        mediation!.Root.SetActive(open && !show);
        houseAds!.Root.SetActive(open && show);
        if (open)
            Refresh();
    }

    /// <summary>The mediation's part, once built.</summary>
    public MediationTesterSection? Mediation => mediation;

    /// <summary>The text of each section, as last refreshed.</summary>
    public IReadOnlyList<string> SectionTexts => sections.Select(s => s.Header.Text + "\n" + s.Status.Text + "\n" + s.Providers.Text).ToList();

    /// <summary>The one panel of the running engine, made hidden on first use.</summary>
    public static AdsTesterPanel Ensure()
    {
        var engine = Runtime.Engine.Current;
        // Inactive panels are searched as well, so a switched-off one is reused and no second
        // panel is made.
        if (engine.FindObjectOfType<AdsTesterPanel>(includeInactive: true) is { IsAlive: true } existing)
            return existing;
        var root = GameObject.CreateUI("AdsTesterPanel");
        // Keeps the panel, with its built content and chosen part, through scene changes.
        root.KeepAcrossLoads();
        TopCanvas(root, SortingOrder, raycasts: true);
        return root.AddComponent<AdsTesterPanel>();
    }

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        if (content is null)
            Build();
        content!.SetActive(open);
        mediation!.Root.SetActive(open && !showHouseAds);
        houseAds!.Root.SetActive(open && showHouseAds);
        // Reports to the observer whose IsDebugPanelOpened stops billboard taps in
        // SignageCustomInteraction, so a tap meant for this panel does not reach a billboard
        // behind it.
        Core.GetService<DebugPanelObserverService>()?.SetPanelOpened(this, open);
        if (open)
            Refresh();
    }

    protected override void Update()
    {
        // Read whether open or not, since this key also opens the panel. Handling it before the
        // refresh means a panel closed in this frame is not refreshed again.
        if (Engine.Input.GetKeyDown(ToggleKey))
            Toggle();
        if (IsOpen)
            Refresh();
    }

    /// <summary>
    /// A panel destroyed while open would otherwise stay registered as open with the observer.
    /// </summary>
    protected override void OnDestroy() => Core.GetService<DebugPanelObserverService>()?.SetPanelOpened(this, false);

    /// <summary>Reads every unit's state again.</summary>
    public void Refresh()
    {
        var ads = Core.GetService<IAdvertisementsService>();
        foreach (var section in sections)
            section.Refresh(ads);
        // Only the visible right-hand part is refreshed; ShowHouseAds refreshes after a swap, so
        // the newly shown one is not stale.
        if (showHouseAds)
            houseAds?.Refresh();
        else
            mediation?.Refresh(ads);
    }

    private void Build()
    {
        // Needs a UI object with a RectTransform, which Ensure provides through CreateUI; the
        // component should be added that way.
        var canvas = GameObject.RectTransform!;
        var panel = Child("Panel", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, PanelSize);
        panel.Pivot = new Vector2(0f, 1f);
        // Y grows upward from the top-left anchor, so an offset of 20 down becomes -20.
        panel.AnchoredPosition = new Vector2(PanelOffset.X, -PanelOffset.Y);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
        content = panel.GameObject;
        var title = TopLeft("Title", panel, new Vector2(16f, 10f), new Vector2(PanelSize.X - 32f, 32f));
        Text(title, "Ads tester (F10)", 24, new Color(1f, 0.83f, 0.24f, 1f), TextAnchor.MiddleLeft);
        // The controller getter is called only with a service present, while the button actions
        // may receive null and so use "?.". The result callbacks do nothing because the outcome
        // shows up in the polled state.
        sections.Add(new Section<IInterstitialAdResult>(this, panel, 0, "Interstitial", ads => ads.GetInterstitialController(),
            ("InterstitialPrepare", "Prepare", ads => ads?.GetInterstitialController()?.Prepare(Placement)),
            ("InterstitialShow", "Show", _ => Core.GetService<VideoAdsProxyService>()?.ShowInterstitial(Placement, (_, _) => { }))));
        sections.Add(new Section<IRewardedAdResult>(this, panel, 1, "Rewarded", ads => ads.GetRewardedController(),
            ("RewardedPrepare", "Prepare", ads => ads?.GetRewardedController()?.Prepare(Placement)),
            ("RewardedShow", "Show", _ => Core.GetService<VideoAdsProxyService>()?.ShowRewardedVideo(Placement, (_, _) => { }))));
        sections.Add(new Section<IBannerAdResult>(this, panel, 2, "Banner", ads => ads.GetBannerController(),
            ("BannerShow", "Show", ads => ads?.GetBannerController()?.Show(Placement)),
            ("BannerHide", "Hide", ads => ads?.GetBannerController()?.Hide()),
            ("BannerDestroy", "Destroy", ads => ads?.GetBannerController()?.Destroy())));
        // Built hidden, so that building from ShowHouseAds does not open the panel; SetOpen
        // decides visibility.
        content.SetActive(false);
        // Refresh is handed over as a callback so that the part can have the whole panel updated.
        mediation = new MediationTesterSection(canvas, Refresh);
        mediation.Root.SetActive(false);
        houseAds = new HouseAdsTesterSection(canvas, Refresh);
        houseAds.Root.SetActive(false);
        // In the ads panel's title row: swaps the right-hand part between the mediation and the house ads.
        var toggle = TopLeft("HouseAdsToggle", panel, new Vector2(PanelSize.X - 156f, 8f), new Vector2(140f, 34f));
        toggle.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.44f, 0.85f, 1f);
        houseAdsToggle = toggle.GameObject.AddComponent<Button>();
        var toggleLabel = Text(Child("HouseAdsToggleLabel", toggle, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "House ads", 16, Color.White);
        houseAdsToggle.OnClick.AddListener(() =>
        {
            ShowHouseAds(!showHouseAds);
            // Runs after the swap and names the part the next click will bring, not the one on
            // display.
            toggleLabel.Text = showHouseAds ? "Mediation" : "House ads";
        });
    }

    /// <summary>A child placed by its top left corner, from the parent's top left.</summary>
    internal static RectTransform TopLeft(string name, RectTransform parent, Vector2 offset, Vector2 size)
    {
        // Anchors and pivot all sit in the top-left corner, so offsets count right and down: (16,
        // 10) becomes an anchored position of (16, -10), whatever the parent's size.
        var rect = Child(name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, size);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(offset.X, -offset.Y);
        return rect;
    }

    /// <summary>
    /// Non-generic base that lets sections with different ad result types share one list.
    /// </summary>
    private abstract class Section
    {
        public Label Header = null!;
        public Label Status = null!;
        public Label Providers = null!;
        /// <summary>
        /// Names must be unique across all sections and the mediation's buttons, because the
        /// panel's Buttons property builds a dictionary and throws on a repeated key.
        /// </summary>
        public readonly List<(string Name, Button Button)> Buttons = new();

        public abstract void Refresh(IAdvertisementsService? ads);
    }

    private sealed class Section<T> : Section where T : IAdResult
    {
        private readonly string unit;
        private readonly Func<IAdvertisementsService, IAdUnitController<T>?> controllerOf;

        public Section(AdsTesterPanel panel, RectTransform parent, int index, string unit, Func<IAdvertisementsService, IAdUnitController<T>?> controllerOf,
            params (string Name, string Caption, Action<IAdvertisementsService?> Act)[] buttons)
        {
            this.unit = unit;
            this.controllerOf = controllerOf;
            // From this top the header takes 0 to 28, the status 28 to 52, the providers 54 to 126
            // and the buttons start at 130, so a long provider list has 72 units before it meets
            // the buttons.
            var top = SectionTop + index * SectionHeight;
            var width = PanelSize.X - 32f;
            Header = Text(TopLeft(unit + "Header", parent, new Vector2(16f, top), new Vector2(width, 28f)), unit, 20, Color.White, TextAnchor.MiddleLeft);
            Status = Text(TopLeft(unit + "Status", parent, new Vector2(16f, top + 28f), new Vector2(width, 24f)), "", 16, new Color(0.8f, 0.85f, 0.95f, 1f), TextAnchor.MiddleLeft);
            Providers = Text(TopLeft(unit + "Providers", parent, new Vector2(16f, top + 54f), new Vector2(width, 72f)), "", 14, new Color(0.7f, 0.75f, 0.85f, 1f), TextAnchor.UpperLeft);
            for (var i = 0; i < buttons.Length; i++)
            {
                // Declared inside the loop body, so each click listener captures its own action
                // and not one shared by the whole row.
                var (name, caption, act) = buttons[i];
                var rect = TopLeft(name, parent, new Vector2(20f + i * ButtonPitch, top + ButtonRowTop), ButtonSize);
                rect.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.44f, 0.85f, 1f);
                var button = rect.GameObject.AddComponent<Button>();
                button.OnClick.AddListener(() =>
                {
                    // The service is looked up at each click, so the buttons work even if it was
                    // registered after the panel was built, and the action gets null while it is
                    // absent.
                    act(Core.GetService<IAdvertisementsService>());
                    panel.Refresh();
                });
                var label = Child(name + "Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                Text(label, caption, 18, Color.White);
                Buttons.Add((name, button));
            }
        }

        public override void Refresh(IAdvertisementsService? ads)
        {
            var controller = ads is null ? null : controllerOf(ads);
            if (controller is null)
            {
                // Clears the other two labels as well, or they would keep showing the values of a
                // controller that is gone.
                Header.Text = unit + ": no controller";
                Status.Text = "";
                Providers.Text = "";
                return;
            }
            // A controller not derived from AdUnitControllerBase gives null here and is shown as
            // "no selector", while its state and providers are still listed.
            var selector = (controller as AdUnitControllerBase<T>)?.Selector;
            Header.Text = unit + ": " + (selector is null ? "no selector" : AdvertisementsService.GetTypeLabel(selector.GetType()));
            Status.Text = string.Format(CultureInfo.InvariantCulture, "State {0}, ready {1}, showing {2}", controller.State, controller.IsReady, controller.IsShowing);
            var lines = new StringBuilder();
            // One line per provider, in the controller's order: class name, state, and ", ready"
            // only when it is ready.
            foreach (var provider in controller.Providers)
                lines.Append(provider.GetType().Name).Append(": ").Append(provider.State).Append(provider.IsReady ? ", ready" : "").Append('\n');
            Providers.Text = lines.Length == 0 ? "no providers" : lines.ToString().TrimEnd('\n');
        }
    }
}
