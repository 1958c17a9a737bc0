using System.Text.Json.Nodes;
using Vendors.GameServices;

namespace Backend.Tests;

/// <summary>The configuration nodes of the login: the game's own "playFabAuth" and the game-services nodes.</summary>
internal static class LoginNodes
{
    /// <summary>What every login asks for, as the game asks.</summary>
    public static JsonObject CombinedInfo() => new()
    {
        ["GetUserAccountInfo"] = true,
        ["GetPlayerProfile"] = true,
        ["ProfileConstraints"] = new JsonObject { ["ShowDisplayName"] = true, ["ShowTags"] = true },
        ["GetTitleData"] = true,
        ["GetUserData"] = true,
    };

    /// <summary>"playFabAuth" with the device controller and one default controller.</summary>
    public static JsonObject Auth(string defaultKey = "GameServices", string defaultType = "Veltrane.PlayFab.GameServicesPlayFabLoginController",
        bool loginToAuthenticationService = false, bool googleLinking = true, bool unlinkGoogle = false) => new()
    {
        ["loginCombinedInfoRequestParam"] = CombinedInfo(),
        ["anonymousLoginControllerDefinition"] = new JsonObject { ["key"] = "DeviceId", ["type"] = "Veltrane.PlayFab.DeviceIdPlayFabLoginController", ["loginToAuthenticationService"] = true },
        ["defaultLoginControllerKey"] = defaultKey,
        ["loginControllersDefinitions"] = new JsonArray(new JsonObject { ["key"] = defaultKey, ["type"] = defaultType, ["loginToAuthenticationService"] = loginToAuthenticationService }),
        ["isGoogleAccountLinkingSupported"] = googleLinking,
        ["unlinkGoogleAccountIfNotSupported"] = unlinkGoogle,
    };

    /// <summary>The game-services nodes: the stand-in's player file and outcome, and the service's own node.</summary>
    public static JsonObject GameServices(JsonObject nodes, string outcome = "success", bool manual = false, JsonArray? leaderboards = null, JsonArray? achievements = null)
    {
        nodes["GameServicesPlatform"] = new JsonObject { ["playerFile"] = "game-services/player.json", ["signInOutcome"] = outcome };
        nodes["GameServices"] = new JsonObject
        {
            ["manualAuthentication"] = manual,
            ["androidLeaderboards"] = leaderboards ?? new JsonArray(),
            ["androidAchievements"] = achievements ?? new JsonArray(),
        };
        return nodes;
    }

    /// <summary>The stand-in's player file of a fixture.</summary>
    public static string PlayerFile(string fixtureFolder) => Path.Combine(fixtureFolder, "persistent", "game-services", "player.json");

    /// <summary>The stand-in over a player file, signed in, for a test to act as that player elsewhere.</summary>
    public static GameServicesPlatform SignedInPlayer(string playerFile, Uri server, string name = "Player")
    {
        var platform = new GameServicesPlatform(new GameServicesOptions { PlayerFile = playerFile, ServerAddress = server, NewPlayerName = name }, new HttpClient(), TimeProvider.System);
        SignInStatus? status = null;
        platform.SignInSilently(s => status = s);
        Assert.Equal(SignInStatus.Success, status);
        return platform;
    }
}
