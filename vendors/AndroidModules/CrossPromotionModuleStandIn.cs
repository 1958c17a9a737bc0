using System.Text.Json;
using Veltrane.Advertisements;
using Veltrane.Native;

namespace Vendors.AndroidModules;

/// <summary>What a web view of the stand-in shows: a fullscreen ad, a banner or the more-games list.</summary>
public enum WebViewKind
{
    Interstitial,
    Rewarded,
    Banner,
    MoreGames,
}

/// <summary>A page the stand-in put on screen, with what happened to it so far.</summary>
public sealed class ShownWebView(WebViewKind kind, string adId, WebViewPage page, string? videoPath, Func<string, object?[], object?> listener)
{
    public WebViewKind Kind { get; } = kind;

    public string AdId { get; } = adId;

    public WebViewPage Page { get; } = page;

    /// <summary>The local video the page plays, null for a split page or a list.</summary>
    public string? VideoPath { get; } = videoPath;

    internal Func<string, object?[], object?> Listener { get; } = listener;

    /// <summary>Engine seconds (unscaled) of the first frame drawn; null until then.</summary>
    public double? ShownAt { get; internal set; }

    public bool VideoEnded { get; internal set; }

    /// <summary>Engine seconds at which the video ended.</summary>
    public double? EndedAt { get; internal set; }

    public bool Closed { get; internal set; }

    /// <summary>The more-games rows on screen were reported (once per page, even when it comes back from under an ad).</summary>
    internal bool RowsReported { get; set; }

    /// <summary>The more-games rows' "Open" marks: the identifiers listed as installed.</summary>
    public IReadOnlySet<string> Installed { get; internal set; } = new HashSet<string>();
}

/// <summary>
/// The desktop's stand-in of the maker's Java module "com.nembrik.crosspromotion": the web views of the house ads and
/// the store. No HTML engine is here, so a show reads what the page declares (its title, main video, close and reward
/// times, split halves, more-games rows) and <see cref="CrossPromotionOverlay"/> draws it; the events go back to the
/// program's listener from a worker thread, one after the other, as the Java side sends them. Store calls are
/// recorded and shown as a toast; nothing is ever opened.
/// </summary>
public sealed class CrossPromotionModuleStandIn
{
    public const string Prefix = "com.nembrik.crosspromotion.";
    public const string BannerClass = Prefix + "WebViewBanner";
    public const string InterstitialClass = Prefix + "WebViewInterstitial";
    public const string RewardedClass = Prefix + "WebViewRewarded";
    public const string MoreGamesClass = Prefix + "WebViewMoreGames";
    public const string StoreClass = Prefix + "Store";

    /// <summary>How long after its video ended a fullscreen page closes by itself, unless the player closed it.</summary>
    public const double CloseAfterEnd = 1.0;

    /// <summary>How long a store toast stays.</summary>
    public const double ToastSeconds = 2.0;

    private readonly object gate = new();
    private readonly Func<JavaObject, Func<string, object?[], object?>?> resolveListener;
    private readonly Func<IReadOnlyList<string>> cacheRoots;
    private readonly Dictionary<string, Func<string, object?[], object?>> listeners = new(StringComparer.Ordinal);
    private readonly List<string> storeCalls = [];
    private readonly List<(string AdId, string EventId, string Data)> sent = [];
    private Task delivery = Task.CompletedTask;

    /// <param name="resolveListener">The program's handler behind a listener handle.</param>
    /// <param name="cacheRoots">The folders a host page may be read from (the asset cache's).</param>
    public CrossPromotionModuleStandIn(Func<JavaObject, Func<string, object?[], object?>?> resolveListener, Func<IReadOnlyList<string>> cacheRoots)
    {
        this.resolveListener = resolveListener;
        this.cacheRoots = cacheRoots;
    }

    /// <summary>Test option: the listener is called on the calling thread instead of a worker.</summary>
    public bool DeliverOnCallingThread { get; set; }

    /// <summary>The outcome of "AdsStandInConfig" for this show; replaceable in tests.</summary>
    public Func<AdsStandInOutcome> Outcome { get; set; } = () => AdsStandInConfig.Current;

    public ShownWebView? Fullscreen { get; private set; }

    /// <summary>The more-games page a fullscreen ad covers; it is on screen again when that ad closes.</summary>
    public ShownWebView? Covered { get; private set; }

    public ShownWebView? Banner { get; private set; }

    public bool BannerHidden { get; private set; }

