using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;
using Vendors.PlayFab;

namespace Backend.Tests.Features.Guilds;

/// <summary>What the guild tests against the real server share: the trophies a guild asks for, and another player on the client library.</summary>
internal static class GuildsLoopback
{
    public const string TitleData = """{"WalletConfig": {"startBalances": {"SC": 0, "HC": 500}}}""";

    /// <summary>"TestSetTrophies" ({"trophies": n}): the calling player's total.</summary>
    public static void Functions(FunctionRegistry functions) => functions.Register("TestSetTrophies", context =>
    {
        var n = context.Parameters.GetProperty("trophies").GetInt32();
        context.SetState("trophies", JsonSerializer.Serialize(new { totalTrophies = n, maxTrophies = n }));
        return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
    });

    /// <summary>A function's data, failing the test on a failed call or envelope.</summary>
    public static async Task<JsonNode> CallAsync(PlayFabClient client, string function, string parameters)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameters });
        Assert.True(result.IsSuccess, result.Error?.GenerateErrorReport());
        var envelope = JsonNode.Parse(result.Result!.FunctionResult!)!;
        Assert.True(envelope["success"]!.GetValue<bool>(), envelope.ToJsonString());
        return JsonNode.Parse(envelope["data"]!.GetValue<string>())!;
    }

    /// <summary>A new player on the client library with 1000 trophies.</summary>
    public static async Task<(PlayFabClient Client, string Id)> OtherPlayerAsync(Uri address, HttpClient http)
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = address });
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "other-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
        Assert.True(login.IsSuccess);
        await CallAsync(client, "TestSetTrophies", """{"trophies": 1000}""");
        return (client, login.Result!.PlayFabId);
    }

    /// <summary>Gives the game's logged-in player 900 trophies through its facade.</summary>
    public static void SetTrophies(FacadeFixture fixture)
    {
        bool? set = null;
        fixture.Backend.ExecuteFunction("TestSetTrophies", new TrophiesArgs { trophies = 900 }, _ => set = true, _ => set = false);
        fixture.Pump(() => set != null, what: "trophies set");
    }

    private sealed class TrophiesArgs
    {
        public int trophies { get; set; }
    }
}
