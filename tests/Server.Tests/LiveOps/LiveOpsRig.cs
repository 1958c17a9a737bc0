/*
 * Runs a real test server for live-ops tests and gives them short ways to call it and check the
 * outcome. A test awaits StartAsync, which builds title data, starts the backend on a manual clock
 * and logs one device in, then calls functions through OkAsync or RefusedAsync. Both go through
 * CallAsync, which unpacks the reply envelope using the current Client. Calls travel over that
 * logged-in client, while Snapshot and DataVersion read the backend's store directly, so a check
 * on stored state does not itself call a function. AdvanceAsync moves time and replaces Client,
 * and disposing the rig disposes the backend.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.LiveOps;

/// <summary>A server on a manual clock with small live-ops title data, one logged-in player and reads of what is stored.</summary>
public sealed class LiveOpsRig : IAsyncDisposable
{
    /// <summary>
    /// Feature states that Snapshot reads by key. A state missing from this list and from the two
    /// smaller lists below can change during a refused call without RefusedAsync noticing, so a new
    /// feature's key belongs in one of them.
    /// </summary>
    public static readonly string[] StateKeys = ["wallet", "currency", "battlePass", "battlePassBook", "dailyMissions", "dailyMissionsBook", "dailyRewards", "dailyRewardsBook", "mysteryRewards", "dailyDeals", "freeRewards", "luckyWheel", "specialOffers", "venueArrivals", "rewardsOwned", "seasonsSeen", "vanity", "inventory", "chestItems", "shop", "profileCustomization", "userProfile"];

    /// <summary>Five levels (0-4), level 1 free coins, level 2 premium gems, a repeatable chest-free coin reward per 50, 2 at most.</summary>
    public const string BattlePass = """
        {"hardCurrencyCostForLevel": 30, "isPremiumForHardCurrency": true, "hardCurrencyCostForPremium": 500, "forceSeason": -1,
         "maxTokens": 300, "tokensRegenerationValue": 10, "tokenRegenerationTime": 1800, "matchesForTokenUsage": 0, "maxTokensMultiplierPremium": 1,
         "seasonsRewardsData": [{"SeasonId": 1, "experienceNeeded": [0, 100, 110, 120, 130],
           "freeRewards": [{"rewardType": "Currency", "name": "SC", "count": 10}, {"rewardType": "Currency", "name": "SC", "count": 50}, {"rewardType": "Currency", "name": "SC", "count": 60}, {"rewardType": "Currency", "name": "SC", "count": 70}, {"rewardType": "Currency", "name": "SC", "count": 80}],
           "premiumRewards": [{"rewardType": "Currency", "name": "HC", "count": 1}, {"rewardType": "Currency", "name": "HC", "count": 5}, {"rewardType": "Currency", "name": "HC", "count": 6}, {"rewardType": "Currency", "name": "HC", "count": 7}, {"rewardType": "Currency", "name": "HC", "count": 8}],
           "repeatableRewardEnabled": true, "repeatableReward": {"rewardType": "Currency", "name": "SC", "count": 25}, "repeatableExperienceNeeded": 50, "maxRepeatableRewards": 2}],
         "fallbackRewardsData": {"SeasonId": 0, "experienceNeeded": [0, 100], "freeRewards": [{"rewardType": "Currency", "name": "SC", "count": 1}, {"rewardType": "Currency", "name": "SC", "count": 2}], "premiumRewards": [], "repeatableRewardEnabled": false}}
        """;

    /// <summary>
    /// Members of a JSON object without the outer braces, which TitleData adds. Tests count from
    /// the start balances here: 500 SC and 30 HC.
    /// </summary>
    public const string Common = """
        "WalletConfig": {"startBalances": {"SC": 500, "HC": 30}},
        "SeasonsConfig": {"firstSeasonStart": "2026-05-25T12:00:00Z", "seasonLengthDays": 28, "firstSeasonId": 1, "ScoreLimit": 2000,
          "tiers": [{"TierId": 1, "TierName": "t1", "TierIcon": "", "RequiredScore": 0, "Reward": {"rewardType": "Currency", "name": "SC", "count": 40}}, {"TierId": 2, "TierName": "t2", "TierIcon": "", "RequiredScore": 500}]},
        "LiveOpsRules": {"battlePassAdRefreshesPerDay": 3}
        """;

    /// <summary>An item catalogue of two cards, "card_a" and "card_b", each holding up to 60 copies, for chests to draw from.</summary>
    public const string CardCatalogue = """
        "InventoryConfig": {"typeItems": [{"type": "card", "slotId": "0", "items": [{"itemId": "card_a", "rarity": "common", "type": "card", "upgradeType": "card"},
            {"itemId": "card_b", "rarity": "common", "type": "card", "upgradeType": "card", "explicitDropOnly": true}]}],
          "defaultOwnedItems": [], "typesUpgradeData": [{"upgradeType": "card", "upgradeData": [{"itemsNeeded": 1, "softCurrencyNeeded": 0}, {"itemsNeeded": 60, "softCurrencyNeeded": 0}]}],
          "typesConversionData": [{"type": "card", "scConversion": 1}]}
        """;

    /// <summary>
    /// Joins text, not parsed JSON. battlePass must be a whole JSON value, while extra must be bare
    /// members such as "A": {...}, "B": {...} with no outer braces and no comma at either end,
    /// because the comma before it is added here and the closing brace follows it.
    /// </summary>
    public static string TitleData(string? battlePass = null, string? extra = null) =>
        "{" + Common + ", \"BattlePassConfig\": " + (battlePass ?? BattlePass) + (extra == null ? "" : ", " + extra) + "}";

    /// <summary>
    /// The device that AdvanceAsync logs in with. StartAsync overwrites this initial value with the
    /// id it has already logged in; without that, the next login would use a device the player
    /// never had.
    /// </summary>
    private string deviceId = "device-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Private because a rig is valid only once the backend runs and a player is logged in, which
    /// StartAsync awaits first.
    /// </summary>
    private LiveOpsRig(TestBackend backend, ManualClock clock, PlayFabClient client, string playFabId)
    {
        Backend = backend;
        Clock = clock;
        Client = client;
        PlayFabId = playFabId;
    }

    public TestBackend Backend { get; }
    public ManualClock Clock { get; }
    /// <summary>
    /// Replaced by AdvanceAsync, so read it from the rig after moving the clock instead of keeping
    /// an earlier copy.
    /// </summary>
    public PlayFabClient Client { get; private set; }
    public string PlayFabId { get; }

    /// <param name="database">A PostgreSQL database to run on instead of SQLite.</param>
    public static async Task<LiveOpsRig> StartAsync(string? titleData = null, bool debug = true, IEnumerable<Features.IServerModule>? modules = null, Action<Functions.FunctionRegistry>? functions = null,
        string? database = null, Action<Hosting.ServerOptions>? configure = null, Action<string>? content = null)
    {
        // The backend gets this same instance as its time source, which is why advancing the rig's
        // clock moves the server's time.
        var clock = new ManualClock();
        var backend = await TestBackend.StartAsync(debug: debug, time: clock, titleData: titleData ?? TitleData(), modules: modules, functions: functions, database: database, configure: configure, content: content);
        var device = "device-" + Guid.NewGuid().ToString("N");
        var (client, login) = await backend.LoginDeviceAsync(device);
        return new LiveOpsRig(backend, clock, client, login.PlayFabId) { deviceId = device };
    }

    /// <summary>Moves the clock and logs in again (the session would not outlive days).</summary>
    public async Task AdvanceAsync(TimeSpan by)
    {
        // The clock moves before the login, so the new session begins at the new time.
        Clock.Advance(by);
        var (client, login) = await Backend.LoginDeviceAsync(deviceId);
        // The same device must lead back to the same player; otherwise Snapshot and DataVersion,
        // which use the stored PlayFabId, would describe a different account from the one Client
        // acts for.
        Assert.Equal(PlayFabId, login.PlayFabId);
        Client = client;
    }

    /// <summary>The call's envelope: (success, data or error message).</summary>
    public async Task<(bool Success, string Text)> CallAsync(string function, string parameters = "{}")
    {
        var envelope = await EnvelopeAsync(Client, function, parameters);
        var success = envelope.GetProperty("success").GetBoolean();
        // The data is a string holding JSON, not a nested object, so callers parse it a second
        // time. On failure the text is the error message, and a null in either place becomes an
        // empty string.
        return (success, success ? envelope.GetProperty("data").GetString() ?? "" : envelope.GetProperty("errorMessage").GetString() ?? "");
    }

    public async Task<JsonNode> OkAsync(string function, string parameters = "{}")
    {
        // A refusal fails the test with the server's error text, so the cause is visible without a
        // debugger.
        var (success, text) = await CallAsync(function, parameters);
        Assert.True(success, $"{function} failed: {text}");
        return JsonNode.Parse(text)!;
    }

    /// <summary>Fails with <paramref name="key"/> and changes nothing the player holds.</summary>
    public async Task RefusedAsync(string function, string parameters, string key)
    {
        // Taken straight before the call, so changes from earlier steps of the test do not count.
        // The comparison afterwards is on the whole text, and a changed data version alone is
        // enough to fail it.
        var before = Snapshot();
        var (success, text) = await CallAsync(function, parameters);
        Assert.False(success, $"{function} succeeded: {text}");
        Assert.Equal(key, text);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>The skillshot's states, compared by every snapshot too.</summary>
    public static readonly string[] SkillshotKeys = ["skillshot", "skillshotBook"];

    /// <summary>The records purchases change beside the wallet, compared by every snapshot too.</summary>
    public static readonly string[] StoreKeys = ["upselling"];

    /// <summary>What the player holds: the data version and every live-ops state, as stored.</summary>
    public string Snapshot()
    {
        // Reads the store, not a server function, so it needs no live session and cannot trigger
        // work that a data refresh might do.
        var store = Backend.Services.Store;
        var parts = new List<string> { "version=" + store.GetAccount(PlayFabId)!.DataVersion };
        foreach (var key in StateKeys.Concat(SkillshotKeys).Concat(StoreKeys))
            parts.Add(key + "=" + store.GetFeatureState(PlayFabId, key));
        return string.Join("\n", parts);
    }

    public uint DataVersion => Backend.Services.Store.GetAccount(PlayFabId)!.DataVersion;

    public async Task<JsonNode> UserDataAsync()
    {
        // Asks for the UserData flag alone and returns that part of the reply, as the server
        // presents it to a client and not as the store holds it.
        var reply = await OkAsync("ApplicationIntervalDataRefresh", """{"flags":["UserData"]}""");
        return reply["userData"]!;
    }

    public async Task<long> BalanceAsync(string code)
    {
        var wallet = (await UserDataAsync())["C_UD"]!["balances"]!;
        // Balances arrive as two parallel arrays, codes in k and amounts in v. With k ["SC","HC"]
        // and v [500,30], "HC" is at index 1 and gives 30; a code that is not listed counts as 0.
        var keys = wallet["k"]!.AsArray().Select(k => k!.GetValue<string>()).ToList();
        var index = keys.IndexOf(code);
        return index < 0 ? 0 : wallet["v"]![index]!.GetValue<long>();
    }

    public ValueTask DisposeAsync() => Backend.DisposeAsync();
}
