using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>Replies of logins as the stub gives them.</summary>
internal static class StubLogins
{
    public const string DeviceLogin = "/Client/LoginWithAndroidDeviceID";
    public const string DeviceLink = "/Client/LinkAndroidDeviceID";

    /// <summary>A login reply for <paramref name="playFabId"/>; <paramref name="userDataVersion"/> above 0 means the account holds data.</summary>
    public static StubReply Login(string playFabId, uint userDataVersion = 0, string? displayName = null) => StubReply.Ok(new JsonObject
    {
        ["PlayFabId"] = playFabId,
        ["SessionTicket"] = "ticket-" + playFabId,
        ["EntityToken"] = new JsonObject { ["EntityToken"] = "entity-" + playFabId, ["Entity"] = new JsonObject { ["Id"] = "E" + playFabId, ["Type"] = "title_player_account" } },
        ["InfoResultPayload"] = new JsonObject
        {
            ["UserDataVersion"] = userDataVersion,
            ["PlayerProfile"] = new JsonObject { ["PlayerId"] = playFabId, ["DisplayName"] = displayName },
        },
    });

    /// <summary>Answers device logins with <paramref name="playFabId"/> and device links with success; holds everything else.</summary>
    public static Func<StubRequest, StubReply?> DeviceAccount(string playFabId) => r => r.Path switch
    {
        DeviceLogin => Login(playFabId),
        DeviceLink => StubReply.Ok(new JsonObject()),
        _ => null,
    };
}
