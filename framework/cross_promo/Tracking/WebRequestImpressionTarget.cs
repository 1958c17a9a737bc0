/*
 * Reports impressions by sending a GET to each URL in turn and telling the caller whether at least
 * one was answered well. The overloads all end in the one with processUrls, where the URLs are
 * filled if asked for and then awaited one by one.
 */
using Veltrane.Web;

namespace Veltrane.CrossPromo;

/// <summary>Sends each impression URL once with the framework's web request; asked first.</summary>
public sealed class WebRequestImpressionTarget : IImpressionTarget
{
    public const int RequestTimeoutMs = 10000;

    public int Priority => 1;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    /// <summary>
    /// Impressions has already been through the tracking events, so processUrls is false; true
    /// would append the asset parameters a second time.
    /// </summary>
    public Task<bool> ExecuteImpression(AdUnit adUnit, IAdInfo adInfo) => ExecuteImpression(adInfo, adInfo.Impressions, false);

    public Task<bool> ExecuteImpression(IAdInfo adInfo, List<string>? impressionEndpoints) => ExecuteImpression(adInfo, impressionEndpoints, false);

    public async Task<bool> ExecuteImpression(IAdInfo adInfo, List<string>? impressionEndpoints, bool processUrls)
    {
        if (impressionEndpoints is not { Count: > 0 })
            return false;
        var urls = processUrls && adInfo.TrackingEvents is { } events ? events.ProcessUrls(impressionEndpoints) : impressionEndpoints;
        var any = false;
        foreach (var url in urls)
        {
            if (string.IsNullOrWhiteSpace(url))
                continue;
            try
            {
                // The next URL waits for this answer. An exception is logged below and the loop
                // goes on, so one bad URL does not cost the others their request.
                any |= await Get(url);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[CP] Exception during impression tracking for URL: {0}, Error: {1}", url, e.Message);
            }
        }
        return any;
    }

    /// <summary>True for an answer below 400.</summary>
    private static Task<bool> Get(string url)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var request = new WebRequest(url) { Method = "GET", Timeout = RequestTimeoutMs };
        // A missing response or code 0 counts as failure.
        request.Send(() => done.TrySetResult(request.Response is { Code: > 0 and < 400 }));
        return done.Task;
    }
}
