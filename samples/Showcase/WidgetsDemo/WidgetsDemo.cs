/*
 * Builds a screen of sample widgets in code, wires them together and keeps a few of them up to
 * date each frame. Start constructs the demo; Build adds the canvas and its columns, and only then
 * does a driver component begin calling Tick from its Update. Input reaches the demo through
 * listeners and tab events set up while building, and those handlers change the shared state: the
 * selected tab, the coin total and the burst count. The public properties expose the built widgets
 * and that state to the capture check, which compares them with the drawn pixels. Positions are
 * given as bottom-left screen corners and turned into offsets from the screen's centre.
 */
using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using UI.Widgets;
using UI.Windows;
using Utils;

namespace Halvessa;

/// <summary>
/// --widgets-demo at 1280 × 720, in three columns: a rankings list of 500 players with the player's own row pinned
/// to entry 249 and a button that scrolls to it; a threshold list of cards whose third row scrolls sideways, over a
/// recycled list of 30 rows that shows the row under its marker; four category tabs (the last locked), badges, a hold
/// button, a toggle, a clock hand, a rotator, the four attention loops, a download bar, an info bubble, and a coin
/// counter with a button that bursts 250 coins into it. Its recorded input works each of them.
/// </summary>
public sealed partial class WidgetsDemo
{
    /// <summary>
    /// Relative to the resources folder; FindInputScript joins the two with a slash.
    /// </summary>
    public const string InputScriptFile = "UI/widgets-demo-input.txt";
    public const int Entries = 500;
    /// <summary>
    /// Zero-based, so the pinned row and the jump button both show place 250.
    /// </summary>
    public const int AnchoredEntry = 249;
    public const int BurstCoins = 250;
    /// <summary>
    /// Also the clearance the capture check uses: rows whose centre is within this distance of the
    /// own row's centre are not judged.
    /// </summary>
    public const float RowHeight = 60f;
    public const float ScreenWidth = 1280f;
    public const float ScreenHeight = 720f;

    // The palette, two of its colours for the rows by entry parity, and the demo's darker grounds.
    public static readonly Color Navy = Hex(0x1B2233);
    /// <summary>
    /// The capture check compares pixels with these same fields, within 24 per channel, so two
    /// colours it must tell apart have to differ by more than that in some channel.
    /// </summary>
    public static readonly Color Blue = Hex(0x2E6FD8);
    public static readonly Color Green = Hex(0x4FC36E);
    public static readonly Color Cream = Hex(0xF4F1EA);
    public static readonly Color Gold = Hex(0xF5C242);
    public static readonly Color Cyan = Hex(0x3FD0E6);
    public static readonly Color Red = Hex(0xE5484D);
    public static readonly Color Grey = Hex(0x8A93A6);
    /// <summary>
    /// Static fields initialise in textual order, so this alias must stay below Navy; above it, it
    /// would copy a default colour. It also serves as the dark text colour on light buttons and
    /// tabs.
    /// </summary>
    public static readonly Color EvenRow = Navy;
    public static readonly Color OddRow = Grey;
    public static readonly Color Slate = Hex(0x2A3347);
    private static readonly Color Backdrop = Hex(0x10141F);
    private static readonly Color Well = Hex(0x0B0E16);

    // The three columns: rankings, cards over rows, and the cells of the right-hand widgets.
    private const float RankingsWidth = 380f;
    private const float ColumnB = 420f;
    private const float ColumnBWidth = 340f;
    private const float ColumnC = 780f;
    private const float CellWidth = 110f;
    /// <summary>
    /// A cell's width plus a gap of 13, so four cells starting at 780 end at 780 + 3 × 123 + 110 =
    /// 1259, inside the 1280 wide screen.
    /// </summary>
    private const float CellStep = 123f;
    private const float JumpSpeed = 160f;

