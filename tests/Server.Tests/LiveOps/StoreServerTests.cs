/*
 * Tests the store from payment to grant against a running server. PayAsync buys through the
 * simulated store and returns a signed receipt, and StoreValidatePurchase exchanges that receipt
 * for the rewards, once per transaction. The tests compare replies, balances, snapshots and the
 * rows of store_transactions to show what was written and what was not. Other tests cover the
 * catalogue checks at the start, servers with a different key setup or none, and the content the
 * game ships, which is read from the source tree.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vendors.PlayFab;
using Vendors.StoreReceipts;
using static Server.Tests.TestBackend;

namespace Server.Tests.LiveOps;

/// <summary>The store: its catalogue, the simulated store's payments and the validation that grants a receipt the
/// store signed once, on SQLite and on PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreServerTests(PostgresFixture postgres)
{
    /// <summary>
    /// The receipt theory has a bool parameter named postgres that hides the constructor parameter,
    /// so the fixture is reached through this property.
    /// </summary>
    private PostgresFixture Postgres => postgres;

    /// <summary>
    /// Each item names its product through itemName. The three cover different cases: "gems" grants
    /// currency and is the only one whose product has a baseCost, "pass" grants a token, and "pack"
    /// has no content but a count and a price in HC.
    /// </summary>
    public const string Catalogue = """
        "StoreCatalog": {
          "items": [
            {"itemId": "gems", "itemName": "p_gems", "nameLocaleKey": "store_gems", "content": {"HC": 80}},
            {"itemId": "pass", "itemName": "p_pass", "content": {"premiumPass": 1}},
            {"itemId": "pack", "itemName": "p_pack", "customData": {"count": 5}, "virtualCurrencyPrices": {"HC": 30}}],
          "products": [{"productId": "p_gems", "price": "1.00 EUR", "baseCost": 1.09}, {"productId": "p_pass"}, {"productId": "p_pack"}]}
        """;

    /// <summary>
    /// The extra text is joined after a comma, so it must be one or more complete JSON members
    /// without outer braces. A null database leaves the rig on its default one.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync(string? extra = null, string? database = null, Action<Hosting.ServerOptions>? configure = null) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue + (extra == null ? "" : ", " + extra)), database: database, configure: configure);

    /// <summary>Pays through the simulated store: the transaction and its signed receipt.</summary>
    public static async Task<StorePurchaseReply> PayAsync(PlayFabClient client, string productId)
    {
        var paid = await client.StorePurchaseAsync(new StorePurchaseRequest { ProductId = productId });
        // The message of the store's error becomes the assertion's message, so a failed payment
        // explains itself before Result is read.
        Assert.True(paid.Error is null, paid.Error?.ErrorMessage);
        Assert.Equal(productId, paid.Result!.ProductId);
        return paid.Result;
    }

    /// <summary>
    /// The parameter names become the JSON keys the server reads, so renaming one changes the
    /// request.
    /// </summary>
    public static string Validate(string productId, string receipt) => JsonSerializer.Serialize(new { productId, receipt });

    /// <summary>Pays and validates: the validation's reply.</summary>
    public static async Task<JsonNode> BuyAsync(LiveOpsRig rig, string productId) =>
        await rig.OkAsync("StoreValidatePurchase", Validate(productId, (await PayAsync(rig.Client, productId)).Receipt));

    /// <summary>
    /// Counts the rows of all players, which is why the receipt test expects 2 after two players
    /// have each been granted one.
    /// </summary>
    private static long Transactions(LiveOpsRig rig) =>
        rig.Backend.Services.Store.QueryModuleTables("SELECT COUNT(*) FROM store_transactions", r => r.GetInt64(0), []).Single();

    [Fact]
    public async Task The_catalogue_goes_out_with_the_application_data_as_the_game_reads_it()
    {
        await using var rig = await StartAsync();
        var reply = await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["ApplicationData"]}""");
        // The comparison is on exact text, so the order of the keys counts too. Maps such as
        // content go out as parallel arrays, k for the names and v for the amounts: {"HC": 80}
        // becomes k ["HC"] and v [80]. The products' price and baseCost do not appear.
        Assert.Equal("""
            {"items":[{"itemId":"gems","itemName":"p_gems","nameLocaleKey":"store_gems","content":{"k":["HC"],"v":[80]}},{"itemId":"pass","itemName":"p_pass","content":{"k":["premiumPass"],"v":[1]}},{"itemId":"pack","itemName":"p_pack","virtualCurrencyPrices":{"k":["HC"],"v":[30]},"customData":{"count":5}}]}
            """, reply["applicationData"]!["storeCatalogData"]!.ToJsonString());
    }

    /// <summary>
    /// Each row breaks one rule and gives the path or words the error must contain. Items and
    /// products must match one to one: an item without a product, a product without an item and two
    /// items for the same product are all refused. Other rows cover duplicate and empty ids, an
    /// unknown currency and numbers out of range.
    /// </summary>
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
        // The catalogue is checked while the server starts, so the exception comes out of
        // StartAsync and no call is needed.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: "\"StoreCatalog\": " + catalogue)));
        Assert.Contains("StoreCatalog", error.Message);
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public async Task A_paid_transaction_is_granted_once_and_a_second_validation_gets_the_stored_reply()
    {
        await using var rig = await StartAsync();
        var paid = await PayAsync(rig.Client, "p_gems");
        // The id is 32 lowercase hexadecimal digits, the form a Guid has in "N" format.
        Assert.Matches("^[0-9a-f]{32}$", paid.TransactionId);

        var first = await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", paid.Receipt));
        Assert.False(first["repeated"]!.GetValue<bool>());
        // The verified amount revenue tracking counts, as invariant text, whatever the client claims.
        Assert.Equal("1.09", first["baseCost"]!.GetValue<string>());
        Assert.Equal("Currency/HC/80/store", Reward(first, 0));
        var balances = first["userData"]!["C_UD"]!["balances"]!;
        // Balances are parallel arrays as well: the position of "HC" in k selects its amount in v.
        // The expected 110 is the 30 a new player has plus the 80 granted.
        Assert.Equal(110, balances["v"]![balances["k"]!.AsArray().Select(k => k!.GetValue<string>()).ToList().IndexOf("HC")]!.GetValue<long>());
        Assert.Equal(110, await rig.BalanceAsync("HC"));

        // Taken after the grant, so an equal snapshot later shows that the second validation wrote
        // nothing, not just that the balance stayed at 110.
        var before = rig.Snapshot();
        var again = await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", paid.Receipt));
        Assert.True(again["repeated"]!.GetValue<bool>());
        Assert.Equal(first["rewards"]!.ToJsonString(), again["rewards"]!.ToJsonString());
        Assert.Equal(first["userData"]!.ToJsonString(), again["userData"]!.ToJsonString());
        Assert.Equal("1.09", again["baseCost"]!.GetValue<string>());
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(110, await rig.BalanceAsync("HC"));
    }

    /// <summary>
    /// Flattens one reward into type/name/count/source, so that a single comparison covers all
    /// four.
    /// </summary>
    private static string Reward(JsonNode reply, int index)
    {
        var reward = reply["rewards"]![index]!;
        return $"{reward["rewardType"]}/{reward["name"]}/{reward["count"]}/{reward["source"]}";
    }

    /// <summary>
    /// False runs the theory on the default database, true on a new PostgreSQL one.
    /// </summary>
    public static TheoryData<bool> Stores => [false, true];

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Forged_altered_replayed_another_player_s_and_another_product_s_receipts_grant_nothing(bool postgres)
    {
        await using var rig = await StartAsync(database: postgres ? Postgres.NewDatabase() : null);
        var own = await PayAsync(rig.Client, "p_gems");
        // A second player on the same server, so both receipts are signed with the same key and
        // differ in their owner.
        var (other, otherLogin) = await rig.Backend.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var others = await PayAsync(other, "p_gems");
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Well formed and made out to the right player, but signed with a key the server does not
        // know. The added "0" gives it a transaction id of its own.
        var forged = new StoreReceiptSigner(stranger).Sign(new StoreReceipt(own.TransactionId + "0", "p_gems", rig.PlayFabId, DateTimeOffset.UtcNow));
        // A receipt is two base64url parts joined by a dot: the payload and its signature. The
        // altered one names p_pass in the payload but keeps the signature made for p_gems.
        var parts = own.Receipt.Split('.');
        var altered = Base64Url(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(FromBase64Url(parts[0])).Replace("p_gems", "p_pass"))) + "." + parts[1];

        // Each pair is sent as receipt and product. The altered receipt is sent with p_pass so
        // that its payload agrees with the request and only the signature can give it away. The
        // player's own receipt appears with two wrong products and must stay unused, because it is
        // redeemed further down. The last three are malformed: an undecodable payload, 5000
        // characters without a dot, and no text.
        foreach (var (receipt, product) in new[] { (forged, "p_gems"), (altered, "p_pass"), (others.Receipt, "p_gems"), (own.Receipt, "p_pass"), (own.Receipt, "p_unknown"),
                     ("x." + parts[1], "p_gems"), (new string('a', 5000), "p_gems"), ("", "p_gems") })
        {
            var before = rig.Snapshot();
            var (success, text) = await rig.CallAsync("StoreValidatePurchase", Validate(product, receipt));
            Assert.False(success, product + " " + receipt);
            // One error text covers every case, so the reply does not tell which check failed.
            Assert.Equal("purchaseReceiptInvalid", text);
            Assert.Equal(before, rig.Snapshot());
        }
        // Two payments have been made by now and still there is no row: paying does not record a
        // transaction, granting does.
        Assert.Equal(0, Transactions(rig));
        // With no receipt in the request and no usable product, the answer is purchaseUnknown
        // instead of the receipt error.
        var (_, empty) = await rig.CallAsync("StoreValidatePurchase", """{"productId": ""}""");
        Assert.Equal("purchaseUnknown", empty);

        // Replayed, the receipt gets the stored reply and grants nothing more.
        var granted = await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", own.Receipt));
        var afterGrant = rig.Snapshot();
        Assert.True((await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", own.Receipt)))["repeated"]!.GetValue<bool>());
        Assert.Equal(afterGrant, rig.Snapshot());
        Assert.Equal(110, await rig.BalanceAsync("HC"));
        Assert.False(granted["repeated"]!.GetValue<bool>());
        // Once granted to its player, nobody else can use it; the other player's receipt is still theirs.
        var (stolen, refusal) = await Call(other, Validate("p_gems", own.Receipt));
        Assert.False(stolen);
        Assert.Equal("purchaseReceiptInvalid", refusal);
        Assert.True((await EnvelopeAsync(other, "StoreValidatePurchase", Validate("p_gems", others.Receipt))).GetProperty("success").GetBoolean());
        // One row for each player's granted receipt. The replay and the refused attempt by the
        // other player added none.
        Assert.Equal(2, Transactions(rig));
        Assert.NotEqual(rig.PlayFabId, otherLogin.PlayFabId);
    }

    /// <summary>
    /// Does for any client what rig.CallAsync does for the rig's own player. The error message is
    /// read only on failure, and a missing one becomes empty text.
    /// </summary>
    private static async Task<(bool Success, string Text)> Call(PlayFabClient client, string parameters)
    {
        var envelope = await EnvelopeAsync(client, "StoreValidatePurchase", parameters);
        var success = envelope.GetProperty("success").GetBoolean();
        return (success, success ? "" : envelope.GetProperty("errorMessage").GetString() ?? "");
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Restores the padding that Base64Url trims. A text of 6 characters needs (4 - 2) % 4 = 2
    /// signs, and one of 8 needs (4 - 0) % 4 = 0; without the outer remainder it would get 4 and
    /// fail to decode.
    /// </summary>
    private static byte[] FromBase64Url(string text) => Convert.FromBase64String(text.Replace('-', '+').Replace('_', '/') + new string('=', (4 - text.Length % 4) % 4));

    [Fact]
    public async Task A_transaction_paid_before_receipts_is_honoured_once()
    {
        await using var rig = await StartAsync();
        // The row is written straight into the table. Its reply is NULL, which marks a transaction
        // that was paid but not yet granted; the first validation grants it, and the second finds
        // it already granted.
        rig.Backend.Services.Store.WriteModuleTables("INSERT INTO store_transactions (transaction_id, player_id, product_id, paid_at, reply) VALUES ('old1', @p, 'p_gems', 0, NULL)",
            _ => 0, [("@p", rig.PlayFabId)]);
        var legacy = """{"productId": "p_gems", "receipt": null, "transactionId": "old1"}""";
        Assert.False((await rig.OkAsync("StoreValidatePurchase", legacy))["repeated"]!.GetValue<bool>());
        Assert.True((await rig.OkAsync("StoreValidatePurchase", legacy))["repeated"]!.GetValue<bool>());
        Assert.Equal(110, await rig.BalanceAsync("HC"));
        // Only such a recorded transaction: a made-up id is unknown, as before.
        await rig.RefusedAsync("StoreValidatePurchase", """{"productId": "p_gems", "transactionId": "00000000000000000000000000000000"}""", "purchaseUnknown");
    }

    [Fact]
    public async Task Without_the_simulated_store_the_payment_endpoint_is_404_and_without_a_key_every_receipt_is_refused()
    {
        // Two servers are needed: this one has the simulated store and can issue a receipt, the
        // next one runs without its key.
        await using var paying = await StartAsync();
        var receipt = (await PayAsync(paying.Client, "p_gems")).Receipt;
        await using var rig = await StartAsync(configure: options => options.SimulatedStoreKeyPath = null);
        var paid = await rig.Client.StorePurchaseAsync(new StorePurchaseRequest { ProductId = "p_gems" });
        Assert.Equal(PlayFabErrorCode.InvalidAPIEndpoint, paid.Error!.Error);
        Assert.Equal(404, paid.Error.HttpCode);
        // The receipt belongs to a player of the other server, yet the answer is
        // storeNotConfigured and not the receipt error, so a missing key is reported ahead of the
        // receipt's own faults.
        await rig.RefusedAsync("StoreValidatePurchase", Validate("p_gems", receipt), "storeNotConfigured");
    }

    [Fact]
    public async Task A_server_with_the_store_s_public_key_grants_the_store_s_receipts_only()
    {
        // The real store: a key pair of its own, of which the server holds the public half only.
        using var storeKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The key file has to exist while the server runs. The rig is declared inside the try
        // block, so it is disposed before the finally block deletes the folder.
        var folder = Directory.CreateTempSubdirectory("halvessa-store-key-").FullName;
        try
        {
            var publicKey = Path.Combine(folder, "store.pub.pem");
            File.WriteAllText(publicKey, storeKey.ExportSubjectPublicKeyInfoPem());
            // Sets both options in one expression: the simulated store is switched off, and the
            // server checks receipts with the public key from the file.
            await using var rig = await StartAsync(configure: options => (options.SimulatedStoreKeyPath, options.StorePublicKeyPath) = (null, publicKey));
            // This server has no payment endpoint, so the test signs the receipt itself, for the
            // rig's own player.
            var signed = new StoreReceiptSigner(storeKey).Sign(new StoreReceipt("a1b2", "p_gems", rig.PlayFabId, DateTimeOffset.UtcNow));
            Assert.Equal("Currency/HC/80/store", Reward(await rig.OkAsync("StoreValidatePurchase", Validate("p_gems", signed)), 0));
            using var simulated = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            // Same product and player with an unused transaction id, so the signing key is the
            // only reason left to refuse it.
            var other = new StoreReceiptSigner(simulated).Sign(new StoreReceipt("c3d4", "p_gems", rig.PlayFabId, DateTimeOffset.UtcNow));
            await rig.RefusedAsync("StoreValidatePurchase", Validate("p_gems", other), "purchaseReceiptInvalid");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows are an unknown product, an empty id, a missing id and an id that is a number.
    /// </summary>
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
        // Sent as raw HTTP because the typed request could not carry a body such as {"productId":
        // 7}. The session ticket therefore has to be added by hand; without it the answer would be
        // 401 and not 400.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Store/Purchase") { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", rig.Client.AuthenticationContext.ClientSessionTicket);
        using var response = await http.SendAsync(request);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(0L, Transactions(rig));
        Assert.Equal(version, rig.DataVersion);
    }

    [Fact]
    public async Task The_payment_endpoint_needs_a_session()
    {
        await using var rig = await StartAsync();
        using var http = new HttpClient { BaseAddress = rig.Backend.Address };
        // The product is valid and only the X-Authorization header is missing, so the 401 can come
        // from nothing but the session.
        using var response = await http.PostAsync("/Store/Purchase", new StringContent("""{"productId": "p_gems"}""", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(401, (int)response.StatusCode);
    }

    /// <summary>Every shipped title-data file, merged as the server loads them.</summary>
    public static string ShippedTitleData([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The compiler fills in "here" with the path of the calling source file, not of this one.
        // Three steps up from its folder must reach the repository root, so callers have to sit as
        // deep as tests/Server.Tests/LiveOps, and the tests need the source tree at run time.
        var folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "server", "title-data"));
        var merged = new JsonObject();
        // Files are read in sorted order, and a key that occurs twice takes the whole value of the
        // later file; nothing is merged below the top level. Values are cloned because a JsonNode
        // that already has a parent cannot be added to another. A top-level null would throw here.
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    /// <summary>Copies the shipped served files into a test's content folder: title data names them (the house ads').</summary>
    internal static void ShippedFiles(string content, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // Found from the caller's path in the same way as the title data, so the same rule on
        // folder depth applies.
        var folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "server", "files"));
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, "files", Path.GetRelativePath(folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copies without overwriting, so a file already present in the target throws. The
            // subfolders are kept, since the target is built from the relative path.
            File.Copy(file, target);
        }
    }

    [Fact]
    public async Task A_new_account_with_every_module_and_the_shipped_title_data_keeps_data_version_0_over_the_start_and_ten_refreshes()
    {
        await using var rig = await LiveOpsRig.StartAsync(ShippedTitleData(), content: c => ShippedFiles(c));
        var start = await rig.OkAsync("ApplicationStartClient");
        // The 15 items and the offer id below come from the shipped content, so a change to that
        // content can require a change here.
        Assert.Equal(15, start["applicationData"]!["storeCatalogData"]!["items"]!.AsArray().Count);
        Assert.Equal("offer_arena_0", start["userData"]!["specialOffersUserData"]!["currentOffers"]!.AsArray().Single()!["OfferId"]!.GetValue<string>());
        Assert.Equal("""{"CurrentGems":0,"RechargeLevel":0,"UpsellingOfferActive":false}""", start["userData"]!["upsellingUserData"]!.ToJsonString());
        foreach (var key in new[] { "freeRewardsUserData", "shopUserData", "luckyWheelUserData", "dailyDealsUserData", "battlePassUserData", "DM_UD", "C_UD", "specialChestsUserData" })
            Assert.NotNull(start["userData"]![key]);
        // Refreshes 13 hours apart cross the live-ops days, so new periods are read too, and ask for every flag.
        var flags = new JsonArray(Server.Features.Refresh.RefreshFlags.All.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray());
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 13 hours make 130 hours, a little over five days.
            await rig.AdvanceAsync(TimeSpan.FromHours(13));
            // The flags are cloned for each request, because the array would otherwise still
            // belong to the previous request's object and adding it again would throw.
            await rig.OkAsync("ApplicationIntervalDataRefresh", new JsonObject { ["flags"] = flags.DeepClone() }.ToJsonString());
        }
        // Still 0 after the start and all ten refreshes: reading alone must not write the player's
        // data, even when a new period begins.
        Assert.Equal(0u, rig.DataVersion);
    }

    [Fact]
    public async Task The_premium_pass_product_turns_the_battle_pass_premium_on_and_replies_its_record()
    {
        await using var rig = await StartAsync();
        // The pass has no currency in its content, only premiumPass, which is granted as a token.
        // The flag is checked in the reply and again in the user data read afterwards, so it must
        // be stored and not merely reported.
        var reply = await BuyAsync(rig, "p_pass");
        Assert.Equal("Token/premiumPass/1/store", Reward(reply, 0));
        Assert.True(reply["userData"]!["battlePassUserData"]!["isPremiumActive"]!.GetValue<bool>());
        Assert.True((await rig.UserDataAsync())["battlePassUserData"]!["isPremiumActive"]!.GetValue<bool>());
    }
}
