using Runtime.Content;
using Runtime.Content.Packs;
using Veltrane;
using Veltrane.Engine;
using Veltrane.Platform;

namespace Tarvik.Addressables;

/// <summary>
/// Content fetched on demand by key (arena scenes, cosmetic sets, item models, fonts): starts downloads, keeps the
/// pending ones in start order and a memo of keys known to be downloaded.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(ICallbackHostService))]
public class AddressablesService : CoreService
{
    private bool isInitialized;
    private DeliveryOperation<long>? loadHandle;
    private Dictionary<string, bool> cachedAddressablesDownloadState = new(StringComparer.Ordinal);
    private readonly List<AddressableDownloadHandler> pendingDownloads = [];

    public override bool IsInitialized => isInitialized;

    /// <summary>The downloads running, in start order.</summary>
    public IReadOnlyList<AddressableDownloadHandler> PendingDownloads => pendingDownloads;

    protected override void Initialize()
    {
        cachedAddressablesDownloadState = new Dictionary<string, bool>(StringComparer.Ordinal);
        pendingDownloads.Clear();
        isInitialized = true;
    }

    protected override void Deinitialize()
    {
        isInitialized = false;
        foreach (var handler in pendingDownloads.ToArray())
        {
            handler.DownloadCompleted -= DownloadCompleted;
            handler.DownloadFailed -= DownloadFailed;
            handler.StopDownload();
        }
        pendingDownloads.Clear();
    }

    /// <summary>Starts a download of the key's packs; a second call for one key starts a second download.</summary>
    public AddressableDownloadHandler DownloadAsset(string key)
    {
        var handler = CreateHandler(key);
        // Attached and listed before the start, so a download that ends at its first poll still reaches the memo.
        handler.DownloadCompleted += DownloadCompleted;
        handler.DownloadFailed += DownloadFailed;
        if (!pendingDownloads.Contains(handler))
            pendingDownloads.Add(handler);
        handler.StartDownload();
        return handler;
    }

    /// <summary>The handler a download starts with.</summary>
    protected virtual AddressableDownloadHandler CreateHandler(string key) => new(key);

    public bool IsAssetDownloaded(string key) => IsAssetDownloadedImpl(key);

    public bool IsAssetDownloadInProgress(string key) => IsAssetDownloadInProgressImpl(key);

    /// <summary>Asks how much of the key is left to download and answers whether nothing is; a failed question answers no and teaches the memo nothing.</summary>
    public void CheckAssetDownloaded(string key, Action<bool>? result) => CheckAssetDownloadedImpl(key, result);

    /// <summary>
    /// Answers the keys of <paramref name="keys"/> still to download, in their order, once every key's size is known.
    /// A key with nothing left (its packs cached from an earlier run) is brought from the cache without a window; a
    /// failed size question or a failed load from the cache leaves the key to download. No keys: answered at once.
    /// </summary>
    public void CheckAssetsDownloaded(IReadOnlyList<string> keys, Action<List<string>> stillToDownload)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(stillToDownload);
        var left = new bool[keys.Count];
        var unanswered = keys.Count;
        if (unanswered == 0)
        {
            stillToDownload([]);
            return;
        }
        void Answer(int index, bool onDevice)
        {
            left[index] = !onDevice;
            if (--unanswered == 0)
                stillToDownload(keys.Where((_, i) => left[i]).ToList());
        }
        for (var i = 0; i < keys.Count; i++)
        {
            var index = i;
            var key = keys[i];
            CheckAssetDownloadedImpl(key, downloaded =>
            {
                if (!downloaded)
                {
                    Answer(index, false);
                    return;
                }
                // The memo now says downloaded; the packs are mounted too, so what loads the key finds them.
                var handler = DownloadAsset(key);
                handler.DownloadCompleted += _ => Answer(index, true);
                handler.DownloadFailed += _ => Answer(index, false);
            });
        }
    }

    /// <summary>The first started pending download of the key, or none.</summary>
    public AddressableDownloadHandler? GetPendingDownloadHandler(string key) => pendingDownloads.FirstOrDefault(h => h.Key == key);

    protected bool IsAssetDownloadedImpl(string key) => cachedAddressablesDownloadState.TryGetValue(key, out var downloaded) && downloaded;

    protected bool IsAssetDownloadInProgressImpl(string key) => pendingDownloads.Any(h => h.Key == key);

    protected void CheckAssetDownloadedImpl(string key, Action<bool>? result)
    {
        var delivery = EngineBinding.Engine.Packs.Delivery;
        var query = delivery.GetDownloadSizeAsync(key);
        loadHandle = query;
        query.Completed += done => LoadHandleOnCompleted(delivery, (DeliveryOperation<long>)done, result);
    }

    protected void UpdateCachedState(string key, bool isDownloaded) => cachedAddressablesDownloadState[key] = isDownloaded;

    private void LoadHandleOnCompleted(ContentDelivery delivery, DeliveryOperation<long> query, Action<bool>? result)
    {
        var downloaded = query.Status == DeliveryStatus.Succeeded && query.Result == 0;
        if (query.Status == DeliveryStatus.Succeeded)
            UpdateCachedState(query.Key, downloaded);
        else
            Veltrane.Log.ErrorFormat("[AddressablesService] The download size of '{0}' is unknown: {1}", query.Key, query.Error);
        result?.Invoke(downloaded);
        if (delivery.IsValid(query))
            delivery.Release(query);
        if (loadHandle == query)
            loadHandle = null;
    }

    private void DownloadCompleted(AddressableDownloadHandler handler)
    {
        UpdateCachedState(handler.Key, true);
        handler.DownloadCompleted -= DownloadCompleted;
        pendingDownloads.Remove(handler);
    }

    private void DownloadFailed(AddressableDownloadHandler handler)
    {
        UpdateCachedState(handler.Key, false);
        handler.DownloadFailed -= DownloadFailed;
        pendingDownloads.Remove(handler);
    }
}