    private readonly Engine engine;
    private readonly List<CategoryTab> tabs = [];
    private readonly List<NotificatorView> badges = [];
    /// <summary>
    /// Stays null until BuildCoins runs; ShowCoins does nothing while it is.
    /// </summary>
    private Label? counterLabel;
    /// <summary>
    /// Raised when a burst starts, not when it lands, so it can run ahead of what the counter
    /// shows.
    /// </summary>
    private int coins;

    /// <summary>
    /// Build comes first because Tick, driven by the component added last, reads the widgets Build
    /// creates.
    /// </summary>
    private WidgetsDemo(Engine engine)
    {
        this.engine = engine;
        Build();
        new GameObject("Widgets Demo Driver").AddComponent<Driver>().Demo = this;
    }

    public ScrollableList List { get; private set; } = null!;

    public ScrollableListAnchor Anchor { get; private set; } = null!;

    public IReadOnlyList<CategoryTab> Tabs => tabs;

    public CategoriesSelectionFrame TabRow { get; private set; } = null!;

    /// <summary>The parent badge first, then its two children, then a badge whose source counts nothing.</summary>
    public IReadOnlyList<NotificatorView> Badges => badges;

    public CustomButton BurstButton { get; private set; } = null!;

    /// <summary>Scrolls the rankings to the player's own place.</summary>
    public CustomButton JumpButton { get; private set; } = null!;

    public RectTransform Counter { get; private set; } = null!;

    /// <summary>
    /// Counts only bursts that had a controller to play them; the capture check looks for flying
    /// coins only when this is above zero.
    /// </summary>
    public int BurstsStarted { get; private set; }

    public CategoryTab? SelectedTab { get; private set; }

    public static WidgetsDemo Start(Engine engine) => new(engine);

    /// <summary>
    /// Returns the located path of the recorded input, or null when the content source has no such
    /// file.
    /// </summary>
    public static string? FindInputScript(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var path = Runtime.Content.Resources.Folder + "/" + InputScriptFile;
        return engine.Content.Source.Exists(path) ? engine.Content.Source.Locate(path) : null;
    }

    /// <summary>One ranking: its place, the player's name and trophies.</summary>
    public sealed record Ranking(int Rank, string Name, int Trophies);

    /// <summary>
    /// Goes by the zero-based entry, not the rank: place 250 is entry 249, which is odd and takes
    /// OddRow.
    /// </summary>
    public static Color RowColor(int entry) => entry % 2 == 0 ? EvenRow : OddRow;

    private void Build()
    {
        var canvasObject = GameObject.CreateUI("Widgets Demo");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        // An event system that already exists is kept, and one is created only when there is none.
        if (EventSystem.Current is null)
            new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = canvas.RectTransform;
        Panel(root, "Backdrop", new Vector2(0f, 0f), new Vector2(ScreenWidth, ScreenHeight), Backdrop);

        BuildRankings(root);
        BuildCards(root);
        BuildRows(root);
        BuildTabs(root);
        BuildBadges(root);
        BuildControls(root);
        BuildLoops(root);
        BuildDownload(root);
        BuildBubble(root);
        BuildCoins(root);
    }

