using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Runtime.Video;
using Veltrane.Advertisements;
using static Runtime.UI.OverlayParts;

namespace Vendors.AndroidModules;

/// <summary>
/// Draws the cross-promotion module's web views over every window: a fullscreen house ad as its video letterboxed
/// on a dark cover (or the two halves of a split page side by side) with the app's name, the video as its tap area
/// and a close button once the page allows it; the banner as a 640 × 100 strip at the bottom centre playing its
/// content; the more-games list; the store's toast. It reads the stand-in every frame and tells it what was drawn.
/// </summary>
public sealed class CrossPromotionOverlay : Component
{
    /// <summary>
    /// Used by the root canvas, and so by banner and toast, and by fullscreen ads. It lies 20 above
    /// the mediation's ads, while the more-games page lies 10 below them.
    /// </summary>
    public const int SortingOrder = VendorSortingOrder + 120;

    /// <summary>The more-games page sorts under the mediation's ads (<c>VendorSortingOrder + 100</c>), which come over it.</summary>
    public const int PageSortingOrder = VendorSortingOrder + 90;
    public static readonly Vector2 BannerSize = new(640f, 100f);
    public static readonly Vector2 Screen = new(1280f, 720f);
    public static readonly Color CoverColor = new(0.04f, 0.05f, 0.07f, 1f);

    private CrossPromotionModuleStandIn? module;
    private GameObject? fullscreenRoot;
    private GameObject? fullscreenContent;
    private GameObject? bannerRoot;
    private GameObject? toastRoot;
    /// <summary>
    /// The view the present content was built for, compared by reference: showing the same ad
    /// identifier again makes a new view and so a new build.
    /// </summary>
    private ShownWebView? drawnFullscreen;
    private ShownWebView? drawnBanner;
    private VideoPlayer? fullscreenVideo;
    private VideoPlayer? bannerVideo;
    /// <summary>
    /// Set by each page with a video and not cleared for the others. It is read only while
    /// fullscreenVideo has a frame, and Rebuild clears that player first.
    /// </summary>
    private RectTransform? videoRect;
    private Canvas? fullscreenCanvas;
    /// <summary>
    /// Whether this overlay has claimed the back key, so that the claim and the release are made on
    /// a change and not at each refresh.
    /// </summary>
    private bool holdsBackKey;

    public Label? TitleLabel { get; private set; }

    /// <summary>
    /// Belongs to the present page's content: null while a split page, the more-games list or
    /// nothing is up, as is TapArea.
    /// </summary>
    public RawImage? Video { get; private set; }

