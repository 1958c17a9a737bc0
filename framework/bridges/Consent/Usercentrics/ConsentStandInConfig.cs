namespace Veltrane.Privacy.Usercentrics;

/// <summary>The node "consentStandIn": how the desktop's consent-management SDK and age signal answer.</summary>
[Serializable]
public class ConsentStandInConfig : ConfigNode
{
    public const string ConfigKey = "consentStandIn";

    /// <summary>"granted", "denied", "unasked" (never answers) or "ask" (the player answers the first layer).</summary>
    public string firstLayerAnswer = "denied";

    /// <summary>The country the location service reports (two letters); empty: the device's region.</summary>
    public string region = "";

    /// <summary>The platform's age-signal status text; only "Granted" passes.</summary>
    public string ageSignal = "Granted";

    /// <summary>Whether the platform asks for an age signal at all.</summary>
    public bool ageVerificationRequired = true;

    public override string Key => ConfigKey;
}