    private void BuildRankings(RectTransform root)
    {
        var template = GameObject.CreateUI("Ranking Row");
        // Rows hang from the top middle of their parent, unlike the other panels here, which are
        // placed from the centre.
        template.RectTransform!.AnchorMin = template.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        template.RectTransform.SizeDelta = new Vector2(RankingsWidth, RowHeight);
        var background = template.AddComponent<Image>();
        var text = Text(template.RectTransform, "Text", Vector2.Zero, new Vector2(RankingsWidth - 20f, RowHeight), "", 22f, Cream);
        var row = template.AddComponent<RankingRow>();
        row.background = background;
        row.text = text;
        // The template only serves as the list's pattern, so it is switched off and does not
        // appear as a row itself.
        template.SetActive(false);

        var listObject = GameObject.CreateUI("Rankings");
        var listRect = listObject.RectTransform!;
        listRect.SetParent(root, false);
        // Ten rows of 60 make the list 600 high, from y 20 to y 620, which leaves 16 below the
        // button at 636.
        listRect.AnchoredPosition = Centre(20f, 20f, RankingsWidth, 10 * RowHeight);
        listRect.SizeDelta = new Vector2(RankingsWidth, 10 * RowHeight);
        listObject.AddComponent<Image>().Color = Well;
        listObject.AddComponent<RectMask2D>();
        var scroll = listObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content").RectTransform!;
        content.SetParent(listRect, false);
        content.SizeDelta = listRect.SizeDelta;
        scroll.Content = content;
        scroll.Viewport = listRect;
        scroll.Horizontal = false;
        List = listObject.AddComponent<ScrollableList>();
        List.elementTemplate = template;

        // Parented to the list's viewport rather than to its content, so scrolling the content
        // does not carry it along; the anchor decides its place.
        var mine = Panel(listRect, "Own Row", Vector2.Zero, new Vector2(RankingsWidth, RowHeight), Gold);
        // For entry 249 this reads "#250  You  4767 <sprite=2>", the trophies being 9000 - 249 ×
        // 17.
        Text(mine, "Text", Vector2.Zero, new Vector2(RankingsWidth - 20f, RowHeight), "", 22f, EvenRow).Text =
            Format(new Ranking(AnchoredEntry + 1, "You", Trophies(AnchoredEntry)));
        Anchor = listObject.AddComponent<ScrollableListAnchor>();
        Anchor.anchoredTransform = mine;

        var entries = new List<object?>(Entries);
        // Names repeat once the generator's supply is used up, while rank stays i + 1, which
        // RankingRow relies on to get back to the entry.
        for (var i = 0; i < Entries; i++)
            entries.Add(new Ranking(i + 1, NameGenerator.GetNameAt(i % NameGenerator.Count), Trophies(i)));
        List.SetValue(entries, true);
        // The list is given its template and entries first, and only then is the anchor tied to
        // one of those entries.
        Anchor.SetAt(List, AnchoredEntry);

        JumpButton = Button(root, "Find Me", 20f, 636f, RankingsWidth, 64f, Blue, $"Go to my place #{AnchoredEntry + 1}", Cream);
        JumpButton.OnClick.AddListener(() => List.ScrollTo(AnchoredEntry, true, true, JumpSpeed));
    }

    private void BuildTabs(RectTransform root)
    {
        TabRow = GameObject.CreateUI("Tabs").AddComponent<CategoriesSelectionFrame>();
        TabRow.GameObject.RectTransform!.SetParent(root, false);
        string[] names = ["Balls", "Bats", "Trails", "Emotes"];
        for (var i = 0; i < names.Length; i++)
        {
            // The first tab's corner (780, 644) becomes the centre offset (780 + 55 - 640, 644 +
            // 28 - 360) = (195, 312).
            var at = Centre(ColumnC + i * CellStep, 644f, CellWidth, 56f);
            var tabRect = Panel(TabRow.GameObject.RectTransform!, names[i], at, new Vector2(CellWidth, 56f), Cream);
            var tab = tabRect.GameObject.AddComponent<CategoryTab>();
            tab.playButtonSound = false;
            tab.TargetGraphic = tabRect.GameObject.GetComponent<Image>();
            var on = Panel(tabRect, "On", Vector2.Zero, new Vector2(CellWidth, 56f), Blue);
            // The last tab's off panel is gold, whose channels lie 179 apart, so the capture
            // check's limit of 8 for a grey pixel passes only if the locked condition really
            // changes the image.
            var off = Panel(tabRect, "Off", Vector2.Zero, new Vector2(CellWidth, 56f), i == names.Length - 1 ? Gold : Cream);
            Text(tabRect, "Name", Vector2.Zero, new Vector2(CellWidth, 56f), names[i], 22f, EvenRow);
            tab.enabledObject = on.GameObject;
            tab.disabledObject = off.GameObject;
            if (i == names.Length - 1)
            {
                // The lock must be in place before Initialize below, and it needs the off panel's
                // image in its list to have something to grey.
                var locked = tabRect.GameObject.AddComponent<CategoryTabEmotesCondition>();
                locked.matChangeImages.Add(off.GameObject.GetComponent<Image>()!);
                tab.categoryTabEnableCondition = locked;
            }
            tab.TabSelected += Select;
            TabRow.categoriesTabs.Add(tab);
            tabs.Add(tab);
            // Called last for each tab, once its on and off objects, any lock and the selection
            // handler are set.
            tab.Initialize();
        }
        // Runs after the loop so that the row already holds all four tabs when the first is
        // selected.
        Select(tabs[0]);
    }