    public Button? TapArea { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>
    /// Its texture doubles as the mark that the present banner has delivered a frame; RefreshBanner
    /// keeps the strip inactive while it is null.
    /// </summary>
    public RawImage? BannerImage { get; private set; }

    public Button? BannerButton { get; private set; }

    public Label? ToastLabel { get; private set; }

    /// <summary>The split halves' or the more-games rows' buttons, in the page's order.</summary>
    public List<(PageApp App, Button Button, Label? Action)> Apps { get; } = [];

    public ShownWebView? DrawnFullscreen => drawnFullscreen;

    /// <summary>Where the fullscreen page sorts now: under the mediation's ads for the more-games page, over them for an ad.</summary>
    public int FullscreenSortingOrder => fullscreenCanvas?.SortingOrder ?? SortingOrder;

    public ShownWebView? DrawnBanner => drawnBanner;

    /// <summary>The one overlay of the running engine for <paramref name="standIn"/>, made on first use.</summary>
    public static CrossPromotionOverlay Ensure(CrossPromotionModuleStandIn standIn)
    {
        // Inactive overlays are searched too, so that a switched-off one is reused instead of
        // doubled; one no longer alive is passed over.
        if (Runtime.Engine.Current.FindObjectOfType<CrossPromotionOverlay>(includeInactive: true) is { IsAlive: true } existing)
        {
            existing.module = standIn;
            return existing;
        }
        var root = GameObject.CreateUI("CrossPromotionOverlay");
        root.KeepAcrossLoads();
        TopCanvas(root, SortingOrder, raycasts: true);
        var overlay = root.AddComponent<CrossPromotionOverlay>();
        overlay.module = standIn;
        // Built here and not at the first Update, so that the labels and buttons exist as soon as
        // the caller has the overlay.
        overlay.Build();
        return overlay;
    }

    protected override void Update() => Refresh();

    /// <summary>
    /// All three parts are measured against one reading of the unscaled clock, the clock of ShownAt
    /// and EndedAt, so a changed time scale does not stretch the delays.
    /// </summary>
    public void Refresh()
    {
        if (module is null)
            return;
        // Reached when Ensure found an overlay that was added without it and so got a module but
        // no parts.
        if (fullscreenRoot is null)
            Build();
        var now = Engine.Time.UnscaledTime;
        RefreshFullscreen(module, now);
        RefreshBanner(module, now);
        RefreshToast(module, now);
    }

    /// <summary>
    /// The order matters: the content is rebuilt before anything reads it, then the page is
    /// reported as shown, and only then are the close times checked, since they count from ShownAt.
    /// A close time of 0 therefore gives the button in the same refresh as the first frame.
    /// </summary>
    private void RefreshFullscreen(CrossPromotionModuleStandIn standIn, double now)
    {
        var view = standIn.Fullscreen;
        if (!ReferenceEquals(view, drawnFullscreen))
            Rebuild(view);
        fullscreenRoot!.SetActive(view is not null);
        HoldBackKey(view is not null);
        if (view is null)
            return;
        // The device's back closes the page as the module's activity does, a rewarded one unearned before its time.
        if (view.ShownAt is not null && Engine.Input.GetKeyDown(Runtime.Input.KeyCode.Escape))
        {
            standIn.Close(view, now);
            return;
        }
        if (view.VideoPath is not null)
        {
            // A video page counts as shown from its first decoded frame, not from the show call.
            // ReportShown ignores the repeated calls of later frames.
            if (fullscreenVideo?.Frame is { } frame)
            {
                Video!.Texture = frame;
                Letterbox(videoRect!, new Vector2(frame.Width, frame.Height), Screen);
                standIn.ReportShown(view, now);
            }
        }
        else
        {
            standIn.ReportShown(view, now);
            if (view.Kind == WebViewKind.MoreGames && !view.RowsReported)
            {
                // The mark sits on the view and not on the overlay, because a list coming back
                // from under an ad is rebuilt here with the same view and must not report its rows
                // twice.
                view.RowsReported = true;
                standIn.ReportRowsShown(view, view.Page.Rows.Select(r => r.PlatformId));
            }
            // A split page has no video: it has ended once its close time has passed.
            if (view.Kind != WebViewKind.MoreGames && CrossPromotionModuleStandIn.CanClose(view, now))
                standIn.VideoEnded(view, now);
        }
        CloseButton!.GameObject.SetActive(view.Kind == WebViewKind.MoreGames || CrossPromotionModuleStandIn.CanClose(view, now));
        // The more-games list has no end of its own and stays until it is closed, and a video
        // without a frame has no time to count from yet.
        if (view.Kind == WebViewKind.MoreGames || view.ShownAt is not { } shown)
            return;
        // A canceled outcome closes the page one second after it was shown. Otherwise the end
        // decides: a split page with a close time of 5, shown at 10, is marked ended at 15 and
        // closes at 16, or at the first refresh after each.
        if (standIn.Outcome() == AdsStandInOutcome.Canceled && now - shown >= 1.0)
            standIn.Close(view, now);
        else if (view.EndedAt is { } ended && now - ended >= CrossPromotionModuleStandIn.CloseAfterEnd)
            standIn.Close(view, now);
    }

    // The page is a window of its own above the game's: while it is up the game's windows do not see the back key.
    private void HoldBackKey(bool hold)
    {
        // If the UI service is of another type the flag stays as it was, so the next refresh tries
        // again.
        if (hold == holdsBackKey || Veltrane.Core.UI is not Veltrane.UI.UIService ui)
            return;
        holdsBackKey = hold;
        if (hold)
            ui.ClaimBackKey(this);
        else
            ui.ReleaseBackKey(this);
    }

    protected override void OnDestroy()
    {
        // Gives the claim back, or the game's windows would stay without the back key after the
        // overlay is gone.
        HoldBackKey(false);
        base.OnDestroy();
    }

    private void RefreshBanner(CrossPromotionModuleStandIn standIn, double now)
    {
        var view = standIn.Banner;
        if (!ReferenceEquals(view, drawnBanner))
        {
            // A new banner drops the old one's texture, so the strip stays out of sight until the
            // new video has a frame. Looping keeps it playing; its end is not reported.
            drawnBanner = view;
            bannerVideo!.IsLooping = true;
            bannerVideo.Url = view?.VideoPath ?? "";
            BannerImage!.Texture = null;
        }
        // Runs before the frame below is stored, so a new banner appears one refresh after its
        // first frame. Hiding only switches the strip off: the view stays, and its frames are
        // still taken.
        bannerRoot!.SetActive(view is not null && !standIn.BannerHidden && BannerImage!.Texture is not null);
        if (view is not null && bannerVideo!.Frame is { } frame)
        {
            BannerImage!.Texture = frame;
            standIn.ReportShown(view, now);
        }
    }

    private void RefreshToast(CrossPromotionModuleStandIn standIn, double now)
    {
        if (standIn.Toast is { } toast)
        {
            if (toast.At is null)
                standIn.MarkToast(now);
            // On the first refresh the local copy still has no time, so the age counts as 0 and
            // the toast is up; later refreshes read the time MarkToast stored. At exactly 2
            // seconds it goes down.
            var up = now - (toast.At ?? now) < CrossPromotionModuleStandIn.ToastSeconds;
            toastRoot!.SetActive(up);
            ToastLabel!.Text = toast.Text;
        }
        else
            toastRoot!.SetActive(false);
    }

    /// <summary>
    /// Tears down the old page before building the new one. Player, picture and tap area go with
    /// the content object, so their fields are cleared as well, and a null view stops there. Title,
    /// cover and close button stay, as they are shared by all pages.
    /// </summary>
    private void Rebuild(ShownWebView? view)
    {
        drawnFullscreen = view;
        if (view is not null)
            fullscreenCanvas!.SortingOrder = view.Kind == WebViewKind.MoreGames ? PageSortingOrder : SortingOrder;
        Apps.Clear();
        if (fullscreenContent is not null)
            GameObject.Destroy(fullscreenContent);
        fullscreenContent = null;
        fullscreenVideo = null;
        Video = null;
        TapArea = null;
        if (view is null)
            return;
        var root = fullscreenRoot!.RectTransform!;
        var content = Child("Content", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fullscreenContent = content.GameObject;
        // Over the cover, under the title and the close button.
        content.SetSiblingIndex(1);
        TitleLabel!.Text = view.Page.Title;
        if (view.Kind == WebViewKind.MoreGames)
            BuildRows(content, view);
        else if (view.Page.IsSplit)
            BuildHalves(content, view);
        else
        {
            videoRect = Child("Video", content, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Screen);
            Video = videoRect.GameObject.AddComponent<RawImage>();
            TapArea = videoRect.GameObject.AddComponent<Button>();
            TapArea.TargetGraphic = Video;
            TapArea.OnClick.AddListener(() => module?.Click(view, null));
            fullscreenVideo = content.GameObject.AddComponent<VideoPlayer>();
            // The handlers hold the view they were made for, so an end or error is credited to
            // that page and not to whatever is fullscreen by then.
            fullscreenVideo.LoopPointReached += _ => module?.VideoEnded(view, Engine.Time.UnscaledTime);
            fullscreenVideo.ErrorReceived += (_, _) => module?.Fail(view);
            fullscreenVideo.Url = view.VideoPath!;
        }
    }

    private void BuildHalves(RectTransform content, ShownWebView view)
    {
        var count = view.Page.Halves.Count;
        for (var i = 0; i < count; i++)
        {
            var half = view.Page.Halves[i];
            // Each app gets an equal share of the width through its anchors: with two, 0 to 0.5
            // and 0.5 to 1. The casts keep the division from being cut to whole numbers.
            var rect = Child("Half " + half.PlatformId, content, new Vector2((float)i / count, 0f), new Vector2((float)(i + 1) / count, 1f), Vector2.Zero, Vector2.Zero);
            var image = rect.GameObject.AddComponent<Image>();
            image.Color = new Color(0.1f, 0.12f, 0.18f, 1f);
            var button = rect.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => module?.Click(view, half));
            Picture(rect, half.Picture, new Vector2(0, 60), new Vector2(192, 192));
            Text(Child("Name", rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(560, 60)), half.Name, 40, Color.White);
            Apps.Add((half, button, null));
        }
    }

    private void BuildRows(RectTransform content, ShownWebView view)
    {
        OverlayParts.Cover("Sheet", content, new Color(0.1f, 0.13f, 0.2f, 1f));
        var rows = view.Page.Rows;
        const float rowHeight = 120f;
        // Centres the rows around a point 20 below the middle. With three rows top is 180 and
        // their centres lie at 100, -20 and -140; each is 104 high, which leaves a gap of 16.
        var top = rows.Count * rowHeight / 2f;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var rect = Child("Row " + row.PlatformId, content, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, top - (i + 0.5f) * rowHeight - 20), new Vector2(760, rowHeight - 16));
            var image = rect.GameObject.AddComponent<Image>();
            image.Color = new Color(0.17f, 0.2f, 0.29f, 1f);
            Picture(rect, row.Picture, new Vector2(-310, 0), new Vector2(88, 88));
            Text(Child("Name", rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(400, 60)), row.Name, 34, Color.White, TextAnchor.MiddleLeft);
            var action = Child("Action", rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(290, 0), new Vector2(150, 64));
            var actionImage = action.GameObject.AddComponent<Image>();
            var installed = view.Installed.Contains(row.PlatformId);
            actionImage.Color = installed ? new Color(0.3f, 0.75f, 0.4f, 1f) : new Color(0.16f, 0.5f, 0.95f, 1f);
            // Only the action takes the tap here, not the whole row, unlike a split page, where
            // the entire half is the button.
            var button = action.GameObject.AddComponent<Button>();
            button.TargetGraphic = actionImage;
            button.OnClick.AddListener(() => module?.Click(view, row));
            var label = Text(Child("Label", action, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), installed ? "Open" : "Get", 30, Color.White);
            Apps.Add((row, button, label));
        }
    }

    private static void Picture(RectTransform parent, byte[]? file, Vector2 position, Vector2 size)
    {
        if (file is null)
            return;
        try
        {
            // Decoded before the child is made, so a picture that fails leaves no empty object
            // behind.
            var texture = Texture2D.Decode(file, "PageIcon");
            var rect = Child("Icon", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
            var raw = rect.GameObject.AddComponent<RawImage>();
            raw.Texture = texture;
            // The icon lies over its half's button and must let taps through to it.
            raw.RaycastTarget = false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A picture that does not decode is left out, as a browser shows a broken image.
        }
    }

    /// <summary>The largest size of <paramref name="video"/>'s shape inside <paramref name="area"/>.</summary>
    public static void Letterbox(RectTransform rect, Vector2 video, Vector2 area)
    {
        // The smaller ratio wins, so neither side exceeds the area. A 1080 × 1920 video on 1280 ×
        // 720 has ratios of about 1.19 and 0.375 and becomes 405 × 720. Both sides of the video
        // must be above zero.
        var scale = MathF.Min(area.X / video.X, area.Y / video.Y);
        rect.SizeDelta = video * scale;
    }

    private void Build()
    {
        var canvas = GameObject.RectTransform!;
        var full = Child("Fullscreen", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fullscreenRoot = full.GameObject;
        // A canvas of its own lets the more-games page sort below the mediation's ads while banner
        // and toast keep the root's order.
        fullscreenCanvas = fullscreenRoot.AddComponent<Canvas>();
        fullscreenCanvas.OverrideSorting = true;
        fullscreenCanvas.SortingOrder = SortingOrder;
        // Cover, title and close button are made in this order, which leaves the cover as child 0;
        // Rebuild relies on that when it puts the content at index 1.
        OverlayParts.Cover("Cover", full, CoverColor);
        TitleLabel = Text(Child("Title", full, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(900, 48)), "", 30, Color.White);
        var close = Child("Close", full, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(72, 72));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = new Color(0.92f, 0.92f, 0.95f, 1f);
        CloseButton = close.GameObject.AddComponent<Button>();
        CloseButton.TargetGraphic = closeImage;
        CloseButton.OnClick.AddListener(() =>
        {
            // The button outlives the pages, so it asks for the present page at each tap instead
            // of holding one.
            if (module?.Fullscreen is { } view)
                module.Close(view, Engine.Time.UnscaledTime);
        });
        Text(Child("X", close, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "X", 40, new Color(0.1f, 0.1f, 0.12f, 1f));

        var strip = Child("Banner", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, BannerSize.Y / 2f), BannerSize);
        bannerRoot = strip.GameObject;
        BannerImage = strip.GameObject.AddComponent<RawImage>();
        BannerButton = strip.GameObject.AddComponent<Button>();
        BannerButton.TargetGraphic = BannerImage;
        BannerButton.OnClick.AddListener(() =>
        {
            if (module?.Banner is { } view)
                module.Click(view, null);
        });
        // Sits on the root and not on the strip, which is inactive until this player has delivered
        // a frame. One player serves each banner in turn, so its error goes to the banner present
        // at that moment.
        bannerVideo = canvas.GameObject.AddComponent<VideoPlayer>();
        bannerVideo.ErrorReceived += (_, _) =>
        {
            if (module?.Banner is { } view)
                module.Fail(view);
        };

        var toast = Child("Toast", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1000, 56));
        toastRoot = toast.GameObject;
        toast.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        ToastLabel = Text(Child("Label", toast, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, 0)), "", 20, Color.White);

        fullscreenRoot.SetActive(false);
        bannerRoot.SetActive(false);
        toastRoot.SetActive(false);
    }
}
