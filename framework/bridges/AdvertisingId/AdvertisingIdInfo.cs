using Veltrane.Consent;

namespace Veltrane.AdvertisingId;

/// <summary>One answer of the platform: the device's advertising identifier and the consent its use follows.</summary>
public sealed class AdvertisingIdInfo
{
    public AdvertisingIdInfo()
    {
    }

    public AdvertisingIdInfo(bool isSupported, string? id, ConsentStatus consentStatus, string? errorMessage)
    {
        IsSupported = isSupported;
        Id = id;
        ConsentStatus = consentStatus;
        ErrorMessage = errorMessage;
    }

    public bool IsSupported { get; set; }

    public string? Id { get; set; }

    public ConsentStatus ConsentStatus { get; set; }

    public string? ErrorMessage { get; set; }
}
