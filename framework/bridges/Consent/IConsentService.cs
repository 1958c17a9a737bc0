namespace Veltrane.Consent;

/// <summary>
/// The player's consent answers: asks the configured consent views, keeps the latest answer per outside service for
/// the life of the process and tells the tracking modules what changed. Members added after the first form have
/// bodies that answer "nothing known", so older implementations (fakes) keep compiling.
/// </summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>Raised once per consent type contained in an applied answer, after <see cref="DidAskForConsent"/> turned true for it.</summary>
    event Action<ConsentType>? ConsentChanged;

    /// <summary>Raised for every applied consent other than the age answer (type, service identifier, status), also when the status did not change.</summary>
    event Action<ConsentType, string?, ConsentStatus>? ConsentStatusChanged
    {
        add { }
        remove { }
    }

    /// <summary>Raised with the text of every failure of a request.</summary>
    event Action<string>? AskForConsentFailed
    {
        add { }
        remove { }
    }

    /// <summary>The current answers of one single type.</summary>
    IReadOnlyCollection<Consent> GetConsents(ConsentType consentType);

    /// <summary>The status stored for exactly this service identifier, else <see cref="ConsentStatus.Unknown"/>.</summary>
    ConsentStatus GetConsentStatus(string serviceId) =>
        GetConsents(ConsentType.Legal).FirstOrDefault(c => c.ServiceIdentifier == serviceId).Status;

    /// <summary>True once an answer including <paramref name="consentType"/> was applied (the player was asked), whatever the answer.</summary>
    bool DidAskForConsent(ConsentType consentType);

    /// <summary>Asks the views for the given types; completes with the combined result, faults only when a view or an event handler throws.</summary>
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) =>
        Task.FromResult(new ConsentViewResult("Unable to ask for consent. Unsupported consent type."));

    /// <summary>
    /// Opens the consent-management screen of the legal consent view, where the player changes the legal consents.
    /// Completes when the screen closes, with the consents it holds then (or an error result); changed answers are
    /// applied and reported through <see cref="ConsentChanged"/> before it completes.
    /// </summary>
    Task<ConsentViewResult> OpenConsentManagementAsync() =>
        Task.FromResult(new ConsentViewResult(ConsentService.ManagementNotConfiguredError));
}