    /// <summary>The store calls as "Open(vendor, link)" and so on, in order.</summary>
    public IReadOnlyList<string> StoreCalls
    {
        get
        {
            lock (gate)
                return storeCalls.ToArray();
        }
    }

    /// <summary>Every event sent to the program, in order.</summary>
    public IReadOnlyList<(string AdId, string EventId, string Data)> Sent
    {
        get
        {
            lock (gate)
                return sent.ToArray();
        }
    }

    /// <summary>The toast's text and when it went up (engine seconds); null when none was shown.</summary>
    public (string Text, double? At)? Toast { get; private set; }

    /// <summary>Raised when a store call is recorded.</summary>
    public event Action<string>? StoreCalled;

    /// <summary>Waits until every event so far has reached the listener.</summary>
    public Task Delivered
    {
        get
        {
            lock (gate)
                return delivery;
        }
    }

    public static bool Handles(string className) => className.StartsWith(Prefix, StringComparison.Ordinal);

    public object? CallStatic(string className, string methodName, object?[] args)
    {
        switch (className, methodName)
        {
            case (BannerClass, "Initialize"):
                return null;
            case (BannerClass or InterstitialClass or RewardedClass or MoreGamesClass, "SetAdEventListener") when args is [JavaObject listener]:
                SetListener(className, resolveListener(listener) ?? throw new JavaException("java.lang.IllegalArgumentException: the listener was released"));
                return null;
            case (InterstitialClass, "ShowInterstitial") when args is [string id, string page, string content]:
                ShowFullscreen(WebViewKind.Interstitial, className, id, page, content);
                return null;
            case (RewardedClass, "ShowRewarded") when args is [string id, string page, string content]:
                ShowFullscreen(WebViewKind.Rewarded, className, id, page, content);
                return null;
            case (BannerClass, "ShowBanner") when args is [string id, string page, string content]:
                ShowBanner(id, page, content);
                return null;
            case (BannerClass, "HideBanner"):
                BannerHidden = true;
                return null;
            case (BannerClass, "UnloadBanner"):
                if (Banner is { } unloaded)
                {
                    Banner = null;
                    Send(unloaded.Listener, unloaded.AdId, "unloaded", "");
                }
                return null;
            case (MoreGamesClass, "ShowMoreGames") when args is [string id, string page, string parameters]:
                ShowMoreGames(id, page, parameters);
                return null;
            case (StoreClass, "Open") when args is [string vendor, string link]:
                RecordStore($"Open({vendor}, {link})", link, vendor);
                return null;
            case (StoreClass, "OpenDeeplinkWithIntent") when args is [string vendor, string link, bool overlay, string application]:
                RecordStore($"OpenDeeplinkWithIntent({vendor}, {link}, {(overlay ? "true" : "false")}, {application})", link, vendor);
                return null;
            case (StoreClass, "OpenAppDirectly") when args is [string package]:
                RecordStore($"OpenAppDirectly({package})", package, package);
                return null;
            default:
                throw new JavaException($"java.lang.NoSuchMethodException: {className}.{methodName}");
        }
    }

    /// <summary>The overlay drew the first frame of <paramref name="view"/>.</summary>
    public void ReportShown(ShownWebView view, double now)
    {
        if (view.ShownAt is not null)
            return;
        view.ShownAt = now;
        Send(view.Listener, view.AdId, "shown", "true");
        if (view.Kind is WebViewKind.Interstitial or WebViewKind.Rewarded && view.Page.IsSplit)
            Send(view.Listener, view.AdId, "impression", JsonSerializer.Serialize(new { data = view.Page.Halves.Select(h => new { links = h.Links, platformId = h.PlatformId }) }));
    }

    /// <summary>The page could not be drawn (its video failed): a show not reported yet fails, a shown one closes.</summary>
    public void Fail(ShownWebView view)
    {
        if (ReferenceEquals(Fullscreen, view))
            Uncover();
        if (ReferenceEquals(Banner, view))
            Banner = null;
        if (view.ShownAt is null)
            Send(view.Listener, view.AdId, "shown", "false");
        else if (!view.Closed)
        {
            view.Closed = true;
            Send(view.Listener, view.AdId, "hidden", "false");
        }
    }

    // The covered page, still open, is on screen again.
    private void Uncover()
    {
        Fullscreen = Covered is { Closed: false } page ? page : null;
        Covered = null;
    }

    /// <summary>The toast went up at <paramref name="now"/>.</summary>
    public void MarkToast(double now)
    {
        if (Toast is { At: null } toast)
            Toast = (toast.Text, now);
    }

