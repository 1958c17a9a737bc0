namespace Veltrane.GameServices;

/// <summary>The node "GameServices": whether to sign in silently at start, and the game's leaderboards and achievements.</summary>
[Serializable]
public class GameServicesConfigNode : ConfigNode
{
    public const string ConfigKey = "GameServices";
    public const string DefaultNodeFileName = "Game Services Config Node";

    /// <summary>When true there is no silent sign-in at start: the player signs in only through a log-in request.</summary>
    public bool manualAuthentication;

    /// <summary>The game's id in the platform's game services; filled from the store variant, not read by the service.</summary>
    public string? applicationId;

    /// <summary>The web client id for server access; not read by the service.</summary>
    public string? webClientId;

    public List<GameServicesDataContainer>? androidLeaderboards;
    public List<GameServicesDataContainer>? androidAchievements;
    public List<GameServicesDataContainer>? iosLeaderboards;
    public List<GameServicesDataContainer>? iosAchievements;

    public override string Key => ConfigKey;
}