    /// <summary>
    /// The one place the selection changes, both at start-up and from a tab's event, which keeps
    /// SelectedTab and the tab row in step.
    /// </summary>
    private void Select(CategoryTab tab)
    {
        SelectedTab = tab;
        TabRow.SetTab(tab);
    }

    private void BuildBadges(RectTransform root)
    {
        // Inbox has a count of 1 from its own source, and Friends and Gifts, with 2 and 1, are
        // then attached to it as child views.
        var parent = Badge(root, "Inbox", Cell(0, 556f, 70f), 1);
        var first = Badge(root, "Friends", Cell(1, 556f, 70f), 2);
        var second = Badge(root, "Gifts", Cell(2, 556f, 70f), 1);
        var none = Badge(root, "News", Cell(3, 556f, 70f), 0);
        parent.notificatorViews.Add(first);
        parent.notificatorViews.Add(second);
        // The child views are initialised before the parent that refers to them; the public list
        // below uses a different order, parent first.
        foreach (var view in new[] { first, second, none, parent })
            view.Initialize(true);
        badges.AddRange([parent, first, second, none]);
    }

    /// <summary>
    /// Returns a view that is wired but not initialised, so the caller can attach child views
    /// before calling Initialize.
    /// </summary>
    private static NotificatorView Badge(RectTransform root, string name, Vector2 at, int count)
    {
        var icon = Panel(root, name, at, new Vector2(CellWidth, 70f), Slate);
        Text(icon, "Name", new Vector2(0f, -8f), new Vector2(CellWidth, 40f), name, 20f, Cream);
        var view = icon.GameObject.AddComponent<NotificatorView>();
        // The offset is from the icon's centre: the frame's right edge is at 52 of 55, and its top
        // at 38 sticks out 3 above the icon's edge at 35.
        var frame = Panel(icon, "Badge", new Vector2(36f, 22f), new Vector2(32f, 32f), Red);
        var number = Text(frame, "Count", Vector2.Zero, new Vector2(32f, 32f), "", 20f, Cream);
        view.frame = frame.GameObject;
        var source = icon.GameObject.AddComponent<FixedSource>();
        source.count = count;
        view.notificators.Add(source);
        // The number starts empty and is written only by this handler, so it must be subscribed
        // before the view is initialised.
        view.NotifcatorViewUpdated += () => number.Text = view.GetCurrentNotificationsCount().ToString(CultureInfo.InvariantCulture);
        return view;
    }

    private void BuildCoins(RectTransform root)
    {
        Counter = Box(root, "Coin Counter", 1060f, 270f, 200f, 56f, Slate);
        // The same text ShowCoins makes for zero coins, so the first frame has nothing to rewrite.
        counterLabel = Text(Counter, "Amount", Vector2.Zero, new Vector2(200f, 56f), "0 <sprite=0>", 24f, Gold);
        BurstButton = Button(root, "Burst", 1060f, 20f, 200f, 64f, Green, $"+{BurstCoins} coins", EvenRow);
        BurstButton.OnClick.AddListener(Burst);
        // The particles canvas is created only when none exists and its template can be found.
        // Otherwise the demo still builds, but Coins stays null and pressing the button logs an
        // error.
        if (ParticlesCanvas.Instance is null && engine.Resources.Exists(ParticlesCanvas.ResourcePath, typeof(Template)))
            engine.Resources.Load<Template>(ParticlesCanvas.ResourcePath)?.Instantiate().GetComponent<ParticlesCanvas>()?.Initialize();
    }

