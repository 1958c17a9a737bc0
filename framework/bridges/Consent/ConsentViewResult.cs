namespace Veltrane.Consent;

/// <summary>
/// What asking produced: an error (absent or empty means success), the errors by view type set (only in a combined
/// result of the service) and the consents (absent in a result that carries only an error). Readers test
/// <see cref="IsSuccess"/> before they read <see cref="Consents"/>.
/// </summary>
public sealed record ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<Consent> consents)
        : this(consents, null, null)
    {
    }

    public ConsentViewResult(IReadOnlyList<Consent>? consents, string? error, IReadOnlyDictionary<ConsentType, string>? consentErrors)
    {
        Consents = consents;
        Error = error;
        ConsentErrors = consentErrors;
    }

    public ConsentViewResult(Consent consent)
        : this([consent])
    {
    }

    public ConsentViewResult(string error)
        : this(null, error, null)
    {
    }

    public string? Error { get; }

    public IReadOnlyDictionary<ConsentType, string>? ConsentErrors { get; }

    public IReadOnlyList<Consent>? Consents { get; }

    public bool IsSuccess => string.IsNullOrEmpty(Error);
}
