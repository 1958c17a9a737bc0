namespace Veltrane.Consent;

/// <summary>
/// One kind of consent question (the consent-management vendor's legal dialog, the age check, the advertising
/// identifier). The service creates a new view from its type name for every request; a view serves that one request.
/// </summary>
public interface IConsentView
{
    /// <summary>The types the view can answer.</summary>
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Told before <see cref="Show"/> when the age answer is known.</summary>
    void SetUserUnderChildProtection(bool isUnderChildProtection);

    /// <summary>Asks (or answers silently from what the vendor keeps) and completes with the view's consents or an error.</summary>
    Task<ConsentViewResult> Show();

    /// <summary>Opens the place where the player changes the legal consents; views that have none fail.</summary>
    Task<ConsentViewResult> ShowLegalConsentManagement();
}
