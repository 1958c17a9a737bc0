namespace Veltrane.Consent;

/// <summary>The node "consent": which view answers which consent type, and the outside services the legal consents are for.</summary>
[Serializable]
public class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;

    /// <summary>The outside services that take a legal consent, in the order the management screen lists them
    /// (the vendor's settings, which its SDK would download for the settings id).</summary>
    public List<ConsentServiceEntry>? services;

    public override string Key => ConfigKey;
}

/// <summary>One entry of "consentTypeViewConfigurations": the view class (full type name) that answers a type.</summary>
[Serializable]
public class ConsentTypeViewConfiguration
{
    public ConsentType consentType;
    public string? consentViewTypeName;

    /// <summary>Ask this type as soon as the service has started.</summary>
    public bool askForConsentAutomatically;
}

/// <summary>An outside service the player gives a legal consent to: the vendor's template id and the name shown.</summary>
[Serializable]
public class ConsentServiceEntry
{
    public string templateId = "";
    public string name = "";
}
