/*
 * Shows a downloaded web page of promoted apps and turns the page's events into ad events,
 * impressions and clicks. SetMoreGamesData supplies the address and the records, GetAdForPlacement
 * hands out a MoreGames ad, and that ad's Show leads back through the static current controller to
 * ShowMoreGames. The show downloads the page, passes its local path and the installed apps to the
 * Java side and registers HandleAdEvent, which routes events back to the current controller. The
 * steps share currentAd, isDisplaying and adInfos, so Initialize and SetMoreGamesData must come
 * before a show.
 */
using Veltrane.Assets;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Veltrane.CrossPromo;

/// <summary>What the more-games page sends when an app is tapped.</summary>
[Serializable]
public sealed class MoreGamesClickCallbackData
{
    public string type = "";
    /// <summary>
    /// Looked up as a key of the controller's AdInfos; a null from the JSON is treated as an empty
    /// string.
    /// </summary>
    public string platformId = "";
}

/// <summary>What the more-games page sends when apps come into view.</summary>
[Serializable]
public sealed class MoreGamesImpressionCallbackData
{
    public string type = "";
    /// <summary>
    /// Each entry is looked up in the controller's AdInfos; a null list counts as empty.
    /// </summary>
    public List<string> platformIds = [];
}

/// <summary>
/// The more-games page: its address and one record per promoted app from the more-games source; the page is
/// downloaded (at most 5 s) before the module's web view opens it with the installed apps marked, and its events
/// (shown, hidden, impressions and clicks) are handled on the main thread.
/// </summary>
public sealed class MoreGamesController : IAdUnitController, IMoreGamesController, IFullscreenAdController
{
    /// <summary>
    /// Names the entry of the parameters JSON that carries the list from CheckLocalFilter.
    /// </summary>
    public const string WhitelistKey = "$whitelist_0$";
    public const string LowPowerModeEnabledKey = "$is_low_battery_mode$";
    public const string Preamble = "[MoreGamesController] ";

    /// <summary>How long the page may take to download.</summary>
    public static readonly TimeSpan DownloadLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Lets the static event handler and the ads find the live instance; the last controller
    /// initialized wins.
    /// </summary>
    private static MoreGamesController? controller;
    private string contentUrl = "";
    private Dictionary<string, IAdInfo> adInfos = new(StringComparer.Ordinal);
    private IClickTarget? clickTarget;
    /// <summary>
    /// Handed out again until it is destroyed, so listeners attached to it stay on the ad that
    /// receives the page's events.
    /// </summary>
    private MoreGames? currentAd;
    /// <summary>
    /// True from the start of the download until the page is hidden or the show fails, so it covers
    /// a longer span than IsCurrentlyDisplayingFullscreenAd, which waits for the "shown" event.
    /// </summary>
    private bool isDisplaying;
    private ICrossPromoMoreGamesHost? service;

    /// <summary>A page download: the URL, then success with the local path or failure with the request.</summary>
    public delegate void PageDownload(string url, Action<IAssetFileDownloadRequest> succeeded, Action<IAssetFileDownloadRequest> failed);

    /// <summary>How the page is downloaded; the asset service's temporary resources unless a test sets another.</summary>
    public PageDownload? Download { get; set; }

    public static MoreGamesController? Current => controller;

    public string ContentUrl => contentUrl;

    public IReadOnlyDictionary<string, IAdInfo> AdInfos => adInfos;

    public IClickTarget? ClickTarget => clickTarget;

    public bool IsCurrentlyDisplayingFullscreenAd { get; private set; }

    /// <summary>
    /// Emptied when a show starts and set once its download ends; hiding the page leaves it set.
    /// </summary>
    public string HostHtmlLocalPath { get; private set; } = "";

    public bool IsDownloaded => HostHtmlLocalPath.Length > 0;

    /// <summary>
    /// Depends on the address alone: the page is downloaded only when it is shown.
    /// </summary>
    public bool IsAvailable => !string.IsNullOrEmpty(contentUrl);

    public void Initialize()
    {
        controller = this;
        service = Core.GetService<CrossPromoService>();
    }

    /// <summary>Initializes with <paramref name="host"/> in place of the framework's service (tests).</summary>
    public void Initialize(ICrossPromoMoreGamesHost host)
    {
        controller = this;
        service = host;
    }

