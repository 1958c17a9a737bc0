using Game.Services;
using Project.Services;
using Runtime.Device;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// Downloads a list of content keys before its caller goes on, one row per key. A pass that fails offers the
/// download again for the failed keys only, and "later", which gives up; the caller hears true once every key is
/// there, or false when the player chose to go on without it. An empty list answers true at once.
/// </summary>
public class DownloaderWindow : BaseModalWindow<DownloaderWindowView>, IDownloaderWindow
{
    private readonly List<string> pendingObjects = [];
    private readonly List<string> failedObjects = [];
    private Action<bool>? onDownloaded;

    /// <summary>The keys whose result the current pass still waits for.</summary>
    public IReadOnlyList<string> PendingObjects => pendingObjects;

    public void Init()
    {
        if (view is not null)
            view.useAdvancedUI = Config()?.useAdvancedDownloadWindow ?? false;
    }

    public void DownloadAddressables(List<string> objectsToDownload, Action<bool> onDownloaded)
    {
        ArgumentNullException.ThrowIfNull(objectsToDownload);
        if (objectsToDownload.Count == 0)
        {
            onDownloaded?.Invoke(true);
            return;
        }
        Init();
        this.onDownloaded = onDownloaded;
        pendingObjects.Clear();
        pendingObjects.AddRange(objectsToDownload);
        failedObjects.Clear();
        Show();
        view?.PrepareForDownloading(offerLater: false);
        var config = Config();
        var lan = GameObject.Engine.Device.InternetReachability == InternetReachability.ReachableViaLocalAreaNetwork;
        if (config is null || config.alwaysFirstTryAutoDownload || (lan && config.autoDownloadIfWiFi))
            StartDownloading();
    }

    /// <summary>A pass over the pending keys; what both layouts' download buttons call.</summary>
    public void StartDownloading()
    {
        if (view is null || pendingObjects.Count == 0)
            return;
        var keys = pendingObjects.ToList();
        var rows = new List<DownloadHandler>();
        for (var i = 0; i < keys.Count; i++)
        {
            if (view.Row(i) is not { } row)
            {
                Log.Error("[DownloaderWindow] The layout has no row template or container; nothing can be downloaded.");
                return;
            }
            if (view.useAdvancedUI)
                row.Init(keys[i], DownloadFeedback);
            else
                row.Init(keys[i], DownloadFeedback, view.ProgressFeedback);
            rows.Add(row);
        }
        view.ShowDownloading();
        foreach (var row in rows)
            row.GameObject.SetActive(true);
        foreach (var row in rows)
            row.StartDownloading();
    }

    /// <summary>Goes on without the missing content: the window hides and the caller hears false.</summary>
    public void OnLaterButton()
    {
        pendingObjects.Clear();
        failedObjects.Clear();
        Finish(false);
    }

    private void DownloadFeedback(bool success, string key)
    {
        if (!success)
            failedObjects.Add(key);
        pendingObjects.Remove(key);
        if (pendingObjects.Count > 0)
            return;
        if (failedObjects.Count > 0)
        {
            pendingObjects.AddRange(failedObjects);
            failedObjects.Clear();
            view?.PrepareForDownloading(offerLater: true);
            return;
        }
        Finish(true);
    }

    private void Finish(bool downloaded)
    {
        var callback = onDownloaded;
        onDownloaded = null;
        Hide();
        callback?.Invoke(downloaded);
    }

    private static Configs.RemoteContentConfig? Config()
    {
        if (Core.GetService<AddressablesServiceCustom>() is { IsInitialized: true } service)
            return service.Config;
        return Core.Config?.GetDeserializedPropertyTree<Configs.RemoteContentConfig>(Configs.RemoteContentConfig.NodeKey);
    }
}
