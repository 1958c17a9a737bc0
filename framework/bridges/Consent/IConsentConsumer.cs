namespace Veltrane.Consent;

/// <summary>A module whose own outside SDK holds a consent flag (Firebase analytics); remote configuration waits on it.</summary>
public interface IConsentConsumer
{
    /// <summary>The consent last given to the SDK.</summary>
    bool HasConsent { get; }

    /// <summary>Whether the SDK has been given a consent at all since start.</summary>
    bool HasAskedForConsent { get; }

    /// <summary>Raised when the module has re-read the consent state after a consent change.</summary>
    event Action<bool>? HasConsentChanged;
}
