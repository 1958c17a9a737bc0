namespace Veltrane.CrossPromo;

/// <summary>
/// The ordered house ads of one placement with the rotation cursor, the readiness scan and the download look-ahead.
/// Its lock is taken before the download manager's, never after.
/// </summary>
public sealed class AdQueue
{
    private readonly ICrossPromoQueueHost host;
    private readonly object queueLock = new();
    private List<AdData> queue = [];
    private int currentAdIndex;
    private readonly List<int> notReadyElements = [];
    private bool isAnyAdReady;

    public AdQueue(string placementId, ICrossPromoQueueHost host)
    {
        this.placementId = placementId;
        this.host = host;
    }

    public readonly string placementId;

    public int Size => queue.Count;

    /// <summary>The entries in server order (a copy).</summary>
    public IReadOnlyList<AdData> Entries
    {
        get { lock (queueLock) return queue.ToList(); }
    }

    public int CurrentAdIndex => currentAdIndex;

    /// <summary>
    /// Makes the queue the new list. An entry of the same app, creative and campaign as one held stays that entry (its
    /// files and its content), the cursor follows its entry when that is still there, and earlier misses are forgotten.
    /// </summary>
    public void Replace(List<AdData> entries)
    {
        lock (queueLock)
        {
            var old = queue;
            var current = currentAdIndex >= 0 && currentAdIndex < old.Count ? old[currentAdIndex] : null;
            var unused = old.ToList();
            var next = new List<AdData>(entries.Count);
            foreach (var entry in entries)
            {
                var held = unused.FirstOrDefault(e => e.IsSameAd(entry));
                if (held is not null)
                    unused.Remove(held);
                next.Add(held ?? entry);
            }
            queue = next;
            var index = current is null ? -1 : next.IndexOf(current);
            currentAdIndex = index < 0 ? 0 : index;
            notReadyElements.Clear();
        }
    }

    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        int count;
        lock (queueLock)
            count = queue.Count;
        for (var i = 0; i < Math.Min(adsDownloadedInAdvance, count); i++)
            QueueNextAdForDownload();
    }

    /// <summary>Queues the missing creatives of the first showable entry from the cursor that lacks some.</summary>
    public void QueueNextAdForDownload()
    {
        var downloads = host.AssetsDownloadManager;
        lock (queueLock)
        {
            var count = queue.Count;
            for (var i = 0; i < count; i++)
            {
                var entry = queue[(currentAdIndex + i) % count];
                if (!host.CanShowAd(entry) || (entry.ContentAssetReady && entry.HostAssetReady))
                    continue;
                var queued = false;
                if (!entry.ContentAssetReady && entry.CurrentContent?.VideoAsset is { } video)
                {
                    downloads.QueueAssetDownload(video.RemoteUri, true, entry, 2);
                    queued = true;
                }
                if (!entry.HostAssetReady && entry.CurrentContent?.HtmlAsset is { } html)
                {
                    downloads.QueueAssetDownload(html.RemoteUri, false, entry, 2);
                    return;
                }
                if (queued)
                    return;
            }
        }
    }

    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        if (!isAnyAdReady)
        {
            lock (queueLock)
            {
                for (var i = 0; i < queue.Count && !isAnyAdReady; i++)
                    if (IsReady(i, requireHostContent, requireAssetContent, remember: false))
                        isAnyAdReady = true;
            }
            if (!isAnyAdReady)
                return null;
        }
        lock (queueLock)
        {
            var count = queue.Count;
            if (currentAdIndex >= count)
                currentAdIndex = 0;
            foreach (var index in notReadyElements.ToList())
            {
                if (index < count && IsReady(index, requireHostContent, requireAssetContent, remember: false))
                {
                    notReadyElements.Remove(index);
                    return queue[index];
                }
            }
            for (var step = 0; step < count; step++)
            {
                if (notReadyElements.Contains(currentAdIndex))
                {
                    currentAdIndex = (currentAdIndex + 1) % count;
                    continue;
                }
                if (IsReady(currentAdIndex, requireHostContent, requireAssetContent, remember: true))
                    return queue[currentAdIndex];
                currentAdIndex = (currentAdIndex + 1) % count;
                QueueNextAdForDownload();
            }
            return null;
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) => GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>Rotates the shown entry's content and moves the cursor past it.</summary>
    public void Advance()
    {
        lock (queueLock)
        {
            if (currentAdIndex >= 0 && currentAdIndex < queue.Count)
                queue[currentAdIndex].RotateContent();
        }
        currentAdIndex++;
        QueueNextAdForDownload();
    }

    /// <summary>Entries whose current creatives are all stored and that the filter lets through.</summary>
    public int ReadyCount
    {
        get
        {
            lock (queueLock)
                return queue.Count(e => host.CanShowAd(e) && e.ContentAssetReady && e.HostAssetReady);
        }
    }

    private bool IsReady(int index, bool requireHostContent, bool requireAssetContent, bool remember)
    {
        var entry = queue[index];
        if (requireHostContent && string.IsNullOrEmpty(entry.remoteHostAssetUrl))
            return false;
        if (requireAssetContent && string.IsNullOrEmpty(entry.remoteContentAssetUrl))
            return false;
        if (!host.CanShowAd(entry))
            return false;
        if (entry.ContentAssetReady && entry.HostAssetReady)
            return true;
        if (remember)
            notReadyElements.Add(index);
        return false;
    }
}
