using System.Collections;
using System.Net;

namespace Veltrane.CrossPromo;

/// <summary>
/// The base of the click targets: sends a click's tracking requests and follows their redirects by hand (at most
/// <see cref="MaximumHops"/>, a relative address resolved against the request's) to the store page they lead to;
/// requests that could not be sent are kept and replayed one by one after the next request that got an answer.
/// </summary>
public abstract class ClickTarget : IClickTarget
{
    /// <summary>Redirects followed for one click URL before it is given up.</summary>
    public const int MaximumHops = 10;

    protected readonly CachedRequests cachedRequests = new();
    protected bool isCacheRunning;
    protected readonly HttpClient httpClient;

    protected ClickTarget() : this(new HttpClientHandler { AllowAutoRedirect = false })
    {
    }

    protected ClickTarget(HttpMessageHandler handler) => httpClient = new HttpClient(handler);

    /// <summary>Raised by every click; nothing here listens.</summary>
    public static event Action<IAdInfo>? Click;

    public virtual int Priority => 0;

    /// <summary>The requests waiting to be sent again.</summary>
    public int CachedCount => cachedRequests.Count;

    /// <summary>Every GET this target sent, in order (for the tester and tests).</summary>
    public List<string> Sent { get; } = [];

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo)
    {
        Click?.Invoke(adInfo);
        return Task.FromResult(true);
    }

    public virtual Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo, string appId, List<string> trackingEndpoints)
    {
        Click?.Invoke(adInfo);
        return Task.FromResult(true);
    }

    public abstract bool MatchStoreUrl(string url);

    /// <summary>The store page <paramref name="url"/> redirects to, or null.</summary>
    public async Task<string?> HandleRedirectClickEvent(string url)
    {
        var current = url;
        for (var hop = 0; hop <= MaximumHops; hop++)
        {
            HttpResponseMessage response;
            try
            {
                Sent.Add(current);
                response = await httpClient.GetAsync(current, HttpCompletionOption.ResponseHeadersRead);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                cachedRequests.AddRequest(current);
                return null;
            }
            using (response)
            {
                StartReplay();
                if (response.StatusCode is not (HttpStatusCode.MovedPermanently or HttpStatusCode.Found) || response.Headers.Location is not { } location)
                    return null;
                var next = location.IsAbsoluteUri ? location : new Uri(new Uri(current), location);
                if (MatchStoreUrl(next.AbsoluteUri))
                    return next.AbsoluteUri;
                current = next.AbsoluteUri;
            }
        }
        Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[CP] The click URL {0} redirected more than {1} times; no store page was found.", url, MaximumHops);
        return null;
    }

    /// <summary>The replay routine: the kept requests one at a time, each sent once more whatever its outcome.</summary>
    public IEnumerator FireCachedRequests()
    {
        if (isCacheRunning)
            yield break;
        isCacheRunning = true;
        while (cachedRequests.ConsumeRequest() is { } url)
        {
            Sent.Add(url);
            var request = SendOnce(url);
            while (!request.IsCompleted)
                yield return null;
        }
        isCacheRunning = false;
    }

    private async Task SendOnce(string url)
    {
        try
        {
            using var _ = await httpClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            // A replayed request is not kept again.
        }
    }

    private void StartReplay()
    {
        if (isCacheRunning || cachedRequests.Count == 0)
            return;
        if (Core.Host is { } host)
            host.StartRoutine(FireCachedRequests());
    }
}

/// <summary>Clicks on platforms without a store: the tracking requests, then the ad's web address.</summary>
public class ClickTargetWeb : ClickTarget
{
    public override int Priority => 99;

    public override bool MatchStoreUrl(string url) => false;

    public override async Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo)
    {
        if (!adInfo.AlreadyClicked)
            foreach (var url in adInfo.Clicks.ToList())
                await HandleRedirectClickEvent(url);
        if (!string.IsNullOrEmpty(adInfo.WebUrl))
            AdUrlPolicy.Open(adInfo.WebUrl);
        return await base.ExecuteClick(adUnit, adInfo);
    }
}
