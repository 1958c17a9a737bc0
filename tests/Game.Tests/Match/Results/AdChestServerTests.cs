/*
 * Plays matches through the PlayFab client against a LocalBackend and checks which chest each
 * leaves, then tests the chest catalogue and draw directly on the repository's JSON. xUnit creates
 * a new instance for each test and awaits InitializeAsync before it and DisposeAsync after it, so
 * no two tests share a backend. A server test logs in with PlayerAsync, ends a match with
 * ReportAsync and reads what is waiting with PendingAsync. Those calls go through CallAsync, which
 * returns the reply's envelope, and Data, which insists on success and unwraps the payload.
 */
using System.Text.Json;
using Game.Match;
using Game.Tests.Support;
using Server.Economy;
using Server.Features.Chests;
using Vendors.PlayFab;

namespace Game.Tests.Match.Results;

/// <summary>The ad chest on the server over the repository's title data: which places leave one, five a day, opened once onto the wallet, given up.</summary>
[ParallelSafe]
public sealed class AdChestServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so the null is not seen by
    /// a test.
    /// </summary>
    private LocalBackend backend = null!;

    public async Task InitializeAsync() => backend = await LocalBackend.StartNewAsync(debug: true);

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        http.Dispose();
    }

    /// <summary>
    /// A random device id with CreateAccount set gives a new account on each call, so chests and
    /// daily counts from an earlier player do not carry over.
    /// </summary>
    private async Task<PlayFabClient> PlayerAsync()
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = backend.Address });
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "device-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
        Assert.True(login.IsSuccess, login.Error?.GenerateErrorReport());
        return client;
    }

    /// <summary>
    /// Asserts only that the call itself went through. An envelope whose own success is false is
    /// still returned, which the tests of a refused opening rely on.
    /// </summary>
    private static async Task<JsonElement> CallAsync(PlayFabClient client, string function, object? parameters = null)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = JsonSerializer.Serialize(parameters ?? new { }) });
        Assert.True(result.IsSuccess, result.Error?.GenerateErrorReport());
        // The function's result arrives as JSON text. Clone makes the element independent of the
        // JsonDocument it was parsed from.
        return JsonDocument.Parse(result.Result!.FunctionResult!).RootElement.Clone();
    }

    /// <summary>
    /// Unwraps a successful envelope. Its data member is a string that holds JSON, hence the second
    /// parse; on failure the raw envelope becomes the assertion message.
    /// </summary>
    private static JsonElement Data(JsonElement envelope)
    {
        Assert.True(envelope.GetProperty("success").GetBoolean(), envelope.GetRawText());
        return JsonDocument.Parse(envelope.GetProperty("data").GetString()!).RootElement.Clone();
    }

    /// <summary>
    /// Places count from zero, so 0 is a win. The id returned by the matchmaking call is sent back
    /// as the ReportId, so the two calls must stay in this order.
    /// </summary>
    private static async Task ReportAsync(PlayFabClient client, int place)
    {
        var match = Data(await CallAsync(client, "MatchmakingFindMatch", new { MatchParams = new { gameMode = "Standard" } })).GetProperty("matchId").GetString();
        // The payload is not used here; Data is called for its check that the report was accepted.
        Data(await CallAsync(client, "MatchmakingReportMatchResult", new { MatchParams = MatchRewards.BuildMatchParams(place, "3,1,0,0,1,0,0,0"), ReportId = match }));
    }

    /// <summary>
    /// Asks the server afresh each time instead of trusting an earlier reply. An empty string means
    /// that no chest is waiting.
    /// </summary>
    private static async Task<string> PendingAsync(PlayFabClient client) =>
        Data(await CallAsync(client, "ApplicationStartClient")).GetProperty("userData").GetProperty(ChestsModule.UserDataMemberName).GetProperty("currentAdChest").GetString()!;

    /// <summary>
    /// Balances are two parallel arrays, codes in k and amounts in v. With k = [A, SC] and v = [5,
    /// 40] the index is 1 and the result 40; a missing SC gives index -1, and the lookup throws.
    /// </summary>
    private static long SoftCurrency(JsonElement userData)
    {
        var balances = userData.GetProperty("C_UD").GetProperty("balances");
        var index = balances.GetProperty("k").EnumerateArray().Select(k => k.GetString()).ToList().IndexOf("SC");
        return balances.GetProperty("v")[index].GetInt64();
    }

    [Fact]
    public async Task A_first_place_leaves_the_victory_chest_places_three_to_five_the_support_chest_and_second_or_third_none()
    {
        string[] expected = ["Victory", "", "", "Support", "Support", "Support"];
        for (var place = 0; place < expected.Length; place++)
        {
            // A new player for each place, so a chest left by the previous place cannot be
            // mistaken for this one's.
            var client = await PlayerAsync();
            await ReportAsync(client, place);
            Assert.True(expected[place] == await PendingAsync(client), $"place {place}");
        }
    }

    [Fact]
    public async Task The_chest_opens_once_with_rewards_from_the_title_data_and_a_given_up_chest_cannot_be_opened()
    {
        var client = await PlayerAsync();
        await ReportAsync(client, 0);
        // Read after the report, so whatever the match itself paid is already included and the
        // later difference is the chest's coins alone.
        var before = SoftCurrency(Data(await CallAsync(client, "ApplicationStartClient")).GetProperty("userData"));
        var opened = Data(await CallAsync(client, ChestsModule.OpenFunction));
        var rewards = opened.GetProperty("rewards").EnumerateArray().ToList();
        // Single also requires that the chest holds exactly one currency reward.
        var coins = rewards.Single(r => r.GetProperty("rewardType").GetString() == "Currency").GetProperty("count").GetInt32();
        Assert.InRange(coins, 30, 60);
        // The coins land in the wallet, and the reply's user data shows it.
        Assert.Equal(before + coins, SoftCurrency(opened.GetProperty("userData")));
        // Counts are summed because one reward entry can stand for several copies of a card.
        Assert.Equal(4, rewards.Where(r => r.GetProperty("rewardType").GetString() == "Item").Sum(r => r.GetProperty("count").GetInt32()));
        // The cards land in the inventory, which the reply carries too.
        Assert.Equal(4, opened.GetProperty("userData").GetProperty("INVENTORY_UD").GetProperty("ownedItems").EnumerateArray().Sum(i => i.GetProperty("amount").GetInt32()));
        Assert.Equal("", opened.GetProperty("userData").GetProperty(ChestsModule.UserDataMemberName).GetProperty("currentAdChest").GetString());

        // Data is left out on purpose, since this envelope must report a failure.
        var again = await CallAsync(client, ChestsModule.OpenFunction);
        Assert.False(again.GetProperty("success").GetBoolean());
        Assert.Equal(ChestsModule.NoAdChest, again.GetProperty("errorMessage").GetString());

        // The same player gets a second chest, which shows that opening the first one did not
        // block later ones.
        await ReportAsync(client, 3);
        Assert.Equal("Support", await PendingAsync(client));
        Data(await CallAsync(client, ChestsModule.CancelFunction));
        Assert.Equal("", await PendingAsync(client));
        Assert.False((await CallAsync(client, ChestsModule.OpenFunction)).GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task Five_ad_chests_a_day_at_most()
    {
        var client = await PlayerAsync();
        // Each chest is given up before the next match, so the sixth is not withheld because
        // another is still waiting. It also shows that chests given up unopened count towards the
        // five.
        for (var match = 0; match < 5; match++)
        {
            await ReportAsync(client, 0);
            Assert.Equal("Victory", await PendingAsync(client));
            Data(await CallAsync(client, ChestsModule.CancelFunction));
        }
        await ReportAsync(client, 0);
        Assert.Equal("", await PendingAsync(client));
    }

    [Fact]
    public void The_draw_is_the_seeds_guarantees_each_rarity_and_reads_a_level_from_the_id()
    {
        // Returns the raw JSON text under one key of a title data file, which is the form the
        // parsers take.
        static string Value(string file, string key) =>
            JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", file))).RootElement.GetProperty(key).GetRawText();
        var text = Value("chests.json", ChestsCatalogue.TitleDataKey);
        var items = Value(Path.Combine("live-ops", "InventoryConfig.json"), "InventoryConfig");
        var catalogue = ChestsCatalogue.Parse(text)!;
        // Both checks return null when they find nothing wrong and a non-null value otherwise, as
        // the last two assertions show.
        Assert.Null(ChestsCatalogue.Check(text));
        Assert.Null(ChestsCatalogue.CheckPools(text, items));
        var pool = ChestPool.Parse(items);
        var first = ChestDraw.Draw(catalogue, pool, "Victory", 3, 1f, new Random(7))!;
        // A new Random with the same seed is needed, because a used one has moved on in its
        // sequence.
        Assert.Equal(first, ChestDraw.Draw(catalogue, pool, "Victory", 3, 1f, new Random(7)));
        var rarities = pool.For(3).ToDictionary(i => i.ItemId, i => i.Rarity);
        // Fifty seeds make it unlikely that an epic and a rare card turn up in every draw by luck
        // rather than by guarantee.
        for (var seed = 0; seed < 50; seed++)
        {
            var rewards = ChestDraw.Draw(catalogue, pool, "Victory", 3, 1f, new Random(seed))!;
            var cards = rewards.Where(r => r.RewardType == ChestDraw.RewardTypeItem).ToList();
            Assert.Equal(6, cards.Sum(c => c.Count));
            Assert.Contains(cards, c => rarities[c.Name] == "epic");
            Assert.Contains(cards, c => rarities[c.Name] == "rare");
            Assert.InRange(rewards.Single(r => r.RewardType == ChestDraw.RewardTypeCurrency).Count, 90, 180);
        }
        // A level without a matching chest gives null, not an exception.
        Assert.Null(ChestDraw.Draw(catalogue, pool, "Victory", 9, 1f, new Random(1)));
        // A number after a single dash is the level; without one the second argument is used. With
        // two dashes the whole text stays the id, so "a-b-3" keeps its 3 and takes level 1.
        Assert.Equal(("Victory", 3), ChestsCatalogue.ParseId("Victory-3", 1));
        Assert.Equal(("Victory", 2), ChestsCatalogue.ParseId("Victory", 2));
        Assert.Equal(("a-b-3", 1), ChestsCatalogue.ParseId("a-b-3", 1));
        // Two catalogues that must be refused: this one has a minimum of 5 above a maximum of 1
        // and no cards, the next a draw probability of 2.
        Assert.NotNull(ChestsCatalogue.Check("""{"chestsWithRarityDraws": [{"chestId": "x", "level": 1, "minSoftCurrency": 5, "maxSoftCurrency": 1, "cardsCount": 0}]}"""));
        Assert.NotNull(ChestsCatalogue.Check("""{"chestsWithRarityDraws": [{"chestId": "x", "level": 1, "cardsCount": 1, "possibleDraws": [{"rarity": "rare", "batches": 1, "probability": 2}]}]}"""));
    }
}
