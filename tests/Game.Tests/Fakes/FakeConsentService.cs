using Veltrane.Consent;

namespace Game.Tests.Fakes;

/// <summary>Consent with the legal answer a test gives: unasked until <see cref="Answer"/>, then the status given.</summary>
public sealed class FakeConsentService : IConsentService
{
    private readonly List<Consent> legal = new();
    private bool asked;

    public bool IsInitialized { get; private set; }

    public event Action<ConsentType>? ConsentChanged;

    /// <summary>The player answered the legal question (several consents may be held, one per service).</summary>
    public void Answer(params ConsentStatus[] statuses)
    {
        legal.Clear();
        legal.AddRange(statuses.Select((s, i) => new Consent(ConsentType.Legal, "service" + i, s)));
        asked = true;
        ConsentChanged?.Invoke(ConsentType.AdvertisingIdentifier);
        ConsentChanged?.Invoke(ConsentType.Legal);
    }

    /// <summary>The player answered the legal question for the named services.</summary>
    public void AnswerFor(params (string Service, ConsentStatus Status)[] statuses)
    {
        legal.Clear();
        legal.AddRange(statuses.Select(s => new Consent(ConsentType.Legal, s.Service, s.Status)));
        asked = true;
        ConsentChanged?.Invoke(ConsentType.Legal);
    }

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => consentType == ConsentType.Legal ? legal : [];

    public bool DidAskForConsent(ConsentType consentType) => consentType == ConsentType.Legal && asked;

    /// <summary>What the next consent-management screens answer, in order; a screen past the list completes at once.</summary>
    public Queue<Func<Task<ConsentViewResult>>> Screens { get; } = new();

    public int ScreensOpened { get; private set; }

    public Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        ScreensOpened++;
        return Screens.TryDequeue(out var screen) ? screen() : Task.FromResult(new ConsentViewResult(Array.Empty<Consent>()));
    }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;
}
