/*
 * Stands in for the transfer service and for the host that the ad queues talk to. The download
 * manager asks Downloader for a start function at the time it needs one; Start then either answers
 * at once from Stored or parks the callbacks in Running. A test later picks a parked transfer by
 * URL and ends it with Succeed or Fail, which calls back into the manager on the same thread.
 */
using Veltrane.Assets;
using Veltrane.CrossPromo;

namespace Framework.Tests.CrossPromo;

/// <summary>A transfer the test finishes by hand; URLs in <see cref="Stored"/> succeed at once, as a cached copy does.</summary>
internal sealed class FakeDownloads
{
    public sealed class Request(string url) : IAssetFileDownloadRequest
    {
        /// <summary>
        /// A Request is created when a transfer ends, so it is done from the start and the methods
        /// below have nothing to do.
        /// </summary>
        public bool IsDone => true;

        public bool IsSuccessful { get; init; }

        public int StatusCode { get; set; }

        public string? Error { get; init; }

        public string? DestinationPath => "/cache/" + Path.GetFileName(FileUrl);

        public string? DownloadedFileLocation => DestinationPath;

        public string FileUrl { get; } = url;

        public bool FailedForWantOfConnection { get; init; }

        public void StartDownload(Action<float>? p, Action<IAssetFileDownloadRequest>? s, Action<IAssetFileDownloadRequest>? f)
        {
        }

        public void StartDownload()
        {
        }

        public void CancelDownload()
        {
        }
    }

    public readonly HashSet<string> Stored = [];
    /// <summary>
    /// A history that does not shrink, so a retried URL appears twice; Running holds just the
    /// transfers still open.
    /// </summary>
    public readonly List<string> Started = [];
    public readonly List<(string Url, Action<IAssetFileDownloadRequest> Ok, Action<IAssetFileDownloadRequest> Fail)> Running = [];
    public bool Available = true;

    public AssetsDownloadManager.TemporaryDownload? Downloader() => Available ? Start : null;

    private void Start(string url, Action<IAssetFileDownloadRequest> ok, Action<IAssetFileDownloadRequest> fail)
    {
        if (Stored.Contains(url))
        {
            // The callback runs before Start returns and the URL is not noted in Started, so a
            // cached file does not count as a transfer.
            ok(new Request(url) { IsSuccessful = true });
            return;
        }
        Started.Add(url);
        Running.Add((url, ok, fail));
    }

    public void Succeed(string url)
    {
        // First throws when the URL is not running, so a test that ends a transfer which never
        // began fails here.
        var running = Running.First(r => r.Url == url);
        // Removed and stored before the callback runs, because the callback may start the next
        // transfer or ask for the same URL again.
        Running.Remove(running);
        Stored.Add(url);
        running.Ok(new Request(url) { IsSuccessful = true });
    }

    public void Fail(string url, int status, bool noConnection = false)
    {
        var running = Running.First(r => r.Url == url);
        Running.Remove(running);
        // The URL is not added to Stored, so a retry becomes a new entry in Started.
        running.Fail(new Request(url) { StatusCode = status, Error = "failed", FailedForWantOfConnection = noConnection });
    }
}

/// <summary>The service's side of the queues: unit settings, a filter by package, the download manager over fakes.</summary>
internal sealed class FakeQueueHost : ICrossPromoQueueHost
{
    public readonly FakeDownloads Downloads = new();
    public readonly CrossPromoConfigNode Node = new();
    public readonly HashSet<string> Installed = [];

    /// <summary>
    /// Passes the method and not its result, so a test can switch Available after the manager has
    /// been built.
    /// </summary>
    public FakeQueueHost() => AssetsDownloadManager = new AssetsDownloadManager(Downloads.Downloader);

    public AssetsDownloadManager AssetsDownloadManager { get; }

    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => Node.GetConfiguration(adUnit);

    public bool CanShowAd(AdData adData) => !Installed.Contains(adData.internalIdentifier);

    /// <summary>An entry of <paramref name="app"/> with a page and a video (either may be left out).</summary>
    public static WaterfallEntry Entry(string app, string placement = "default", string? video = null, string? page = null, string creative = "c1") => new()
    {
        internalId = app,
        targetPlacement = placement,
        creativeId = creative,
        campaignId = "w1",
        contents = [new Content(page is null ? null : new Asset { RemoteUri = page }, video is null ? null : new Asset { RemoteUri = video })],
    };
}
