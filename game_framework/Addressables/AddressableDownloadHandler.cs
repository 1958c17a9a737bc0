using System.Collections;
using Runtime.Content.Packs;
using Veltrane;
using Veltrane.Platform;

namespace Tarvik.Addressables;

/// <summary>
/// One download of the packs a content key needs, polled once a frame on the callback host: progress at every
/// poll, then exactly one of <see cref="DownloadCompleted"/> or <see cref="DownloadFailed"/> (none when stopped).
/// An end event attached after the end is delivered at once, so a download that ended at its first poll is never lost.
/// </summary>
public class AddressableDownloadHandler
{
    private IEnumerator? downloadRoutine;
    private DeliveryOperation? downloadHandle;
    private bool? ended;
    private Action<AddressableDownloadHandler>? completed;
    private Action<AddressableDownloadHandler>? failed;

    public AddressableDownloadHandler(string key) => Key = key ?? throw new ArgumentNullException(nameof(key));

    public string Key { get; }

    /// <summary>Last known progress from 0 to 1; 1 once ended or stopped.</summary>
    public float PercentageComplete { get; protected set; }

    public bool IsFinished { get; private set; }

    /// <summary>Why the download failed (the pack and file named), or null.</summary>
    public string? Error { get; protected set; }

    /// <summary>The delivery operation while the download runs; released (and dropped) once it ends or stops.</summary>
    public DeliveryOperation? DownloadHandle => downloadHandle;

    public event Action<float>? DownloadProgressChanged;

    public event Action<AddressableDownloadHandler>? DownloadCompleted
    {
        add
        {
            if (ended == true)
                value?.Invoke(this);
            else if (ended is null)
                completed += value;
        }
        remove => completed -= value;
    }

    public event Action<AddressableDownloadHandler>? DownloadFailed
    {
        add
        {
            if (ended == false)
                value?.Invoke(this);
            else if (ended is null)
                failed += value;
        }
        remove => failed -= value;
    }

    public virtual void StartDownload()
    {
        PercentageComplete = 0f;
        IsFinished = false;
        downloadRoutine = Download();
        if (Core.Host?.StartRoutine(downloadRoutine) is null && !IsFinished)
        {
            // Without a host nothing would poll: the download ends as failed rather than waiting for ever.
            downloadRoutine = null;
            Error = "The callback host is not running; the download cannot be polled.";
            End(false);
        }
    }

    /// <summary>Stops polling and releases the operation without an end event; safe to call at any time, again too.</summary>
    public void StopDownload()
    {
        if (downloadRoutine is not null)
        {
            Core.Host?.StopRoutine(downloadRoutine);
            downloadRoutine = null;
        }
        if (downloadHandle is not null && Delivery.IsValid(downloadHandle))
            Delivery.Release(downloadHandle);
        downloadHandle = null;
        PercentageComplete = 1f;
        IsFinished = true;
        completed = null;
        failed = null;
    }

    private static ContentDelivery Delivery => EngineBinding.Engine.Packs.Delivery;

    private IEnumerator Download()
    {
        downloadHandle = Delivery.DownloadDependenciesAsync(Key);
        while (true)
        {
            var operation = downloadHandle;
            if (operation is null)
                yield break;
            if (operation.Status != DeliveryStatus.Running)
            {
                Error = operation.Error;
                downloadRoutine = null;
                End(operation.Status == DeliveryStatus.Succeeded);
                yield break;
            }
            ReportProgress(operation.PercentComplete);
            yield return null;
        }
    }

    protected void ReportProgress(float progress)
    {
        PercentageComplete = progress;
        DownloadProgressChanged?.Invoke(progress);
    }

    /// <summary>Ends the download: progress 1, then the one end event, then the stop.</summary>
    protected void End(bool success)
    {
        PercentageComplete = 1f;
        IsFinished = true;
        ended = success;
        var handlers = success ? completed : failed;
        completed = null;
        failed = null;
        handlers?.Invoke(this);
        StopDownload();
    }
}
