/*
 * Starts a test server with fixed guild settings and gives the guild tests short ways to log in
 * players, call functions and create guilds. StartAsync builds the rig, PlayerAsync adds players
 * to it, and the static helpers then act for whichever player they are given. Calls build on one
 * another: CreateAsync uses OkAsync, which uses CallAsync, so a test takes CallAsync when it
 * expects a refusal and OkAsync when a refusal should fail it. The rig owns its backend and
 * disposes it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.Guilds;

/// <summary>A logged-in player of a guild test.</summary>
public sealed record GuildPlayer(PlayFabClient Client, string Id);

/// <summary>A server with guild title data and a test function that sets a player's trophies.</summary>
public sealed class GuildsRig : IAsyncDisposable
{
    /// <summary>
    /// The tests rely on these numbers. The promotion ranges join without a gap from place 1 up to
    /// the largest int: place 2 with 200 points rises one tier, place 3 with 50 misses MinPoints
    /// and stays, and place 11 is set to fall by one.
    /// </summary>
    public const string TitleData = """
        {"WalletConfig": {"startBalances": {"SC": 500, "HC": 250}},
         "guildsConfig": {"MaxMembers": 30, "TrophiesRequired": 450, "CreateFee": 100, "MaxMessageLength": 280, "MaxChatLength": 50},
         "guildsServerRules": {"leagueFirstStart": "2026-01-05T00:00:00Z", "leagueHoursInterval": 168},
         "guildsLeagueConfig": {"PromotionRanges": [{"FromPos": 1, "ToPos": 3, "MinPoints": 100, "TierChange": 1}, {"FromPos": 4, "ToPos": 10, "MinPoints": 0, "TierChange": 0}, {"FromPos": 11, "ToPos": 2147483647, "MinPoints": 0, "TierChange": -1}],
           "Tiers": [{"Id": 0, "LocaleKey": "guildLeagueTier0"}, {"Id": 1, "LocaleKey": "guildLeagueTier1"}, {"Id": 2, "LocaleKey": "guildLeagueTier2"}]}}
        """;

    /// <summary>Sets the caller's trophies to {"trophies": n}.</summary>
    public static void SetTrophiesFunction(FunctionRegistry functions) => functions.Register("TestSetTrophies", context =>
    {
        var n = context.Parameters.GetProperty("trophies").GetInt32();
        // Total and maximum are set together, so a lower number lowers the maximum too.
        context.SetState("trophies", JsonSerializer.Serialize(new { totalTrophies = n, maxTrophies = n }));
        return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
    });

    /// <summary>
    /// Private because the backend must be started asynchronously first; StartAsync is the way in.
    /// </summary>
    private GuildsRig(TestBackend backend) => Backend = backend;

    public TestBackend Backend { get; }

    /// <summary>
    /// The trophies function is registered for every rig, before the caller's own functions,
    /// because PlayerAsync calls it for each player.
    /// </summary>
    public static async Task<GuildsRig> StartAsync(bool debug = false, TimeProvider? time = null, Action<FunctionRegistry>? functions = null,
        Action<Microsoft.Extensions.Logging.LogLevel, string, string>? log = null) =>
        new(await TestBackend.StartAsync(debug: debug, time: time, functions: registry =>
        {
            SetTrophiesFunction(registry);
            functions?.Invoke(registry);
        }, titleData: TitleData, log: log));

    /// <summary>
    /// The trophies are set before the player is handed out. The default of 1000 is above the
    /// TrophiesRequired of 450, and league tests count their points from it.
    /// </summary>
    public async Task<GuildPlayer> PlayerAsync(int trophies = 1000)
    {
        var (client, login) = await Backend.LoginDeviceAsync();
        var player = new GuildPlayer(client, login.PlayFabId);
        await OkAsync(player, "TestSetTrophies", $$"""{"trophies": {{trophies}}}""");
        return player;
    }

    /// <summary>
    /// Answers a refusal instead of throwing: Text is the data on success and the error message
    /// otherwise, with "" in place of null.
    /// </summary>
    public static async Task<(bool Success, string Text)> CallAsync(GuildPlayer player, string function, string parameters = "{}")
    {
        var envelope = await EnvelopeAsync(player.Client, function, parameters);
        var success = envelope.GetProperty("success").GetBoolean();
        return (success, success ? envelope.GetProperty("data").GetString() ?? "" : envelope.GetProperty("errorMessage").GetString() ?? "");
    }

    /// <summary>
    /// The data is itself a JSON text and is parsed here, so a function that succeeds with empty
    /// data still fails, in the parse.
    /// </summary>
    public static async Task<JsonNode> OkAsync(GuildPlayer player, string function, string parameters = "{}")
    {
        var (success, text) = await CallAsync(player, function, parameters);
        Assert.True(success, $"{function} failed: {text}");
        return JsonNode.Parse(text)!;
    }

    /// <summary>The reply's result code.</summary>
    public static async Task<int> ResultAsync(GuildPlayer player, string function, string parameters = "{}") =>
        (await OkAsync(player, function, parameters))["resultType"]!.GetValue<int>();

    /// <summary>
    /// Serialized twice on purpose: the first pass makes the object's JSON, the second turns that
    /// into a quoted and escaped JSON string, because the server takes guildData as a string.
    /// Callers therefore put the result into their JSON without quotes of their own.
    /// </summary>
    public static string GuildData(string name, int type = 0, int points = 0, string badge = "AB") => JsonSerializer.Serialize(JsonSerializer.Serialize(new
    {
        name,
        description = "d",
        country = "FI",
        guildType = type,
        pointsRequirement = points,
        badge = new { text = badge, icon = 1, background = 2, layout = 3 },
    }));

    /// <summary>Creates a guild led by the player and answers its id.</summary>
    public static async Task<string> CreateAsync(GuildPlayer leader, string name, int type = 0, int points = 0)
    {
        var reply = await OkAsync(leader, "GuildsCreateGuild", $$"""{"fakePlayerId": "", "guildData": {{GuildData(name, type, points)}}}""");
        // A successful envelope is not enough, since the reply carries its own result code;
        // checking it here stops a test before it goes on without a guild.
        Assert.Equal(0, reply["resultType"]!.GetValue<int>());
        return reply["userData"]!["guildId"]!.GetValue<string>();
    }

    /// <summary>
    /// Builds the parameters as JSON, so values are escaped: ("number", 3) gives {"number":3}. A
    /// key given twice keeps its last value.
    /// </summary>
    public static string Args(params (string Key, object Value)[] members)
    {
        var json = new JsonObject();
        foreach (var (key, value) in members)
            json[key] = JsonValue.Create(value);
        return json.ToJsonString();
    }

    /// <summary>Every row of the guild tables, to show that a refusal stored nothing.</summary>
    public string Tables()
    {
        var store = Backend.Services.Store;
        var parts = new List<string>();
        foreach (var table in new[] { "guilds_guilds", "guilds_members", "guilds_invites", "guilds_messages", "guilds_sent" })
            parts.AddRange(store.QueryModuleTables($"SELECT * FROM {table}", r =>
                table + ":" + string.Join(",", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture))), []));
        // Sorted by ordinal, so the text does not depend on the order in which the queries return
        // rows. With no rows in the five tables it is "", which is what the refusal tests compare
        // with.
        parts.Sort(StringComparer.Ordinal);
        return string.Join("\n", parts);
    }

    public ValueTask DisposeAsync() => Backend.DisposeAsync();
}
