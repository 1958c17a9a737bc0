using Veltrane.Consent;

namespace Game.Tests.Fakes;

/// <summary>Consent a test sets answer by answer: each type unasked until set, legal statuses per service id, and
/// <see cref="ConsentChanged"/> raised only when the test says so.</summary>
public sealed class ScriptedConsentService : IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> byType = new();
    private readonly Dictionary<string, ConsentStatus> legal = new(StringComparer.Ordinal);
    private ConsentType asked;

    /// <summary>Answers already given when the facade starts this service (the decisions of an earlier run); reset by each test.</summary>
    public static Action<ScriptedConsentService>? Preset { get; set; }

    public bool IsInitialized { get; private set; }

    public event Action<ConsentType>? ConsentChanged;

    public event Action<string>? AskForConsentFailed;

    /// <summary>Handlers attached now, to check that a stopped service took its own off.</summary>
    public int Subscribers => ConsentChanged?.GetInvocationList().Length ?? 0;

    /// <summary>Sets the answer of a type (and, for <see cref="ConsentType.Legal"/>, of the services given) and marks it asked, raising nothing.</summary>
    public ScriptedConsentService Set(ConsentType type, ConsentStatus status, params (string Id, ConsentStatus Status)[] services)
    {
        byType[type] = status;
        foreach (var (id, serviceStatus) in services)
            legal[id] = serviceStatus;
        asked |= type;
        return this;
    }

    public ScriptedConsentService Legal(string id, ConsentStatus status) => Set(ConsentType.Legal, ConsentStatus.Unknown, (id, status));

    /// <summary>As <see cref="Set"/>, then raises the change for that type.</summary>
    public void Change(ConsentType type, ConsentStatus status, params (string Id, ConsentStatus Status)[] services)
    {
        Set(type, status, services);
        ConsentChanged?.Invoke(type);
    }

    public void Raise(ConsentType type) => ConsentChanged?.Invoke(type);

    public void Fail(string error) => AskForConsentFailed?.Invoke(error);

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType)
    {
        if (consentType == ConsentType.Legal)
            return legal.Select(p => new Consent(ConsentType.Legal, p.Key, p.Value)).ToList();
        return byType.TryGetValue(consentType, out var status) ? [new Consent(consentType, status)] : [new Consent(consentType, ConsentStatus.Unknown)];
    }

    public ConsentStatus GetConsentStatus(string serviceId) => legal.TryGetValue(serviceId, out var status) ? status : ConsentStatus.Unknown;

    public bool DidAskForConsent(ConsentType consentType) => (asked & consentType) == consentType;

    public void Initialize()
    {
        Preset?.Invoke(this);
        IsInitialized = true;
    }

    public void Deinitialize() => IsInitialized = false;
}
