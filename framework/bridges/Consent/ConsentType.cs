namespace Veltrane.Consent;

/// <summary>What a consent is about; a request can ask several at once.</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    Legal = 1,
    AdvertisingIdentifier = 2,
    AgeCompliance = 4,
    All = 7,
}
