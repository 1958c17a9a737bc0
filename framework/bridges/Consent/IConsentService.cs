namespace Veltrane.Consent;

/// <summary>The player's consent answers, as far as the rest of the framework reads them.</summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>Raised once per consent type contained in an applied answer, after <see cref="DidAskForConsent"/> turned true for it.</summary>
    event Action<ConsentType>? ConsentChanged;

    /// <summary>The current answers of one single type.</summary>
    IReadOnlyCollection<Consent> GetConsents(ConsentType consentType);

    /// <summary>True once an answer including <paramref name="consentType"/> was applied (the player was asked), whatever the answer.</summary>
    bool DidAskForConsent(ConsentType consentType);
}
