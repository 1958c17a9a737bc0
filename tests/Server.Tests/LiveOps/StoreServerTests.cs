using System.Text.Json.Nodes;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.LiveOps;

/// <summary>The store: its catalogue, the platform store's payments and the validation that grants a paid transaction once.</summary>
public sealed class StoreServerTests
{
    public const string Catalogue = """
        "StoreCatalog": {
          "items": [
            {"itemId": "gems", "itemName": "p_gems", "nameLocaleKey": "store_gems", "content": {"HC": 80}},
            {"itemId": "pass", "itemName": "p_pass", "content": {"premiumPass": 1}},
            {"itemId": "pack", "itemName": "p_pack", "customData": {"count": 5}, "virtualCurrencyPrices": {"HC": 30}}],
          "products": [{"productId": "p_gems", "price": "1.00 EUR", "baseCost": 1.09}, {"productId": "p_pass"}, {"productId": "p_pack"}]}
        """;

    private static Task<LiveOpsRig> StartAsync(string? extra = null) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue + (extra == null ? "" : ", " + extra)));

    private static async Task<string> PayAsync(PlayFabClient client, string productId)
    {
        var paid = await client.StorePurchaseAsync(new StorePurchaseRequest { ProductId = productId });
        Assert.True(paid.Error is null, paid.Error?.ErrorMessage);
        Assert.Equal(productId, paid.Result!.ProductId);
        return paid.Result.TransactionId;
    }

    private static string Validate(string productId, string transactionId) => $$"""{"productId": "{{productId}}", "transactionId": "{{transactionId}}"}""";

    [Fact]
    public async Task The_catalogue_goes_out_with_the_application_data_as_the_game_reads_it()
    {
        await using var rig = await StartAsync();
        var reply = await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["ApplicationData"]}""");
        Assert.Equal("""
            {"items":[{"itemId":"gems","itemName":"p_gems","nameLocaleKey":"store_gems","content":{"k":["HC"],"v":[80]}},{"itemId":"pass","itemName":"p_pass","content":{"k":["premiumPass"],"v":[1]}},{"itemId":"pack","itemName":"p_pack","virtualCurrencyPrices":{"k":["HC"],"v":[30]},"customData":{"count":5}}]}
            """, reply["applicationData"]!["storeCatalogData"]!.ToJsonString());
    }

    [Theory]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p"}], "products": []}""", "items[0].itemName: 'p' is no product")]
    [InlineData("""{"items": [], "products": [{"productId": "p"}]}""", "products[0]: 'p' is sold by no item")]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p"}, {"itemId": "a", "itemName": "q"}], "products": [{"productId": "p"}, {"productId": "q"}]}""", "items[1]: 'a' is listed twice")]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p"}, {"itemId": "b", "itemName": "p"}], "products": [{"productId": "p"}]}""", "items[1].itemName")]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p", "customData": {"count": -1}}], "products": [{"productId": "p"}]}""", "items[0].customData.count")]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p", "virtualCurrencyPrices": {"XX": 1}}], "products": [{"productId": "p"}]}""", "'XX' is not a currency")]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p", "content": {"HC": 4294967295}}], "products": [{"productId": "p"}]}""", "items[0].content.HC")]
    [InlineData("""{"items": [], "products": [{"productId": ""}]}""", "products[0]: has no productId")]
    [InlineData("""{"items": [{"itemId": "a", "itemName": "p"}], "products": [{"productId": "p", "baseCost": -0.99}]}""", "products[0].baseCost")]
    public async Task A_catalogue_that_cannot_be_sold_from_stops_the_start(string catalogue, string named)
    {
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: "\"StoreCatalog\": " + catalogue)));
        Assert.Contains("StoreCatalog", error.Message);
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public async Task A_paid_transaction_is_granted_once_and_a_second_validation_gets_the_stored_reply()
    {
        await using var rig = await StartAsync();
        var transaction = await PayAsync(rig.Client, "p_gems");
        Assert.Matches("^[0-9a-f]{32}$", transaction);

        var first = await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", transaction));
        Assert.False(first["repeated"]!.GetValue<bool>());
        // The verified amount revenue tracking counts, as invariant text, whatever the client claims.
        Assert.Equal("1.09", first["baseCost"]!.GetValue<string>());
        Assert.Equal("Currency/HC/80/store", Reward(first, 0));
        var balances = first["userData"]!["C_UD"]!["balances"]!;
        Assert.Equal(110, balances["v"]![balances["k"]!.AsArray().Select(k => k!.GetValue<string>()).ToList().IndexOf("HC")]!.GetValue<long>());
        Assert.Equal(110, await rig.BalanceAsync("HC"));

        var before = rig.Snapshot();
        var again = await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", transaction));
        Assert.True(again["repeated"]!.GetValue<bool>());
        Assert.Equal(first["rewards"]!.ToJsonString(), again["rewards"]!.ToJsonString());
        Assert.Equal(first["userData"]!.ToJsonString(), again["userData"]!.ToJsonString());
        Assert.Equal("1.09", again["baseCost"]!.GetValue<string>());
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(110, await rig.BalanceAsync("HC"));
    }

    private static string Reward(JsonNode reply, int index)
    {
        var reward = reply["rewards"]![index]!;
        return $"{reward["rewardType"]}/{reward["name"]}/{reward["count"]}/{reward["source"]}";
    }

    [Fact]
    public async Task Forged_ids_another_player_s_transaction_and_another_product_are_unknown_and_change_nothing()
    {
        await using var rig = await StartAsync();
        var own = await PayAsync(rig.Client, "p_gems");
        var (other, _) = await rig.Backend.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var others = await PayAsync(other, "p_gems");

        foreach (var forged in new[] { Validate("p_gems", "00000000000000000000000000000000"), Validate("p_gems", others), Validate("p_pass", own),
                     Validate("p_unknown", own), Validate("p_gems", new string('a', 5000)), Validate("", own) })
        {
            var before = rig.Snapshot();
            var (success, text) = await rig.CallAsync("StoreValidatePurchase", forged);
            Assert.False(success, forged);
            Assert.Equal("purchaseUnknown", text);
            Assert.Equal(before, rig.Snapshot());
        }

        // The other player's transaction is still theirs to claim.
        var envelope = await EnvelopeAsync(other, "StoreValidatePurchase", Validate("p_gems", others));
        Assert.True(envelope.GetProperty("success").GetBoolean());
    }

    [Theory]
    [InlineData("""{"productId": "p_unknown"}""")]
    [InlineData("""{"productId": ""}""")]
    [InlineData("""{}""")]
    [InlineData("""{"productId": 7}""")]
    public async Task The_payment_endpoint_refuses_what_is_no_product_and_writes_nothing(string body)
    {
        await using var rig = await StartAsync();
        var version = rig.DataVersion;
        using var http = new HttpClient { BaseAddress = rig.Backend.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Store/Purchase") { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", rig.Client.AuthenticationContext.ClientSessionTicket);
        using var response = await http.SendAsync(request);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(0L, rig.Backend.Services.Store.QueryModuleTables("SELECT COUNT(*) FROM store_transactions", r => r.GetInt64(0), []).Single());
        Assert.Equal(version, rig.DataVersion);
    }

    [Fact]
    public async Task The_payment_endpoint_needs_a_session()
    {
        await using var rig = await StartAsync();
        using var http = new HttpClient { BaseAddress = rig.Backend.Address };
        using var response = await http.PostAsync("/Store/Purchase", new StringContent("""{"productId": "p_gems"}""", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(401, (int)response.StatusCode);
        Assert.Equal(0L, rig.Backend.Services.Store.QueryModuleTables("SELECT COUNT(*) FROM store_transactions", r => r.GetInt64(0), []).Single());
    }

    /// <summary>Every shipped title-data file, merged as the server loads them.</summary>
    public static string ShippedTitleData([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "server", "title-data"));
        var merged = new JsonObject();
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    [Fact]
    public async Task A_new_account_with_every_module_and_the_shipped_title_data_keeps_data_version_0_over_the_start_and_ten_refreshes()
    {
        await using var rig = await LiveOpsRig.StartAsync(ShippedTitleData());
        var start = await rig.OkAsync("ApplicationStartClient");
        Assert.Equal(13, start["applicationData"]!["storeCatalogData"]!["items"]!.AsArray().Count);
        Assert.Equal("offer_arena_0", start["userData"]!["specialOffersUserData"]!["currentOffers"]!.AsArray().Single()!["OfferId"]!.GetValue<string>());
        Assert.Equal("""{"CurrentGems":0,"RechargeLevel":0,"UpsellingOfferActive":false}""", start["userData"]!["upsellingUserData"]!.ToJsonString());
        foreach (var key in new[] { "freeRewardsUserData", "luckyWheelUserData", "dailyDealsUserData", "battlePassUserData", "DM_UD", "C_UD" })
            Assert.NotNull(start["userData"]![key]);
        // Refreshes 13 hours apart cross the live-ops days, so new periods are read too, and ask for every flag.
        var flags = new JsonArray(Server.Features.Refresh.RefreshFlags.All.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray());
        for (var i = 0; i < 10; i++)
        {
            await rig.AdvanceAsync(TimeSpan.FromHours(13));
            await rig.OkAsync("ApplicationIntervalDataRefresh", new JsonObject { ["flags"] = flags.DeepClone() }.ToJsonString());
        }
        Assert.Equal(0u, rig.DataVersion);
    }

    [Fact]
    public async Task The_premium_pass_product_turns_the_battle_pass_premium_on_and_replies_its_record()
    {
        await using var rig = await StartAsync();
        var reply = await rig.OkAsync("StoreValidatePurchase", Validate("p_pass", await PayAsync(rig.Client, "p_pass")));
        Assert.Equal("Token/premiumPass/1/store", Reward(reply, 0));
        Assert.True(reply["userData"]!["battlePassUserData"]!["isPremiumActive"]!.GetValue<bool>());
        Assert.True((await rig.UserDataAsync())["battlePassUserData"]!["isPremiumActive"]!.GetValue<bool>());
    }
}
