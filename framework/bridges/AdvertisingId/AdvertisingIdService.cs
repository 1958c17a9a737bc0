using Veltrane.Consent;

namespace Veltrane.AdvertisingId;

/// <summary>
/// Fetches the platform's advertising identifier and limit-ad-tracking choice, sharing one fetch among the callers
/// that ask while it is in flight, and remembers the last answer whose status changed. A platform class fetches and
/// reports through <see cref="OnAdvertisingIdInfoReceived"/> on the main thread.
/// </summary>
public abstract class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    private bool awaitingNativeResponse;
    private TaskCompletionSource<AdvertisingIdInfo>? taskCompletionSource;
    private AdvertisingIdInfo? cachedAdvertisingIdInfo;

    public event Action<ConsentStatus>? ConsentStatusChanged;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public virtual Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        if (awaitingNativeResponse && taskCompletionSource is not null)
            return taskCompletionSource.Task;
        var pending = new TaskCompletionSource<AdvertisingIdInfo>();
        taskCompletionSource = pending;
        awaitingNativeResponse = true;
        try
        {
            FetchAdvertisingIdInfo();
        }
        catch (Exception e)
        {
            awaitingNativeResponse = false;
            pending.TrySetException(e);
        }
        return pending.Task;
    }

    public virtual ConsentStatus GetCachedConsentStatus() => cachedAdvertisingIdInfo?.ConsentStatus ?? ConsentStatus.Unknown;

    /// <summary>Asks the platform; its answer comes back through <see cref="OnAdvertisingIdInfoReceived"/>.</summary>
    protected abstract void FetchAdvertisingIdInfo();

    /// <summary>Takes one answer of the platform (on the main thread): remembers it when its status moved and ends the fetch.</summary>
    protected void OnAdvertisingIdInfoReceived(AdvertisingIdInfo info)
    {
        // An identifier that failed or is empty cannot be used, whatever the tracking flag said.
        if (info.ConsentStatus == ConsentStatus.Granted && (!string.IsNullOrEmpty(info.ErrorMessage) || string.IsNullOrEmpty(info.Id)))
            info.ConsentStatus = ConsentStatus.Denied;
        if (cachedAdvertisingIdInfo is null || cachedAdvertisingIdInfo.ConsentStatus != info.ConsentStatus)
        {
            cachedAdvertisingIdInfo = info;
            ConsentStatusChanged?.Invoke(info.ConsentStatus);
        }
        awaitingNativeResponse = false;
        taskCompletionSource?.TrySetResult(info);
    }
}
