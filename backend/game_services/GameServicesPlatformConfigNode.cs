namespace Veltrane.GameServices.Android;

/// <summary>
/// The node "GameServicesPlatform": how the desktop stand-in of the platform's game services runs. The application
/// writes it before the framework starts; the stand-in itself reads no configuration.
/// </summary>
[Serializable]
public class GameServicesPlatformConfigNode : ConfigNode
{
    public const string ConfigKey = "GameServicesPlatform";
    public const string DefaultPlayerFile = "game-services/player.json";

    /// <summary>The stand-in's player file, relative to the persistent-data root (it may not leave it).</summary>
    public string playerFile = DefaultPlayerFile;

    /// <summary>What every sign-in reports: "success", "cancel" or "error".</summary>
    public string signInOutcome = "success";

    public override string Key => ConfigKey;
}
