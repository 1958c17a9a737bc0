using Veltrane.Consent;

namespace Backend.Tests.Features;

/// <summary>A player who answered every consent question with yes, so the social network's SDK starts and logs.</summary>
public sealed class GrantingConsent : IConsentService
{
    public bool IsInitialized { get; private set; }

    public event Action<ConsentType>? ConsentChanged
    {
        add { }
        remove { }
    }

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => [new Consent(consentType, ConsentStatus.Granted)];

    public ConsentStatus GetConsentStatus(string serviceId) => ConsentStatus.Granted;

    public bool DidAskForConsent(ConsentType consentType) => true;

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;
}
