/*
 * Draws a panel that shows the cross-promo service's state as text and lets a tester reload its
 * queues and try its banner. The constructor lays out labels and buttons once; Refresh then reads
 * the service anew, rewrites the texts and Rows, and hands a ready icon entry's file to ShowIcon,
 * which decodes it into the picture. The Refresh button redraws through the callback given to the
 * constructor, so the section's owner decides what is redrawn. The banner runs apart from Refresh:
 * ShowBanner holds one ad, whose events write straight to the log label.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.WaterfallSource;
using static Ads.Tester.AdsTesterPanel;
using static Runtime.UI.OverlayParts;

namespace Ads.Tester;

/// <summary>
/// The house ads' part of the ads tester, in the mediation's place (the "House ads" button swaps them): per unit and
/// placement the queue size and its ready entries, the running and failed downloads, each unit's selector data from
/// the "default" answer, the first ready interactive icon's picture, "Refresh", which asks for every queue again, and
/// a web-view banner of the service's own (Show and Hide) with a line per event it raises.
/// </summary>
public sealed class HouseAdsTesterSection
{
    public static readonly Vector2 IconSize = new(96f, 96f);

    /// <summary>
    /// The order here is the order of the rows and of the text blocks.
    /// </summary>
    private static readonly AdUnit[] Units = [AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.Banner, AdUnit.EmbeddedSquare, AdUnit.InteractiveIcon];

    private readonly Label status;
    private readonly Label queues;
    private readonly RawImage icon;
    /// <summary>
    /// The last path ShowIcon tried, recorded after a failed decode as well, so the same file is
    /// not read again at each refresh.
    /// </summary>
    private string? iconPath;
    private string? iconApp;
    private readonly Label bannerLog;
    private readonly List<string> bannerLines = [];
    /// <summary>
    /// Kept after Hide, so that the next Show can reuse the same ad with its handlers already
    /// attached.
    /// </summary>
    private IAd? banner;

    public HouseAdsTesterSection(RectTransform canvas, Action refresh)
    {
        var panel = Child("HouseAdsPanel", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, MediationTesterSection.Size);
        panel.Pivot = new Vector2(0f, 1f);
        // Offset counts downwards from the canvas's top left while anchored Y grows upwards, hence
        // the minus: (680, 20) becomes (680, -20).
        panel.AnchoredPosition = new Vector2(MediationTesterSection.Offset.X, -MediationTesterSection.Offset.Y);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
        Root = panel.GameObject;
        // A margin of 16 on both sides: 580 - 32 = 548.
        var width = MediationTesterSection.Size.X - 32f;
        Text(TopLeft("HouseAdsTitle", panel, new Vector2(16f, 10f), new Vector2(width, 32f)), "House ads", 24, new Color(1f, 0.83f, 0.24f, 1f), TextAnchor.MiddleLeft);
        status = Text(TopLeft("HouseAdsStatus", panel, new Vector2(16f, 44f), new Vector2(width, 40f)), "", 14, new Color(0.8f, 0.85f, 0.95f, 1f), TextAnchor.UpperLeft);
        queues = Text(TopLeft("HouseAdsQueues", panel, new Vector2(16f, 88f), new Vector2(width, 340f)), "", 13, new Color(0.7f, 0.75f, 0.85f, 1f), TextAnchor.UpperLeft);
        var iconRect = TopLeft("HouseAdsIcon", panel, new Vector2(16f, 440f), IconSize);
        icon = iconRect.GameObject.AddComponent<RawImage>();
        // Fully transparent until ShowIcon has a texture; otherwise an empty white square would be
        // drawn.
        icon.Color = new Color(1f, 1f, 1f, 0f);
        var button = TopLeft("HouseAdsRefresh", panel, new Vector2(MediationTesterSection.Size.X - 156f, 520f), ButtonSize);
        button.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.44f, 0.85f, 1f);
        RefreshButton = button.GameObject.AddComponent<Button>();
        RefreshButton.OnClick.AddListener(() =>
        {
            Core.GetService<CrossPromoService>()?.RefreshWaterfalls();
            refresh();
        });
        Text(Child("HouseAdsRefreshLabel", button, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Refresh", 18, Color.White);
        // Sits right of the icon, which ends at 16 + 96 = 112, and above the button row: it spans
        // 440 to 510 and the buttons start at 520.
        bannerLog = Text(TopLeft("HouseAdsBannerLog", panel, new Vector2(130f, 440f), new Vector2(width - 120f, 70f)), "Web-view banner: none", 13, new Color(0.8f, 0.85f, 0.95f, 1f), TextAnchor.UpperLeft);
        BannerShowButton = TesterButton(panel, "HouseAdsBannerShow", new Vector2(16f, 520f), "Banner Show", ShowBanner);
        BannerHideButton = TesterButton(panel, "HouseAdsBannerHide", new Vector2(176f, 520f), "Banner Hide", () => banner?.Hide());
    }

    public Button BannerShowButton { get; }

    public Button BannerHideButton { get; }

    /// <summary>The web-view banner's events so far, one line each.</summary>
    public IReadOnlyList<string> BannerLines => bannerLines;

    private static Button TesterButton(RectTransform panel, string name, Vector2 position, string label, Action pressed)
    {
        var rect = TopLeft(name, panel, position, ButtonSize);
        rect.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.44f, 0.85f, 1f);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => pressed());
        Text(Child(name + "Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), label, 18, Color.White);
        return button;
    }

    /// <summary>The unit's default banner from the service, shown; a banner held and not destroyed is shown again.</summary>
    private void ShowBanner()
    {
        // The pattern fails for null as well as for a destroyed ad, so both lead to a fresh
        // request to the service.
        if (banner is not WebViewAd { IsDestroyed: false })
        {
            banner = Core.GetService<CrossPromoService>()?.GetAd(AdUnit.Banner);
            if (banner is null)
            {
                AddBannerLine("no banner is ready");
                return;
            }
            // Handlers are attached here, before the first Show and not on a reuse, so early
            // events reach the log and a banner shown again does not log each event twice.
            var ad = banner;
            ad.Shown += () => AddBannerLine("Shown");
            ad.ShowFailed += () => AddBannerLine("ShowFailed");
            ad.Hidden += () => AddBannerLine("Hidden");
            ad.Clicked += () => AddBannerLine("Clicked");
        }
        banner.Show();
    }

    private void AddBannerLine(string line)
    {
        // The list keeps the whole history for BannerLines, while the label has room for the last
        // six: after eight events it shows the third to the eighth.
        bannerLines.Add(line);
        bannerLog.Text = "Web-view banner: " + string.Join(", ", bannerLines.TakeLast(6));
    }

    public GameObject Root { get; }

    public Button RefreshButton { get; }

    /// <summary>The shown icon's texture, once an icon entry is ready.</summary>
    public Texture2D? IconTexture => icon.Texture;

    /// <summary>The file the icon was decoded from.</summary>
    public string? IconPath => iconPath;

    /// <summary>The promoted app of the shown icon.</summary>
    public string? IconApp => iconApp;

    /// <summary>Where the icon is drawn.</summary>
    public RectTransform IconRect => icon.GameObject.RectTransform!;

    /// <summary>One line per unit and placement: "Interstitial default: 4 entries, 4 ready".</summary>
    public IReadOnlyList<string> Rows { get; private set; } = [];

    public string Describe() => status.Text + "\n" + queues.Text;

    /// <summary>
    /// Rebuilds everything from the service's current state; nothing is carried over between calls
    /// except the icon, which stays when no entry is ready.
    /// </summary>
    public void Refresh()
    {
        if (Core.GetService<CrossPromoService>() is not { } service)
        {
            status.Text = "The house-ad service does not run.";
            queues.Text = "";
            Rows = [];
            return;
        }
        var downloads = service.AssetsDownloadManager;
        status.Text = string.Format(CultureInfo.InvariantCulture, "Downloads: {0} running, {1} queued, {2} failed. {3}", downloads.ActiveDownloads, downloads.QueuedDownloads,
            downloads.FailedDownloads, NetworkHandler.Offline ? "Offline." : "Online.");
        var rows = new List<string>();
        var text = new StringBuilder();
        // Another kind of source gives null here, which leaves out the selector lines but keeps
        // the queue rows.
        var source = service.WaterfallsSource as CrossPromoWaterfallSource;
        AdData? firstIcon = null;
        foreach (var unit in Units)
        {
            // A unit without a controller gets no row at all, unlike one whose controller has no
            // queues.
            if (service.GetAdUnitController(unit) is not AdUnitControllerBase controller)
                continue;
            var placements = controller.Queues;
            if (placements.Count == 0)
                rows.Add(unit + ": no queue");
            // Ordinal order keeps the rows in the same places from one refresh to the next.
            foreach (var (name, queue) in placements.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                rows.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2} entries, {3} ready", unit, name, queue.Size, queue.ReadyCount));
                // Only the default placement can supply the picture. The entry must be showable,
                // have both its content and host assets, and name a local file, since ShowIcon
                // reads that path from disk.
                if (unit == AdUnit.InteractiveIcon && name == controller.DefaultPlacement)
                    firstIcon ??= queue.Entries.FirstOrDefault(e => service.CanShowAd(e) && e.ContentAssetReady && e.HostAssetReady && !string.IsNullOrEmpty(e.localContentAssetUrl));
            }
            // Taken once per unit from the default placement's answer, even when the unit has
            // queues for other placements.
            var selector = source?.GetLastResponse(AdUnitConfiguration.DefaultPlacementIdentifier) is { } response
                ? CrossPromoWaterfallSourceUtils.GetQueueForAdUnit(response, unit)?.selectorData : null;
            // Copies just the rows this unit added. With 2 earlier rows and 3 placements,
            // rows.Count is 5 and 2 are skipped; with no placements, Max still takes the single
            // "no queue" row.
            text.Append(string.Join("\n", rows.Skip(rows.Count - Math.Max(1, placements.Count)))).Append('\n');
            if (selector is not null)
                text.Append("  selector ").Append(selector).Append('\n');
        }
        Rows = rows;
        queues.Text = text.ToString().TrimEnd('\n');
        ShowIcon(firstIcon?.localContentAssetUrl, firstIcon?.internalIdentifier);
    }

    private void ShowIcon(string? path, string? app)
    {
        // No ready entry leaves the former picture in place, and an unchanged path saves reading
        // and decoding the file at each refresh.
        if (path is null || path == iconPath)
            return;
        iconApp = app;
        try
        {
            icon.Texture = Texture2D.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
            icon.Color = Color.White;
            iconPath = path;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A missing, unreadable or malformed file costs a log line and not the whole refresh;
            // other exception types still reach the caller.
            Veltrane.Log.WarningFormat("[CP] The icon {0} could not be shown: {1}", path, e.Message);
            iconPath = path;
        }
    }
}