    public void Deinitialize()
    {
        // A controller initialized later may have taken the static place, and it must not be
        // unregistered by this one.
        if (ReferenceEquals(controller, this))
            controller = null;
        IsCurrentlyDisplayingFullscreenAd = false;
    }

    /// <summary>
    /// The placement plays no part: there is one page, so each name gets the same ad. The result is
    /// null until an address has been set.
    /// </summary>
    public IAd? GetAdForPlacement(string placement)
    {
        if (string.IsNullOrEmpty(contentUrl))
            return null;
        if (currentAd is { IsDestroyed: false })
            return currentAd;
        return currentAd = new MoreGames(this, Guid.NewGuid().ToString());
    }

    public void SetWaterfallsData(List<WaterfallEntry> entries)
    {
    }

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    public void AdvanceQueue(string placement)
    {
    }

    /// <summary>
    /// Both checks come before either assignment, so a rejected call leaves the previous address
    /// and records in use together. The dictionary is copied, but the records in it are shared with
    /// the caller, and their clicked and impressed flags are updated here.
    /// </summary>
    public void SetMoreGamesData(string url, Dictionary<string, IAdInfo> infos)
    {
        if (infos is null)
        {
            Log.ErrorFormat("{0} Null click dictionary received.", Preamble);
            return;
        }
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("{0} Empty content url!", Preamble);
            return;
        }
        contentUrl = url;
        adInfos = new Dictionary<string, IAdInfo>(infos, StringComparer.Ordinal);
    }

    public void SetClickTarget(IClickTarget? target) => clickTarget = target;

    /// <summary>"http://" becomes "https://", except to this machine (the local server speaks plain http on loopback only).</summary>
    public static string SecureUrl(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttp && Runtime.Net.HttpFileTransfer.IsLoopback(address))
            return url;
        return url.Replace("http://", "https://", StringComparison.Ordinal);
    }

    /// <summary>The installed apps of the list, joined with ", ".</summary>
    public string CheckLocalFilter() => string.Join(", ", adInfos.Keys.Where(id => service?.CanShowAd(new AdFilterArgs { BundleId = id, NumericId = id }) == false));

    /// <summary>Downloads the page and opens it; a second show while one is under way or open does nothing.</summary>
    public async Task ShowMoreGames()
    {
        // Returns without raising any event, so a caller that shows twice gets the events of the
        // first show only.
        if (isDisplaying)
            return;
        // Makes IsDownloaded false again while the new copy is on its way.
        HostHtmlLocalPath = "";
        // Must be set before the await below, or a second call during the download would start
        // another one.
        isDisplaying = true;
        // Kept in a local so that a failure is reported to the ad this show began with, even if
        // currentAd changes during the download.
        var ad = currentAd;
        try
        {
            // The show goes on where the download ends: the asset service reports on the main thread.
            var completion = new TaskCompletionSource<string>();
            // Null when no delegate is set and there is no asset service; nothing then completes
            // the task, and the show fails when the time limit expires.
            var download = Download ?? FromAssetsService();
            // The Try forms let the first of success, failure and time limit decide the result and
            // ignore whatever comes later.
            download?.Invoke(SecureUrl(contentUrl), request => completion.TrySetResult(request.DestinationPath ?? request.DownloadedFileLocation ?? ""),
                request => completion.TrySetException(new InvalidOperationException($"Download failed: {request.Error} (HTTP {request.StatusCode})")));
            using var limit = new CancellationTokenSource(DownloadLimit, EngineBinding.Clock);
            // Cancelling makes the await throw an OperationCanceledException, which leads to the
            // first catch. It ends the wait only; the download itself is not told to stop.
            using var _ = limit.Token.Register(() => completion.TrySetCanceled());
            HostHtmlLocalPath = await completion.Task;
            // Built after the download so the list reflects what is installed when the page opens.
            // With apps "a" and "b" installed the entry's value is "a, b"; with no service it is
            // empty.
            var parameters = Json.SerializeToString(new Dictionary<string, string> { [WhitelistKey] = CheckLocalFilter() });
            CrossPromotionJava.Call(CrossPromotionJava.MoreGamesClass, "ShowMoreGames", ad?.Identifier ?? "", HostHtmlLocalPath, parameters);
            // isDisplaying remains true after this point; a "hidden" event, or a "shown" event
            // carrying false, clears it.
            CrossPromotionJava.Call(CrossPromotionJava.MoreGamesClass, "SetAdEventListener", new AndroidCallbackHandler(HandleAdEvent).Proxy);
        }
        catch (OperationCanceledException)
        {
            Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "{0} The page did not download within {1} s: {2}", Preamble, DownloadLimit.TotalSeconds, contentUrl);
            // Cleared before the event is raised, so a ShowFailed listener can start another show
            // straight away.
            isDisplaying = false;
            ad?.InvokeShowFailed();
        }
        catch (Exception e)
        {
            // Reached by a failed download and also by an exception from the serialization or the
            // Java calls above.
            Log.ErrorFormat("{0} Download error: {1}", Preamble, e.Message);
            isDisplaying = false;
            ad?.InvokeShowFailed();
        }
    }

    /// <summary>
    /// The controller is read when the action runs on the main thread, so an event that arrives
    /// after Deinitialize is dropped. The ad id is only logged; events go to the current ad
    /// whatever id they carry.
    /// </summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        if (controller is not { } current)
            return;
        switch (eventId)
        {
            case "click":
                current.OnClick(data);
                break;
            case "hidden":
                current.OnHidden(false);
                break;
            case "impression":
                current.OnImpression(data);
                break;
            case "shown":
                // Accepts "true" and "false" in any letter case; other text such as "1", or null,
                // is logged and changes no state.
                if (bool.TryParse(data?.Trim(), out var shown))
                    current.OnShown(shown);
                else
                    Log.ErrorFormat("{0} Shown error parsing parameter {1}.", Preamble, data);
                break;
            default:
                Log.ErrorFormat("{0} Unrecognized ad event {1} for interstitial with id {2} and data: {3}", Preamble, eventId, adId, data);
                break;
        }
    });

    private void OnShown(bool success)
    {
        if (success)
        {
            IsCurrentlyDisplayingFullscreenAd = true;
            currentAd?.InvokeShown();
        }
        else
        {
            // The ad is neither destroyed nor cleared here, so the same one can be shown again
            // after a failure.
            isDisplaying = false;
            IsCurrentlyDisplayingFullscreenAd = false;
            currentAd?.InvokeShowFailed();
        }
    }

    private void OnHidden(bool isTemporaryHide)
    {
        isDisplaying = false;
        if (isTemporaryHide)
        {
            // Reopens the page for the same ad. This works only because isDisplaying was cleared
            // above; otherwise ShowMoreGames would return at once.
            _ = ShowMoreGames();
            return;
        }
        var ad = currentAd;
        // The ad is detached and destroyed before Hidden is raised, so a listener that asks for
        // the next ad gets a new one.
        currentAd = null;
        IsCurrentlyDisplayingFullscreenAd = false;
        if (ad is not null)
        {
            ad.Destroy();
            ad.InvokeHidden();
        }
    }

    private void OnClick(string data)
    {
        var click = Read<MoreGamesClickCallbackData>(data);
        if (click is null)
        {
            Log.ErrorFormat("{0} error deserializing callback data {1}.", Preamble, data);
            return;
        }
        // Not awaited: Clicked is raised without waiting for the click target to finish, and also
        // when the product has no record.
        _ = HandleClick(click.platformId ?? "");
        currentAd?.InvokeClick();
    }

    private async Task HandleClick(string productId)
    {
        if (!adInfos.TryGetValue(productId, out var record))
        {
            Log.ErrorFormat("{0} Could not find click target for {1}.", Preamble, productId);
            return;
        }
        try
        {
            // Checked again at the click because the app may have been installed since the page
            // opened. CanShowAd returning false means installed; without a service the comparison
            // gives false.
            record.IsInstalled = service?.CanShowAd(new AdFilterArgs { BundleId = productId, NumericId = productId }) == false;
            // A click counts as done only when the target reports that it handled it.
            if (clickTarget is not null && await clickTarget.ExecuteClick(AdUnit.MoreGames, record))
                record.AlreadyClicked = true;
            adInfos[productId] = record;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Exception of type {1} message {2} when calling HandleClickTracking for product {3}.", Preamble, e.GetType().Name, e.Message, productId);
        }
    }

    private void OnImpression(string data)
    {
        var impression = Read<MoreGamesImpressionCallbackData>(data);
        if (impression is null)
        {
            Log.ErrorFormat("{0} Encountered error deserializing callback data {1}.", Preamble, data);
            return;
        }
        foreach (var id in impression.platformIds ?? [])
        {
            // The try sits inside the loop so that one failing app does not keep the others from
            // being reported.
            try
            {
                if (!adInfos.TryGetValue(id, out var record))
                {
                    Log.ErrorFormat("{0} Could not find analytics data for {1}.", Preamble, id);
                    continue;
                }
                // The page may report an app each time it comes into view; each record is counted
                // once.
                if (record.AlreadyImpressed)
                    continue;
                service?.ExecuteImpression(record, record.Impressions, false);
                // Set once the call returns, so a call that throws leaves the record open for the
                // next report.
                record.AlreadyImpressed = true;
                adInfos[id] = record;
            }
            catch (Exception e)
            {
                Log.ErrorFormat("{0} Exception of type {1} message {2} when calling HandleImpressionTracking {3}.", Preamble, e.GetType().Name, e.Message, id);
            }
        }
    }

    /// <summary>
    /// Gives null for malformed JSON as well as for a JSON null, so callers have a single failure
    /// case to handle.
    /// </summary>
    private static T? Read<T>(string data) where T : class
    {
        try
        {
            return Json.DeserializeFromString<T>(data);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static PageDownload? FromAssetsService() =>
        Core.Assets is { } assets ? (url, succeeded, failed) => assets.DownloadTemporaryResource(url, 1, null, succeeded, failed) : null;
}

/// <summary>What the more-games page asks of the service: the filter and the impressions.</summary>
public interface ICrossPromoMoreGamesHost
{
    /// <summary>
    /// False means the target app counts as installed.
    /// </summary>
    bool CanShowAd(AdFilterArgs args);

    void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls);
}

