using Veltrane.Assets;

namespace Veltrane.CrossPromo;

/// <summary>
/// Downloads the creatives of house ads through the asset service's temporary resources, a few at a time, and writes
/// the stored path into every entry that waits for the same remote file. A transfer that failed for want of a
/// connection is queued again when the connection comes back or another transfer gets through; one the server
/// refused stays failed for the run.
/// </summary>
public sealed class AssetsDownloadManager
{
    /// <summary>One remote creative and the entries that wait for it.</summary>
    public sealed class AssetRequest(string remoteUrl, bool isContent)
    {
        public readonly string remoteUrl = remoteUrl;
        public string localUrl = "";
        public readonly bool isContent = isContent;
        public bool isBeingDownloaded;
        public readonly List<AdData> elements = [];

        /// <summary>Failed for want of a connection: goes out again when one is back.</summary>
        public bool waitsForConnection;

        /// <summary>Failed with an answer of the server: final for the run.</summary>
        public bool failed;

        internal bool isQueued;
        internal float priority;
        internal long arrival;
    }

    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly PriorityQueue<AssetRequest, (float Priority, long Arrival)> queue = new();
    private readonly Func<TemporaryDownload?> downloader;
    private long arrivals;
    private int activeDownloads;
    private bool attached;

    /// <summary>Starts the transfer of a URL into the asset cache; reports success or failure (at once for a stored copy).</summary>
    public delegate void TemporaryDownload(string url, Action<IAssetFileDownloadRequest> succeeded, Action<IAssetFileDownloadRequest> failed);

    /// <param name="downloader">The transfer; null when there is none yet. By default the asset service's temporary resources.</param>
    public AssetsDownloadManager(Func<TemporaryDownload?>? downloader = null) => this.downloader = downloader ?? FromAssetsService;

    private static TemporaryDownload? FromAssetsService() =>
        Core.Assets is { } service ? (url, succeeded, failed) => service.DownloadTemporaryResource(url, 1, null, succeeded, failed) : null;

    public int MaximumActiveDownloads { get; set; } = 3;

    public int ActiveDownloads => activeDownloads;

    public int QueuedDownloads
    {
        get { lock (requestLock) return queue.Count; }
    }

    /// <summary>Transfers that failed, final or waiting for a connection.</summary>
    public int FailedDownloads
    {
        get { lock (requestLock) return requests.Values.Count(r => r.failed || r.waitsForConnection); }
    }

    /// <summary>Listens for the connection coming back (the service does it while it runs).</summary>
    public void Attach()
    {
        if (attached)
            return;
        attached = true;
        NetworkHandler.OfflineChanged += OnOfflineChanged;
    }

    public void Detach()
    {
        attached = false;
        NetworkHandler.OfflineChanged -= OnOfflineChanged;
    }

    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (string.IsNullOrEmpty(request.localUrl))
                {
                    if (request.isQueued && queue.Remove(request, out _, out _))
                    {
                        request.priority = Math.Min(request.priority * 0.5f, priority * 0.5f);
                        request.arrival = arrivals++;
                        queue.Enqueue(request, (request.priority, request.arrival));
                    }
                }
                else
                {
                    WritePath(element, request.isContent, request.localUrl);
                }
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent);
                request.elements.Add(element);
                requests[remoteUrl] = request;
                Enqueue(request, priority);
            }
        }
        ProcessNextQueueElement();
    }

    public void ProcessNextQueueElement()
    {
        AssetRequest request;
        lock (requestLock)
        {
            if (activeDownloads >= MaximumActiveDownloads || !queue.TryDequeue(out request!, out _))
                return;
            request.isQueued = false;
            request.isBeingDownloaded = true;
            activeDownloads++;
        }
        if (downloader() is not { } download)
        {
            // Not lost: the request waits in the queue again and its slot is free for when the service is there.
            lock (requestLock)
            {
                request.isBeingDownloaded = false;
                request.isQueued = true;
                queue.Enqueue(request, (request.priority, request.arrival));
                activeDownloads--;
            }
            return;
        }
        download(request.remoteUrl, OnContentAssetDownloadSucceeded, OnContentAssetDownloadFailed);
    }

    public void OnContentAssetDownloadSucceeded(IAssetFileDownloadRequest request)
    {
        lock (requestLock)
        {
            if (requests.TryGetValue(request.FileUrl, out var found))
            {
                if (string.IsNullOrEmpty(found.localUrl))
                    Log.InfoFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "[CP] Creative stored: {0}", request.FileUrl);
                found.localUrl = request.DestinationPath ?? "";
                found.waitsForConnection = false;
                foreach (var element in found.elements)
                    WritePath(element, found.isContent, found.localUrl);
            }
        }
        activeDownloads--;
        RetryWaiting();
        ProcessNextQueueElement();
    }

    public void OnContentAssetDownloadFailed(IAssetFileDownloadRequest request)
    {
        activeDownloads--;
        var noConnection = NetworkHandler.Offline || request.FailedForWantOfConnection;
        lock (requestLock)
        {
            if (requests.TryGetValue(request.FileUrl, out var found))
            {
                found.waitsForConnection = noConnection;
                found.failed = !noConnection;
            }
        }
        // Either way the slot goes to the next queued creative: one stored earlier needs no connection.
        if (!noConnection)
            Log.ErrorFormat("[CP] Could not download asset {0} with error {1} status code {2}", request.FileUrl, request.Error, request.StatusCode);
        ProcessNextQueueElement();
    }

    /// <summary>Drops every queued request; running transfers still finish and fill their entries.</summary>
    public void StopAllDownloads()
    {
        lock (requestLock)
        {
            while (queue.TryDequeue(out var dropped, out _))
                dropped.isQueued = false;
        }
    }

    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(assetUrl, out var request) && request.isQueued;
    }

    /// <summary>The record of a URL, or null when it was never asked for.</summary>
    public AssetRequest? Find(string remoteUrl)
    {
        lock (requestLock)
            return requests.GetValueOrDefault(remoteUrl);
    }

    private void OnOfflineChanged(bool offline)
    {
        if (offline)
            return;
        RetryWaiting();
        ProcessNextQueueElement();
    }

    /// <summary>Queues again what failed for want of a connection (each once per call).</summary>
    private void RetryWaiting()
    {
        lock (requestLock)
        {
            foreach (var request in requests.Values)
            {
                if (!request.waitsForConnection || request.isQueued)
                    continue;
                request.waitsForConnection = false;
                request.isBeingDownloaded = false;
                Enqueue(request, 2);
            }
        }
    }

    private void Enqueue(AssetRequest request, float priority)
    {
        request.priority = priority;
        request.isQueued = true;
        request.arrival = arrivals++;
        queue.Enqueue(request, (priority, request.arrival));
    }

    private static void WritePath(AdData element, bool isContent, string path)
    {
        if (element?.CurrentContent is not { } content)
            return;
        var asset = isContent ? content.VideoAsset : content.HtmlAsset;
        if (asset is not null)
            asset.LocalUri = path;
    }
}