    /// <summary>The more-games rows now on screen.</summary>
    public void ReportRowsShown(ShownWebView view, IEnumerable<string> platformIds) =>
        Send(view.Listener, view.AdId, "impression", JsonSerializer.Serialize(new { type = "impression", platformIds = platformIds.ToArray() }));

    /// <summary>A tap on the page; <paramref name="half"/> is the app of a split page or a more-games row.</summary>
    public void Click(ShownWebView view, PageApp? half)
    {
        if (view.Kind == WebViewKind.MoreGames && half is not null)
            Send(view.Listener, view.AdId, "click", JsonSerializer.Serialize(new { type = "click", platformId = half.PlatformId }));
        else if (half is not null)
            Send(view.Listener, view.AdId, "click", JsonSerializer.Serialize(new { links = half.Links, platformId = half.PlatformId }));
        else
            Send(view.Listener, view.AdId, "click", "");
    }

    /// <summary>The video of <paramref name="view"/> played to its end.</summary>
    public void VideoEnded(ShownWebView view, double now)
    {
        if (view.VideoEnded)
            return;
        view.VideoEnded = true;
        view.EndedAt = now;
    }

    /// <summary>The page is closed (the close button, its own end, or the stand-in's cancel); a rewarded one reports whether it was earned.</summary>
    public void Close(ShownWebView view, double now)
    {
        if (view.Closed)
            return;
        view.Closed = true;
        if (ReferenceEquals(Fullscreen, view))
            Uncover();
        else if (ReferenceEquals(Covered, view))
            Covered = null;
        var data = view.Kind == WebViewKind.Rewarded ? (Earned(view, now) ? "true" : "false") : "";
        Send(view.Listener, view.AdId, "hidden", data);
    }

    /// <summary>A rewarded page's reward: its video ended, or the page's reward time passed since it was shown.</summary>
    public static bool Earned(ShownWebView view, double now) =>
        view.VideoEnded || (view.Page.RewardAfter > 0 && view.ShownAt is { } shown && now - shown >= view.Page.RewardAfter);

    /// <summary>The close button shows once the page's close time has passed.</summary>
    public static bool CanClose(ShownWebView view, double now) => view.ShownAt is { } shown && now - shown >= view.Page.CloseAfter;

    private void ShowFullscreen(WebViewKind kind, string className, string id, string pagePath, string content)
    {
        // The module sets the listener right after the show: the answer goes to the one set then.
        var view = Prepare(kind, className, id, pagePath, content, requireVideo: true, out var failure);
        if (view is null || Outcome() == AdsStandInOutcome.Failed)
        {
            After(className, listener => Send(listener, id, "shown", "false"), failure);
            return;
        }
        After(className, listener =>
        {
            var shown = new ShownWebView(kind, id, view.Page, view.VideoPath, listener);
            // An ad over the more-games page covers it, as the ad's activity covers the page's web view.
            if (Fullscreen is { Kind: WebViewKind.MoreGames } page)
                Covered = page;
            else if (Fullscreen is { } previous)
                previous.Closed = true;
            Fullscreen = shown;
        }, null);
    }

    private void ShowBanner(string id, string pagePath, string content)
    {
        Func<string, object?[], object?>? listener;
        lock (gate)
            listeners.TryGetValue(BannerClass, out listener);
        if (listener is null)
            throw new JavaException("java.lang.IllegalStateException: ShowBanner before SetAdEventListener");
        var view = Prepare(WebViewKind.Banner, BannerClass, id, pagePath, content, requireVideo: true, out var failure);
        if (view is null || Outcome() == AdsStandInOutcome.Failed)
        {
            Log(failure);
            Send(listener, id, "shown", "false");
            return;
        }
        if (Banner is { } old && old.AdId != id)
            Send(old.Listener, old.AdId, "override", "");
        Banner = new ShownWebView(WebViewKind.Banner, id, view.Page, view.VideoPath, listener);
        BannerHidden = false;
    }

