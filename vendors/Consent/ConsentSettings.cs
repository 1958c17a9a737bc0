namespace Vendors.Consent;

/// <summary>An outside service the player decides on: the vendor's template id and the name the dialog shows.</summary>
public sealed record ConsentServiceInfo(string TemplateId, string Name);

/// <summary>What the stand-in's first layer answers for a player who has not decided yet.</summary>
public enum FirstLayerAnswer
{
    /// <summary>Every undecided service is granted, as "Accept all" would.</summary>
    Granted,

    /// <summary>Every undecided service is denied, as "Deny all" would.</summary>
    Denied,

    /// <summary>The player never answers: the first layer stays open and nothing is replied.</summary>
    Unasked,

    /// <summary>The first layer is shown and the player answers it.</summary>
    Ask,
}

/// <summary>How one show call wants the first layer: pausing the game, where it sits (the SDK's layout number) and
/// whether it shows to a player who decided.</summary>
public sealed record FirstLayerOptions(bool PauseEngine = true, int Layout = 0, bool Force = false);

/// <summary>The SDK's settings: the services (the vendor would download them for the settings id), where the
/// decisions are kept, and how the first layer is answered on a machine with no player to click it.</summary>
public sealed record ConsentSettings(IReadOnlyList<ConsentServiceInfo> Services, string DecisionsPath, FirstLayerAnswer FirstLayerAnswer)
{
    /// <summary>The links the first layer opens (the SDK reads them from its settings).</summary>
    public string PrivacyPolicyUrl { get; init; } = "";

    public string TermsOfServiceUrl { get; init; } = "";

    /// <summary>The rule set the SDK starts on.</summary>
    public string RuleSetId { get; init; } = "";

    /// <summary>The decisions file under a persistent-data root, as the SDK keeps it in the app's storage.</summary>
    public const string DecisionsFileName = "consent/usercentrics.json";

    /// <summary>Reads "granted", "denied", "unasked" or "ask" (any case); anything else is refused with the accepted words.</summary>
    public static FirstLayerAnswer ParseAnswer(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "granted" => FirstLayerAnswer.Granted,
        "denied" or null or "" => FirstLayerAnswer.Denied,
        "unasked" => FirstLayerAnswer.Unasked,
        "ask" => FirstLayerAnswer.Ask,
        _ => throw new ArgumentException($"The consent answer '{text}' is not one of granted, denied, unasked, ask.", nameof(text)),
    };
}