/// <summary>The more-games page as an ad: its show downloads and opens the page; its events are the page's.</summary>
public sealed class MoreGames : IAd
{
    private readonly MoreGamesController owner;
    private bool isDestroyed;

    internal MoreGames(MoreGamesController owner, string uid)
    {
        this.owner = owner;
        Identifier = uid;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public string Identifier { get; }

    public bool IsDestroyed => isDestroyed;

    public bool IsDownloaded => MoreGamesController.Current is { IsDownloaded: true };

    public DisplayedAdInfo DisplayedAdInfo => default;

    /// <summary>Starts the show; a failure is raised as <see cref="ShowFailed"/> on the main thread.</summary>
    public void Show() => _ = ShowAsync().ContinueWith(task =>
    {
        if (!task.IsFaulted)
            return;
        Log.ErrorFormat("[MoreGames] The show failed: {0}", task.Exception?.GetBaseException().Message ?? "");
        // The continuation runs on the default scheduler, not the main thread, so the event has to
        // be sent there. ShowMoreGames handles its own download failures; what arrives here is,
        // for example, a missing controller.
        ThreadUtility.ExecuteOnMainThread(InvokeShowFailed);
    }, TaskScheduler.Default);

    public async Task ShowAsync()
    {
        // A destroyed ad completes quietly, without raising ShowFailed.
        if (isDestroyed)
            return;
        if (MoreGamesController.Current is not { } current)
            throw new InvalidOperationException("No more-games controller is initialized.");
        await current.ShowMoreGames();
    }

    public void Click() => Clicked?.Invoke();

    public void Hide()
    {
    }

    /// <summary>
    /// Raises no event; it makes GetAdForPlacement create a new ad on its next call.
    /// </summary>
    public void Destroy() => isDestroyed = true;

    public void Impress()
    {
    }

    public void AddTrackingParam(string key, string value)
    {
    }

    internal void InvokeShown() => Shown?.Invoke();

    internal void InvokeHidden() => Hidden?.Invoke();

    internal void InvokeShowFailed() => ShowFailed?.Invoke();

    internal void InvokeClick() => Clicked?.Invoke();
}
