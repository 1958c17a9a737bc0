namespace Veltrane.Privacy.Usercentrics;

/// <summary>The node "consentStandIn": how the desktop's consent-management SDK answers a player who has not decided.</summary>
[Serializable]
public class ConsentStandInConfig : ConfigNode
{
    public const string ConfigKey = "consentStandIn";

    /// <summary>"granted", "denied" or "unasked" (never answers).</summary>
    public string firstLayerAnswer = "denied";

    public override string Key => ConfigKey;
}
