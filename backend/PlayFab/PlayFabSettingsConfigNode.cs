namespace Veltrane.PlayFab;

/// <summary>The node "PlayFabSettings": where the backend is and which title the game logs in to. The application
/// writes it into the configuration tree before the framework starts (the address is only known then).</summary>
[Serializable]
public class PlayFabSettingsConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabSettings";

    public string? titleId;

    /// <summary>The backend's base address, an absolute http or https URL.</summary>
    public string? serverAddress;

    /// <summary>The longest one call may take.</summary>
    public float requestTimeoutSeconds = 20f;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
