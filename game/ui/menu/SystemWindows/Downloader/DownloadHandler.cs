/*
 * Drives one download row: it asks the addressables service for a key and mirrors the resulting
 * handler's events in the label and bar. Init must come before StartDownloading, since it sets the
 * key and the callbacks that the download reports to. Success and failure both detach from the
 * handler first and then tell the owner, which decides whether to run the row again.
 */
using System.Globalization;
using Game.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Addressables;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>One row of the downloader: the content's name, its percentage (or the failure text) and its bar.</summary>
public class DownloadHandler : Component
{
    public const string FailedKey = "failedLabel";

    public LocalizedTextLabel? assetName;
    public LocalizedTextLabel? progress;
    public Slider? progressBar;

    [NonSerialized] public bool downloadSuccess;
    [NonSerialized] public string assetKey = "";
    [NonSerialized] public AddressableDownloadHandler? downloadHandler;

    private Action<bool, string>? onDownloadFeedback;
    private Action<float>? onProgressFeedback;

    /// <summary>The bar's value.</summary>
    public float Progress => progressBar?.Value ?? 0f;

    public void Init(string key, Action<bool, string> feedback) => Init(key, feedback, null);

    public void Init(string key, Action<bool, string> feedback, Action<float>? progressFeedback)
    {
        // Detaching first keeps a late event of the previous download from reaching the new key's
        // callbacks.
        Release();
        assetKey = key ?? "";
        onDownloadFeedback = feedback;
        onProgressFeedback = progressFeedback;
        downloadSuccess = false;
        progressBar?.SetValueWithoutNotify(0f);
        progress?.SetTextDirectly("0%");
        assetName?.SetText(assetKey);
    }

    public void StartDownloading()
    {
        if (Core.GetService<AddressablesServiceCustom>() is not { } service)
        {
            // Without the service, the failure is reported before this method returns, through a
            // handler made only to carry the key.
            OnFailed(new AddressableDownloadHandler(assetKey));
            return;
        }
        var handler = service.DownloadAsset(assetKey);
        downloadHandler = handler;
        handler.DownloadProgressChanged += OnProgress;
        handler.DownloadCompleted += OnCompleted;
        handler.DownloadFailed += OnFailed;
    }

    protected override void OnDestroy() => Release();

    private void OnProgress(float value)
    {
        progressBar?.SetValueWithoutNotify(value);
        // The cast truncates: 0.996 shows 99%, and 100% needs a full 1.
        progress?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(value * 100f)));
        onProgressFeedback?.Invoke(value);
    }

    private void OnCompleted(AddressableDownloadHandler handler)
    {
        // Released before the feedback runs, so a callback that restarts this row keeps its new
        // subscriptions.
        Release();
        downloadSuccess = true;
        // Fills the bar and passes 1 to the progress callback before the owner hears of success.
        OnProgress(1f);
        onDownloadFeedback?.Invoke(true, handler.Key);
    }

    private void OnFailed(AddressableDownloadHandler handler)
    {
        Release();
        GameObject.Engine.Log.Error("Asset Download Failed for " + handler.Key);
        downloadSuccess = false;
        // The bar keeps its last value; only the text changes.
        progress?.SetText(FailedKey);
        onDownloadFeedback?.Invoke(false, handler.Key);
    }

    // A row that is reused or gone follows its old download no more.
    private void Release()
    {
        // Repeated calls do nothing. Only the events are detached; the download itself is not told
        // to stop.
        if (downloadHandler is not { } handler)
            return;
        handler.DownloadProgressChanged -= OnProgress;
        handler.DownloadCompleted -= OnCompleted;
        handler.DownloadFailed -= OnFailed;
        downloadHandler = null;
    }
}