    /// <summary>The soft-currency fly-in of the particles canvas, when there is one.</summary>
    public static CurrencyAnimationController? Coins => ParticlesCanvas.Instance?.SoftCurrency;

    /// <summary>
    /// Active coin icons, and those on their way: above the button's top edge and below the counter's bottom edge,
    /// within the two's width and a margin of 60 pixels.
    /// </summary>
    public (int Between, int Flying) CoinsInFlight()
    {
        if (Coins?.particlesParent is not { } icons)
            return (0, 0);
        var from = UIGeometry.ScreenRect(BurstButton.GameObject.RectTransform!);
        var to = UIGeometry.ScreenRect(Counter);
        // The minimum of the tops and the maximum of the bottoms give the gap whichever of the two
        // is higher. With the button at 20 to 84 and the counter at 270 to 326, low is 84 and high
        // is 270.
        var (low, high) = (MathF.Min(from.Y + from.Height, to.Y + to.Height), MathF.Max(from.Y, to.Y));
        var left = MathF.Min(from.X, to.X) - 60f;
        var right = MathF.Max(from.X + from.Width, to.X + to.Width) + 60f;
        int between = 0, flying = 0;
        foreach (var icon in icons.Children)
        {
            // Inactive icons are not in the air and count towards neither number.
            if (!icon.GameObject.ActiveSelf || icon is not RectTransform rect)
                continue;
            flying++;
            var c = UIGeometry.ScreenRect(rect).Center;
            // The height test is strict and uses the icon's centre, so a coin still over the
            // button or already over the counter counts as flying but not as between.
            if (c.X >= left && c.X <= right && c.Y > low && c.Y < high)
                between++;
        }
        return (between, flying);
    }

    private void Burst()
    {
        // Without a controller neither the burst count nor the coins change, so the counter never
        // shows coins that did not fly.
        if (Coins is not { } controller)
        {
            engine.Log.Error("[WidgetsDemo] No particles canvas: the coins cannot fly.");
            return;
        }
        BurstsStarted++;
        var length = controller.Play(BurstButton.Transform.Position, BurstCoins, 0f, Counter);
        // Added at once, while ShowCoins holds the label back as long as the latest sequence is
        // active. A second burst started in flight therefore appears together with the first, as
        // 500.
        coins += BurstCoins;
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[WidgetsDemo] {BurstCoins} coins fly for {length:0.00} s."));
    }

    // The counter takes the coins once they have all landed.
    private void Tick()
    {
        TrackGestures();
        ShowDownload();
        ShowCentredRow();
        ShowCoins();
    }

    private void ShowCoins()
    {
        // The pattern matches only a controller with an active sequence; with no controller at all
        // the label is still kept current.
        if (counterLabel is null || Coins is { LastSequence.IsActive: true })
            return;
        // Invariant grouping makes 1250 read "1,250 <sprite=0>" on any machine.
        var text = string.Create(CultureInfo.InvariantCulture, $"{coins:N0} <sprite=0>");
        // This runs every frame, so the label is assigned only when its text really changes.
        if (counterLabel.Text != text)
            counterLabel.Text = text;
    }

    private sealed class Driver : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it can still be null earlier, which Update
        /// allows for.
        /// </summary>
        public WidgetsDemo? Demo { get; set; }

