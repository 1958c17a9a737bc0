using Veltrane.Consent;

namespace Veltrane.AdvertisingId;

[ServiceIdentifyingType]
public interface IAdvertisingIdService : ICoreService
{
    /// <summary>Raised when an answer's status differs from the remembered one (the first answer always does).</summary>
    event Action<ConsentStatus>? ConsentStatusChanged
    {
        add { }
        remove { }
    }

    /// <summary>Starts (or joins) the lookup; an error while starting it faults the task.</summary>
    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    /// <summary>The status of the remembered answer; <see cref="ConsentStatus.Unknown"/> before the first.</summary>
    ConsentStatus GetCachedConsentStatus();
}
