/*
 * Turns the identifier service's answer into a consent result, with no screen of its own. Show
 * tests the child-protection flag first, and only then looks up the service and awaits its fetch.
 * The flag is read once per call, so it must be set before Show to count.
 */
using Veltrane.AdvertisingId;
using Veltrane.Consent;
using ConsentRecord = Veltrane.Consent.Consent;

namespace Veltrane.Privacy;

/// <summary>Answers <see cref="ConsentType.AdvertisingIdentifier"/> from a fetch of the identifier service, or
/// <see cref="ConsentStatus.Denied"/> at once for a player under child protection.</summary>
public class AdvertisingIdentifierConsentView : IConsentView
{
    public const string NoServiceError = "Unable to ask for the advertising identifier's consent: no advertising-identifier service is running.";

    private bool underChildProtection;

    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public bool SupportsConsentManagement => false;

    public void SetUserUnderChildProtection(bool isUnderChildProtection) => underChildProtection = isUnderChildProtection;

    public async Task<ConsentViewResult> Show()
    {
        if (underChildProtection)
            return new ConsentViewResult(new ConsentRecord(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied));
        // A missing service comes back as an error result, whereas a faulted fetch throws out of
        // the await below.
        if (Core.GetService<IAdvertisingIdService>() is not { } service)
            return new ConsentViewResult(NoServiceError);
        var info = await service.GetAdvertisingIdInfoAsync();
        return new ConsentViewResult(new ConsentRecord(ConsentType.AdvertisingIdentifier, info.ConsentStatus));
    }

    /// <summary>
    /// The exception travels in the returned task, so it surfaces on await and not at the call.
    /// </summary>
    public Task<ConsentViewResult> ShowLegalConsentManagement() =>
        Task.FromException<ConsentViewResult>(new NotImplementedException("The advertising identifier's consent has no management screen."));
}
