/*
 * Runs the downloads of several keys through AddressablesService and reports them as one.
 * Initialize sets the keys and finds the service, then StartDownloading starts one handler per key
 * and subscribes to its events. Those events feed the averaged progress and the single finish
 * callback.
 */
using Veltrane;

namespace Tarvik.Addressables;

/// <summary>Downloads a list of keys with one combined progress (the mean of its downloads) and one finish callback.</summary>
public class AddressablesDownloadProxy
{
    private AddressablesService? addressablesService;
    private readonly List<AddressableDownloadHandler> downloadHandlers = [];
    private List<string> bundlesToLoad = [];
    private Action<float>? onUpdateProgressCallback;
    private Action? onFinishedCallback;

    public AddressablesDownloadProxy()
    {
    }

    /// <summary>A proxy over a given service (otherwise the facade's is taken on <see cref="Initialize"/>).</summary>
    public AddressablesDownloadProxy(AddressablesService service) => addressablesService = service;

    public IReadOnlyList<AddressableDownloadHandler> DownloadHandlers => downloadHandlers;

    public void Initialize(List<string> requiredBundles)
    {
        // Keeps the caller's list, not a copy: changing it mid-batch also changes the count the
        // finish check compares with.
        bundlesToLoad = requiredBundles ?? [];
        addressablesService ??= Core.GetService<AddressablesService>();
    }

    public void StartDownloading(Action<float>? onUpdateProgress, Action? onFinished)
    {
        Clear();
        onUpdateProgressCallback = onUpdateProgress;
        onFinishedCallback = onFinished;
        var service = addressablesService ?? throw new InvalidOperationException("The proxy has no addressables service: call Initialize after the facade started.");
        foreach (var key in bundlesToLoad)
        {
            var handler = service.DownloadAsset(key);
            downloadHandlers.Add(handler);
            handler.DownloadProgressChanged += UpdateDownloadSpecificProgress;
            handler.DownloadCompleted += OnDownloadSpecificFinish;
            // A failure counts as an end too, so a failed key does not hold back the finish
            // callback.
            handler.DownloadFailed += OnDownloadSpecificFinish;
        }
    }

    /// <summary>
    /// Only detaches from the handlers: their downloads run on in the service.
    /// </summary>
    public void Clear()
    {
        onUpdateProgressCallback = null;
        onFinishedCallback = null;
        foreach (var handler in downloadHandlers)
        {
            handler.DownloadProgressChanged -= UpdateDownloadSpecificProgress;
            handler.DownloadCompleted -= OnDownloadSpecificFinish;
            handler.DownloadFailed -= OnDownloadSpecificFinish;
        }
        downloadHandlers.Clear();
    }

    /// <summary>
    /// Without a service, every listed key counts as still required.
    /// </summary>
    public bool IsDownloadingAssetsRequired() => bundlesToLoad.Any(key => addressablesService?.IsAssetDownloaded(key) != true);

    public bool IsAssetsDownloadingInProgress() => bundlesToLoad.Any(key => addressablesService?.IsAssetDownloadInProgress(key) == true);

    /// <summary>
    /// Ignores the event's own value and averages the handlers listed so far: two at 0.2 and 0.6
    /// report 0.4.
    /// </summary>
    public void UpdateDownloadSpecificProgress(float progress)
    {
        if (downloadHandlers.Count > 0)
            onUpdateProgressCallback?.Invoke(downloadHandlers.Average(h => h.PercentageComplete));
    }

    public void OnDownloadSpecificFinish(AddressableDownloadHandler handler)
    {
        // A handler that ends inside StartDownloading is counted once the whole list has been started.
        if (downloadHandlers.Count == bundlesToLoad.Count && downloadHandlers.All(h => h.IsFinished))
        {
            // Emptied before the call, so it runs once per batch and a callback that starts a new
            // batch keeps the new batch's callback.
            var finished = onFinishedCallback;
            onFinishedCallback = null;
            finished?.Invoke();
        }
    }
}
