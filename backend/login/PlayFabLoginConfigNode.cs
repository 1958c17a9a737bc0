using Vendors.PlayFab;

namespace Veltrane.PlayFab.Configuration;

/// <summary>The node "playFabAuth": the login controllers and what every log-in asks the backend for.</summary>
[Serializable]
public class PlayFabLoginConfigNode : ConfigNode
{
    public const string ConfigKey = "playFabAuth";
    public const string AnonymousControllerKey = "DeviceId";
    public const string AnonymousControllerType = "Veltrane.PlayFab.DeviceIdPlayFabLoginController";

    /// <summary>Handed to every controller; null asks for nothing beyond the login itself.</summary>
    public PlayFabCombinedInfoRequestParams? loginCombinedInfoRequestParam;

    /// <summary>The controller used when no other one applies; always made first.</summary>
    public PlayFabLoginControllerDefinition? anonymousLoginControllerDefinition = new(AnonymousControllerKey, AnonymousControllerType, true);

    /// <summary>The controller that links and unlinks act on (the game-services account).</summary>
    public string? defaultLoginControllerKey;

    /// <summary>Further controllers, in order of preference.</summary>
    public List<PlayFabLoginControllerDefinition>? loginControllersDefinitions;

    public bool forceGamePlayerId;
    public bool convertGamePlayerIdToTeamPlayerId;

    /// <summary>Read by the game-services controller: migrate players whose account was bound to their Google account.</summary>
    public bool isGoogleAccountLinkingSupported;

    /// <summary>Read by the game-services controller: unlink the Google account once the game-services one is linked.</summary>
    public bool unlinkGoogleAccountIfNotSupported;

    public override string Key => ConfigKey;

    /// <summary>The client library's request made from <see cref="loginCombinedInfoRequestParam"/>; null without one.</summary>
    public GetPlayerCombinedInfoRequestParams? LoginCombinedInfoRequestParams => loginCombinedInfoRequestParam?.ToRequestParams();
}
