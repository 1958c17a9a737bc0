/*
 * Sends one GET per impression URL, each after the last has finished, and returns true when at
 * least one of them reported success; an empty list gives false.
 */
namespace Veltrane.CrossPromo;

/// <summary>Sends impression URLs through the network handler, with its retries and its replay of failed requests.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public int Priority => 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, IAdInfo adInfo)
    {
        // A false result does not stop the loop, so the remaining URLs are still tried.
        var any = false;
        foreach (var url in adInfo.Impressions)
            if (!string.IsNullOrEmpty(url))
                any |= await new NetworkHandler().SendGetAsync(url, "[CP]");
        return any;
    }

    public Task<bool> ExecuteImpression(IAdInfo adInfo, List<string>? impressionEndpoints) => ExecuteImpression(adInfo, impressionEndpoints, true);

    public async Task<bool> ExecuteImpression(IAdInfo adInfo, List<string>? impressionEndpoints, bool processUrls)
    {
        // Without processing or tracking events the endpoints go out as given, and a null list
        // then counts as empty.
        var urls = processUrls && adInfo.TrackingEvents is { } events ? events.ProcessUrls(impressionEndpoints) : impressionEndpoints ?? [];
        var any = false;
        foreach (var url in urls)
            any |= await new NetworkHandler().SendGetAsync(url, "[CP]");
        return any;
    }
}
