namespace Veltrane.Consent;

/// <summary>One answer: a single consent type, the service it is for (empty for the whole type) and its status.</summary>
public readonly record struct Consent(ConsentType Type, string? ServiceIdentifier, ConsentStatus Status)
{
    public Consent(ConsentType type, ConsentStatus status)
        : this(type, null, status)
    {
    }
}
