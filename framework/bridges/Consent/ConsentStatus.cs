namespace Veltrane.Consent;

public enum ConsentStatus
{
    /// <summary>Not asked, or not known.</summary>
    Unknown = 0,
    Granted = 1,
    Denied = 2,

    /// <summary>No view is configured that could answer.</summary>
    Unavailable = 3,
}