    private void ShowMoreGames(string id, string pagePath, string parameters)
    {
        var view = Prepare(WebViewKind.MoreGames, MoreGamesClass, id, pagePath, "{}", requireVideo: false, out var failure);
        HashSet<string> installed = [];
        try
        {
            using var json = JsonDocument.Parse(parameters);
            foreach (var property in json.RootElement.EnumerateObject())
                if (property.Name.StartsWith("$whitelist_", StringComparison.Ordinal) && property.Value.ValueKind == JsonValueKind.String)
                    foreach (var app in (property.Value.GetString() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        installed.Add(app);
        }
        catch (JsonException e)
        {
            view = null;
            failure = "the display parameters are no JSON object: " + e.Message;
        }
        if (view is null || view.Page.Rows.Count == 0 || Outcome() == AdsStandInOutcome.Failed)
        {
            After(MoreGamesClass, listener => Send(listener, id, "shown", "false"), failure ?? "the page lists no app");
            return;
        }
        After(MoreGamesClass, listener =>
        {
            if (Fullscreen is { } previous)
                previous.Closed = true;
            Covered = null;
            Fullscreen = new ShownWebView(WebViewKind.MoreGames, id, view.Page, null, listener) { Installed = installed };
        }, null);
    }

    /// <summary>Reads the page with its replacements applied; null, with the reason, when it cannot be shown.</summary>
    private ShownWebView? Prepare(WebViewKind kind, string className, string id, string pagePath, string content, bool requireVideo, out string? failure)
    {
        failure = null;
        Dictionary<string, string> replacements;
        try
        {
            replacements = JsonSerializer.Deserialize<Dictionary<string, string>>(content) ?? [];
        }
        catch (JsonException e)
        {
            failure = "the display content is no JSON object of texts: " + e.Message;
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(pagePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            failure = $"the page '{pagePath}' is no path";
            return null;
        }
        if (!cacheRoots().Any(root => full.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) || !File.Exists(full))
        {
            failure = $"the page '{pagePath}' is no file of the asset cache";
            return null;
        }
        var text = WebViewPage.Apply(File.ReadAllText(full), replacements);
        if (WebViewPage.HoldsPlaceholder(text))
        {
            failure = $"the page '{pagePath}' still holds a placeholder after its replacements";
            return null;
        }
        var page = WebViewPage.Parse(text);
        var video = WebViewPage.LocalPath(page.VideoSource);
        if (requireVideo && !page.IsSplit && (video is null || !File.Exists(video)))
        {
            failure = $"the page '{pagePath}' plays no local video ('{page.VideoSource}')";
            return null;
        }
        return new ShownWebView(kind, id, page, page.IsSplit ? null : video, (_, _) => null);
    }

    /// <summary>Runs <paramref name="action"/> with the listener the program sets right after the show call.</summary>
    private void After(string className, Action<Func<string, object?[], object?>> action, string? failure)
    {
        Log(failure);
        lock (gate)
        {
            if (!pendingAfterShow.TryGetValue(className, out var list))
                pendingAfterShow[className] = list = [];
            list.Add(action);
        }
    }

    private readonly Dictionary<string, List<Action<Func<string, object?[], object?>>>> pendingAfterShow = new(StringComparer.Ordinal);

    private void SetListener(string className, Func<string, object?[], object?> listener)
    {
        List<Action<Func<string, object?[], object?>>>? waiting;
        lock (gate)
        {
            listeners[className] = listener;
            pendingAfterShow.Remove(className, out waiting);
        }
        foreach (var action in waiting ?? [])
            action(listener);
    }

    private static void Log(string? failure)
    {
        if (failure is not null && Runtime.Engine.CurrentOrNull is { } engine)
            engine.Log.Warning("[CrossPromotionStandIn] " + failure);
    }

    /// <summary>An address the house ads opened through their URL policy: recorded and shown as the toast, never opened.</summary>
    public void RecordOpenedUrl(string url) => RecordStore($"OpenUrl({url})", url, "the browser");

    private void RecordStore(string call, string link, string vendor)
    {
        lock (gate)
            storeCalls.Add(call);
        Toast = ($"Store: {link} in {vendor}", null);
        StoreCalled?.Invoke(call);
    }

    /// <summary>Sends one event to the program: from a worker thread, after every earlier one.</summary>
    private void Send(Func<string, object?[], object?> listener, string adId, string eventId, string data)
    {
        if (Runtime.Engine.CurrentOrNull is { } engine)
            engine.Log.Info($"[CrossPromotionStandIn] {eventId} for {adId}: {(data.Length > 200 ? data[..200] + "..." : data)}");
        lock (gate)
        {
            sent.Add((adId, eventId, data));
            if (DeliverOnCallingThread)
            {
                listener("OnAdEventReceived", [adId, eventId, data]);
                return;
            }
            delivery = delivery.ContinueWith(_ => listener("OnAdEventReceived", [adId, eventId, data]), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