        protected override void Update() => Demo?.Tick();
    }

    /// <summary>
    /// Null means the picture matches the widgets; otherwise the result describes the first
    /// mismatch found.
    /// </summary>
    public string? CheckCapture(FrameCapture capture) => WidgetsDemoCapture.Check(engine, this, capture);

    /// <summary>
    /// Falls by 17 per place, from 9000 to 517 at entry 499. It would go below zero from entry 530,
    /// which matters if Entries is raised.
    /// </summary>
    private static int Trophies(int entry) => 9000 - entry * 17;

    /// <summary>
    /// Shared by the list's rows and the own row, so both show a ranking in the same form.
    /// </summary>
    public static string Format(Ranking r) => string.Create(CultureInfo.InvariantCulture, $"#{r.Rank}  {r.Name}  {r.Trophies} <sprite=2>");

    /// <summary>The anchored position, from the screen's centre, of a rectangle given by its bottom-left corner on the screen.</summary>
    private static Vector2 Centre(float x, float y, float width, float height) =>
        new(x + width / 2f - ScreenWidth / 2f, y + height / 2f - ScreenHeight / 2f);

    /// <summary>The centre of cell <paramref name="column"/> of the right-hand column's rows.</summary>
    private static Vector2 Cell(int column, float y, float height) => Centre(ColumnC + column * CellStep, y, CellWidth, height);

    /// <summary>A panel on the root, placed by its bottom-left corner on the screen.</summary>
    private static RectTransform Box(RectTransform root, string name, float x, float y, float width, float height, Color color) =>
        Panel(root, name, Centre(x, y, width, height), new Vector2(width, height), color);

    /// <summary>
    /// The button's graphic is the image that Panel adds underneath, so the box must exist before
    /// the component is wired to it.
    /// </summary>
    private static CustomButton Button(RectTransform root, string name, float x, float y, float width, float height, Color color, string text, Color textColor)
    {
        var rect = Box(root, name, x, y, width, height, color);
        Text(rect, "Label", Vector2.Zero, new Vector2(width, height), text, 24f, textColor);
        var button = rect.GameObject.AddComponent<CustomButton>();
        button.playButtonSound = false;
        button.TargetGraphic = rect.GameObject.GetComponent<Image>();
        return button;
    }

    private static RectTransform Panel(RectTransform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var rect = GameObject.CreateUI(name).RectTransform!;
        rect.SetParent(parent, false);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        rect.GameObject.AddComponent<Image>().Color = color;
        return rect;
    }

    /// <summary>
    /// Rich text is on for the sprite tags in the coin and trophy texts, and the label ignores
    /// raycasts so that pointer input goes to the panel behind it.
    /// </summary>
    private static Label Text(RectTransform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color)
    {
        var rect = GameObject.CreateUI(name).RectTransform!;
        rect.SetParent(parent, false);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.SupportRichText = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0x2E6FD8 gives 46, 111 and 216, each divided by
    /// 255. Bits above the lowest 24 are ignored.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>A ranking row: its background takes the entry's parity colour.</summary>
    public sealed class RankingRow : IScrollableElement
    {
        /// <summary>
        /// This and the label are set on the template in BuildRankings; DisplayValue takes both as
        /// present.
        /// </summary>
        public Image? background;
        public Label? text;

        /// <summary>
        /// -1 means the row holds no ranking, and the capture check skips such rows.
        /// </summary>
        public int Entry { get; private set; } = -1;

        public override void DisplayValue(object? value)
        {
            // For anything but a ranking only Entry is reset; the colour and text keep their last
            // values.
            if (value is not Ranking ranking)
            {
                Entry = -1;
                return;
            }
            Entry = ranking.Rank - 1;
            background!.Color = RowColor(Entry);
            text!.Text = Format(ranking);
        }
    }

    /// <summary>A badge source with a fixed count.</summary>
    public sealed class FixedSource : Notificator
    {
        /// <summary>
        /// Set right after the component is added and before the badge's view is initialised, so
        /// the first count read is the intended one.
        /// </summary>
        public int count;

        public override int GetNotificationsCount() => count;

        /// <summary>
        /// A fixed count has nothing to subscribe to, so neither this nor its counterpart below has
        /// work to do.
        /// </summary>
        protected override void OnInitialize()
        {
        }

        protected override void OnDeinitialize()
        {
        }
    }
}
