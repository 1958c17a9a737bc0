/*
 * Checks when special offers open and close, how purchases count against an opening, and what is
 * refused before and after payment. The tests start their own rig from the shared Config, move its
 * clock and read the offers record back as a short string, so that an expected state fits in one
 * literal. Purchases take one of two routes: TestFulfil grants a product without a payment, while
 * the StoreServerTests helpers pay and then validate a receipt. The dates in Config are absolute,
 * so the steps of the clock have to be worked out from the rig's start time. The last theory edits
 * Config to show that bad offers stop the server from starting.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Features;
using Server.Features.Store;
using Server.Functions;

namespace Server.Tests.LiveOps;

/// <summary>The special offers on a manual clock (it starts on Monday 2026-06-01 12:00 UTC, when the account is made).</summary>
[ParallelSafe]
public sealed class OfferPacksServerTests
{
    // Venue 1 at 30 trophies; a first place gives 30. Progression offers for venues 0 and 1, 48 h each; a weekend
    // event every Friday 12:00 for 48 h (its openings before 2026-06-19 only), and a one-day flash sale that outranks it.
    private const string Config = """
        "progressionConfig": {"venues": [
          {"venueId": 0, "requiredTrophies": 0, "maxTrophies": 29, "winCurrencyPrize": [10], "bpTokensPerPlace": [0], "trophiesPerPlace": [30, 0, 0, 0, 0, 0]},
          {"venueId": 1, "requiredTrophies": 30, "maxTrophies": 999, "winCurrencyPrize": [10], "bpTokensPerPlace": [0], "trophiesPerPlace": [30, 0, 0, 0, 0, 0]}]},
        "matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30, "minimumOpeningSeconds": 0, "minimumHoleSeconds": 0},
        "StoreCatalog": {"items": [
          {"itemId": "p_arena_0", "itemName": "p_arena_0"}, {"itemId": "p_arena_1", "itemName": "p_arena_1"},
          {"itemId": "p_weekend", "itemName": "p_weekend"}, {"itemId": "p_flash", "itemName": "p_flash"}, {"itemId": "p_gems", "itemName": "p_gems", "content": {"HC": 80}}],
          "products": [{"productId": "p_arena_0"}, {"productId": "p_arena_1"}, {"productId": "p_weekend"}, {"productId": "p_flash"}, {"productId": "p_gems"}]},
        "SpecialOffersConfig": {"OffersGroups": [
          {"GroupName": "Arena", "Slot": "Progression", "Offers": [
            {"OfferId": "arena_0", "Slot": "Progression", "StoreId": "p_arena_0", "Priority": 1, "Enabled": true, "BuyLimit": 1, "Price": 320,
             "TimeLimit": {"DurationHours": 48}, "Target": {"ArenaLevel": {"From": 0, "To": 0}}, "Rewards": [{"rewardType": "Currency", "name": "HC", "count": 10}]},
            {"OfferId": "arena_1", "Slot": "ProgressionArena", "StoreId": "p_arena_1", "Priority": 2, "Enabled": true, "BuyLimit": 1, "Price": 640,
             "TimeLimit": {"DurationHours": 48}, "Target": {"ArenaLevel": {"From": 1, "To": 1}}, "Rewards": [{"rewardType": "Currency", "name": "SC", "count": 100}]}]},
          {"GroupName": "Events", "Slot": "Event", "Offers": [
            {"OfferId": "weekend", "Slot": "EventWeekend", "StoreId": "p_weekend", "Priority": 1, "Enabled": true, "BuyLimit": 2, "Price": 480,
             "TimeLimit": {"StartDate": "2026-01-09T12:00:00Z", "EndDate": "2026-06-19T00:00:00Z", "DurationHours": 48, "CyclicPeriodHours": 168},
             "Rewards": [{"rewardType": "Currency", "name": "HC", "count": 5}]},
            {"OfferId": "flash", "Slot": "Event", "StoreId": "p_flash", "Priority": 5, "Enabled": true, "BuyLimit": 1, "Price": 100,
             "TimeLimit": {"StartDate": "2026-06-06T12:00:00Z", "DurationHours": 24}, "Rewards": [{"rewardType": "Currency", "name": "SC", "count": 7}]},
            {"OfferId": "off", "Slot": "Event", "StoreId": "p_flash", "Priority": 9, "Enabled": false,
             "TimeLimit": {"StartDate": "2026-01-01T00:00:00Z", "DurationHours": 100000}}]}]}
        """;

    /// <summary>Fulfils a store product for the caller, as the store's validation does once a payment is recorded.</summary>
    private sealed class FulfilModule : IServerModule
    {
        public string Name => "TestOffersFulfil";

        /// <summary>
        /// Registers TestFulfil, which checks no receipt and goes straight to StoreEffects.Fulfil.
        /// That lets a test buy in one call, and also reach the grant of an offer that is not open,
        /// which the receipt route refuses.
        /// </summary>
        public void Register(ModuleBuilder module)
        {
            var catalog = module.Catalog;
            module.Function("TestFulfil", context =>
            {
                var productId = context.Parameters.GetProperty("productId").GetString()!;
                // A fresh transaction id per call makes two buys of one product two purchases
                // rather than a repeat of the first.
                var purchase = StoreEffects.Fulfil(context, catalog, StoreModule.ItemForProduct(context, productId)!, "tx-" + Guid.NewGuid().ToString("N"));
                // UserData is cloned because a JsonNode can have only one parent, and adding a
                // node that already has one throws.
                return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["rewards"] = JsonSerializer.SerializeToNode(purchase.Rewards), ["userData"] = purchase.UserData.DeepClone() }));
            });
        }
    }

    /// <summary>
    /// Debug is on by default because the reset function needs it; tests of a plain server pass
    /// false. The fulfil module is registered in both cases, and a new instance goes to each rig.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync(bool debug = true) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config), debug, [new FulfilModule()]);

    /// <summary>
    /// Asks the server anew on each call, so the result depends on where the clock stands at that
    /// moment.
    /// </summary>
    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["specialOffersUserData"]!;

    /// <summary>The current offers as "id@opening buys used".</summary>
    private static async Task<string> CurrentAsync(LiveOpsRig rig) => Current(await RecordAsync(rig));

    /// <summary>
    /// Takes characters 5 to 12 of the opening, so "2026-06-05T12:00:00Z" becomes "06-05T12": the
    /// year, minutes and seconds are not compared. A count is added only above 0 and the mark only
    /// when used, so two buys at a limit of 2 read "weekend@06-05T12+2 used", an untouched offer
    /// "weekend@06-05T12", and no offers the empty string.
    /// </summary>
    private static string Current(JsonNode record) => string.Join(" ", record["currentOffers"]!.AsArray()
        .Select(o => $"{o!["OfferId"]}@{o["LogicStartDate"]!.GetValue<string>()[5..13]}{(o["BuyCount"]!.GetValue<int>() > 0 ? "+" + o["BuyCount"] : "")}{(o["Used"]!.GetValue<bool>() ? " used" : "")}"));

    /// <summary>
    /// Plays one match to a first place through the real match functions; the report must carry the
    /// id the search returned. Place "0" indexes trophiesPerPlace and earns 30, so the first win
    /// takes a new player from 0 to 30 trophies, just enough for venue 1. A second win makes 60,
    /// which is still venue 1.
    /// </summary>
    private static async Task WinAsync(LiveOpsRig rig)
    {
        var match = (await rig.OkAsync("MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();
        await rig.OkAsync("MatchmakingReportMatchResult", $$"""{"MatchParams": {"gameMode": "Standard", "place": "0", "doubleTrophies": "false", "gameData": "3,1,0,0,1,0,0,0"}, "ReportId": "{{match}}"}""");
    }

    private static Task<JsonNode> BuyAsync(LiveOpsRig rig, string product) => rig.OkAsync("TestFulfil", $$"""{"productId": "{{product}}"}""");

    [Fact]
    public async Task The_arena_offers_open_on_arrival_for_48_hours_and_reads_write_nothing()
    {
        await using var rig = await StartAsync();
        Assert.Equal("arena_0@06-01T12", await CurrentAsync(rig));
        // The same opening must come back on a second read, and the data version of 0 below shows
        // that neither read stored anything.
        Assert.Equal("arena_0@06-01T12", await CurrentAsync(rig));
        Assert.Equal(0u, rig.DataVersion);

        await rig.AdvanceAsync(TimeSpan.FromHours(47));
        Assert.Equal("arena_0@06-01T12", await CurrentAsync(rig));
        // The win comes one hour before arena_0 would close, so its absence afterwards is due to
        // the new venue and not to its 48 hours.
        await WinAsync(rig);
        // Reaching venue 1 opens its offer from now; venue 0's is out of its range.
        Assert.Equal("arena_1@06-03T11", await CurrentAsync(rig));
        // 47.9 and 0.1 hours add up to exactly 48: the offer is still listed shortly before its
        // end and gone at the end itself, so the end is exclusive.
        await rig.AdvanceAsync(TimeSpan.FromHours(47.9));
        Assert.Equal("arena_1@06-03T11", await CurrentAsync(rig));
        await rig.AdvanceAsync(TimeSpan.FromHours(0.1));
        Assert.Equal("", await CurrentAsync(rig));
        // Arrival is recorded once: winning again in venue 1 opens nothing new.
        await WinAsync(rig);
        Assert.Equal("", await CurrentAsync(rig));
    }

    [Fact]
    public async Task The_weekend_event_opens_every_friday_for_48_hours_until_its_end_and_the_higher_priority_sale_takes_the_group()
    {
        await using var rig = await StartAsync();
        await rig.AdvanceAsync(TimeSpan.FromDays(2));
        // Wednesday 12:00, exactly 48 hours after the start, when arena_0 closes. The empty list
        // also shows that the disabled "off" offer stays out: its dates are open and its priority
        // of 9 would win the group.
        Assert.Equal("", await CurrentAsync(rig));
        // Friday 2026-06-05 12:00: the weekend opens (the arena offer has closed meanwhile).
        await rig.AdvanceAsync(TimeSpan.FromDays(2));
        // Openings are counted from StartDate in steps of CyclicPeriodHours: 2026-01-09 12:00 plus
        // 21 periods of 168 hours is 2026-06-05 12:00.
        Assert.Equal("weekend@06-05T12", await CurrentAsync(rig));
        // Saturday 12:00: the one-day sale outranks it in the same group.
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        // Priority 5 beats 1. The weekend is still within its 48 hours here, but a group shows one
        // offer at a time.
        Assert.Equal("flash@06-06T12", await CurrentAsync(rig));
        await rig.AdvanceAsync(TimeSpan.FromHours(23));
        Assert.Equal("flash@06-06T12", await CurrentAsync(rig));
        await rig.AdvanceAsync(TimeSpan.FromHours(1));
        // The sale's 24 hours and the weekend's 48 both end on 06-07 at 12:00, so the weekend does
        // not come back when the sale closes.
        Assert.Equal("", await CurrentAsync(rig));
        await rig.AdvanceAsync(TimeSpan.FromDays(5));
        Assert.Equal("weekend@06-12T12", await CurrentAsync(rig));
        // The opening of 2026-06-19 is past the end date.
        await rig.AdvanceAsync(TimeSpan.FromDays(7));
        Assert.Equal("", await CurrentAsync(rig));
    }

    [Fact]
    public async Task A_purchase_grants_counts_against_its_opening_and_is_bought_out_at_its_limit()
    {
        await using var rig = await StartAsync();
        await rig.AdvanceAsync(TimeSpan.FromDays(4));

        var first = await BuyAsync(rig, "p_weekend");
        Assert.Equal(["Currency/HC/5/store"], first["rewards"]!.AsArray().Select(r => $"{r!["rewardType"]}/{r["name"]}/{r["count"]}/{r["source"]}"));
        // The purchase's own reply carries the offers record with the new count, so no further
        // read is needed to see it.
        Assert.Equal("weekend@06-05T12+1", Current(first["userData"]!["specialOffersUserData"]!));
        await BuyAsync(rig, "p_weekend");
        var record = await RecordAsync(rig);
        // The second buy reaches the BuyLimit of 2. The offer stays listed, marked used, and the
        // bought-out entry carries the opening's date, which ties the limit to this opening and
        // not to the offer as a whole.
        Assert.Equal("weekend@06-05T12+2 used", Current(record));
        Assert.Equal("weekend 2026-06-05T12:00:00Z", string.Join(",", record["offersBoughtOut"]!.AsArray().Select(s => $"{s!["OfferId"]} {s["StatusDate"]}")));
        Assert.Equal(["weekend/480", "weekend/480"], record["purchaseHistory"]!.AsArray().Select(p => $"{p!["ItemId"]}/{p["BasePrice"]}"));
        // The player starts with 30 HC, and two grants of 5 make 40.
        Assert.Equal(40L, await rig.BalanceAsync("HC"));

        // The next opening starts afresh; the old one's count is dropped at the next write.
        await rig.AdvanceAsync(TimeSpan.FromDays(7));
        Assert.Equal("weekend@06-12T12", await CurrentAsync(rig));
        await BuyAsync(rig, "p_weekend");
        Assert.Equal("weekend@06-12T12+1", await CurrentAsync(rig));
        // Cuts the stored text down to the openings array, from its key to the first closing
        // bracket, because the old date can rightly remain in other members such as the bought-out
        // list. The cut holds only while the entries contain no arrays of their own.
        Assert.DoesNotContain("06-05", rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "specialOffers")!.Split("\"openings\"")[1].Split(']')[0]);
    }

    /// <summary>
    /// Sends one receipt twice. The second answer is marked as repeated, the count stays at 1, and
    /// the balance is 30 + 5 = 35 HC, where a second grant would have made it 40.
    /// </summary>
    [Fact]
    public async Task A_paid_offer_validated_by_the_store_counts_once_however_often_it_is_validated()
    {
        await using var rig = await StartAsync();
        await rig.AdvanceAsync(TimeSpan.FromDays(4));
        var paid = await StoreServerTests.PayAsync(rig.Client, "p_weekend");
        var validate = StoreServerTests.Validate("p_weekend", paid.Receipt);

        var first = await rig.OkAsync("StoreValidatePurchase", validate);
        Assert.Equal(["Currency/HC/5/store"], first["rewards"]!.AsArray().Select(r => $"{r!["rewardType"]}/{r["name"]}/{r["count"]}/{r["source"]}"));
        Assert.Equal("weekend@06-05T12+1", Current(first["userData"]!["specialOffersUserData"]!));
        var again = await rig.OkAsync("StoreValidatePurchase", validate);
        Assert.True(again["repeated"]!.GetValue<bool>());
        Assert.Equal("weekend@06-05T12+1", await CurrentAsync(rig));
        Assert.Equal(35L, await rig.BalanceAsync("HC"));
    }

    [Fact]
    public async Task An_offer_not_current_or_bought_out_is_refused_before_payment_and_a_receipt_for_it_grants_nothing_and_is_owed()
    {
        await using var rig = await StartAsync();
        // The arena 1 offer is not open; products no offer sells are not the offers' to refuse.
        await rig.RefusedAsync("StoreCheckPurchase", """{"productId": "p_arena_1"}""", "offerNotAvailable");
        await rig.OkAsync("StoreCheckPurchase", """{"productId": "p_arena_0"}""");
        await rig.OkAsync("StoreCheckPurchase", """{"productId": "p_gems"}""");
        // No item or product is called p_nothing, so the refusal is the store's purchaseUnknown
        // and not one of the offer codes.
        await rig.RefusedAsync("StoreCheckPurchase", """{"productId": "p_nothing"}""", "purchaseUnknown");

        // Paid anyway (say, while it closed): nothing is granted, the payment is kept as owed, and again it answers the same.
        var late = await StoreServerTests.PayAsync(rig.Client, "p_arena_1");
        // Taken after the payment, so a difference in the loop could only come from validating.
        // The second round shows that a repeated receipt is refused in the same way.
        var before = rig.Snapshot();
        for (var i = 0; i < 2; i++)
        {
            var (success, text) = await rig.CallAsync("StoreValidatePurchase", StoreServerTests.Validate("p_arena_1", late.Receipt));
            Assert.Equal((false, "offerNotAvailable"), (success, text));
            Assert.Equal(before, rig.Snapshot());
        }
        // Exactly one row may lack a reply after two validations: the refusal code stands in its
        // refund column, and the repeat has not recorded the debt a second time.
        Assert.Equal([(late.TransactionId, rig.PlayFabId, "offerNotAvailable")], rig.Backend.Services.Store.QueryModuleTables(
            "SELECT transaction_id, player_id, refund FROM store_transactions WHERE reply IS NULL", r => (r.GetString(0), r.GetString(1), r.GetString(2)), []));

        // One opening grants at most its limit, however many receipts arrive: the second is owed back.
        var receipts = new[] { await StoreServerTests.PayAsync(rig.Client, "p_arena_0"), await StoreServerTests.PayAsync(rig.Client, "p_arena_0") };
        // Both receipts were paid before either was validated, when the check before payment would
        // still have let both through. The limit therefore has to hold at validation too, and not
        // only in StoreCheckPurchase.
        await rig.OkAsync("StoreValidatePurchase", StoreServerTests.Validate("p_arena_0", receipts[0].Receipt));
        await rig.RefusedAsync("StoreCheckPurchase", """{"productId": "p_arena_0"}""", "offerBoughtOut");
        await rig.RefusedAsync("StoreValidatePurchase", StoreServerTests.Validate("p_arena_0", receipts[1].Receipt), "offerBoughtOut");
        // 30 HC plus a single grant of 10; the refused receipt added nothing.
        Assert.Equal(40L, await rig.BalanceAsync("HC"));
    }

    [Fact]
    public async Task An_offer_of_a_transaction_paid_before_receipts_still_grants_when_no_longer_current_and_other_products_leave_the_offers_alone()
    {
        await using var rig = await StartAsync();
        await BuyAsync(rig, "p_gems");
        // No offer sells p_gems, so buying it must not even create the offers' stored state.
        Assert.Null(rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "specialOffers"));

        // The arena 1 offer is not open: a transaction paid before receipts was taken, so it grants, adds to the
        // history and counts nothing.
        var late = await BuyAsync(rig, "p_arena_1");
        Assert.Equal("SC/100", string.Join(",", late["rewards"]!.AsArray().Select(r => $"{r!["name"]}/{r["count"]}")));
        var record = await RecordAsync(rig);
        // arena_0 stands without a "+1" and arena_1 is not listed: the late grant shows only in
        // the history and in the wallet, where 500 SC become 600.
        Assert.Equal("arena_0@06-01T12", Current(record));
        Assert.Equal("arena_1", record["purchaseHistory"]![0]!["ItemId"]!.GetValue<string>());
        Assert.Equal(600L, await rig.BalanceAsync("SC"));
    }

    [Fact]
    public async Task Seen_marks_add_the_current_offers_once_and_the_debug_reset_needs_debug()
    {
        await using var rig = await StartAsync();
        var seen = await rig.OkAsync("SpecialOffersSetAsSeen");
        Assert.Equal("arena_0 2026-06-01T12:00:00Z", string.Join(",", seen["UserData"]!["offersShown"]!.AsArray().Select(s => $"{s!["OfferId"]} {s["StatusDate"]}")));
        Assert.Equal(seen["UserData"]!.ToJsonString(), (await RecordAsync(rig)).ToJsonString());

        // Everything current already seen: nothing is written.
        var before = rig.Snapshot();
        // The clock moves after the snapshot, so a second mark stamped with the later time would
        // show up as a difference.
        await rig.AdvanceAsync(TimeSpan.FromHours(1));
        await rig.OkAsync("SpecialOffersSetAsSeen");
        Assert.Equal(before, rig.Snapshot());

        await BuyAsync(rig, "p_arena_0");
        var reset = await rig.OkAsync("DebugSpecialOffersResetUserData");
        // Fixes the whole reset record, member order included. arena_0 is unbought again but keeps
        // its opening of 12:00 although the clock stands at 13:00, so a reset does not restart the
        // offer's 48 hours.
        Assert.Equal("""{"currentOffers":[{"OfferId":"arena_0","BuyCount":0,"Used":false,"LogicStartDate":"2026-06-01T12:00:00Z"}],"purchaseHistory":[],"offersShown":[],"offersBoughtOut":[],"offersGroupsDenied":[],"offersSeenDates":[],"sevenDaysSessionsDates":[],"lastSeenOfferDate":"","triggersList":[]}""",
            reset["UserData"]!.ToJsonString());
        Assert.Equal(reset["UserData"]!.ToJsonString(), (await RecordAsync(rig)).ToJsonString());

        await using var plain = await StartAsync(debug: false);
        var result = await plain.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = "DebugSpecialOffersResetUserData", FunctionParameter = "{}" });
        Assert.False(result.IsSuccess);
    }

    /// <summary>
    /// The rows offer the function wrong types, text in place of an array, and a number beyond the
    /// range of a double. The call must still succeed, since it marks what is current on the server
    /// and not what the request names.
    /// </summary>
    [Theory]
    [InlineData("""{"currentOffers": [1, 2], "OfferId": null}""")]
    [InlineData("""{"offersShown": "'; DROP TABLE accounts; --"}""")]
    [InlineData("""{"OfferId": "weekend", "offersShown": [{"OfferId": "x"}], "n": 1e400}""")]
    public async Task Seen_marks_take_nothing_from_the_request_and_the_reset_without_debug_writes_nothing(string parameters)
    {
        await using var rig = await StartAsync(debug: false);
        // After 48 hours arena_0 has closed and the weekend has not opened, so nothing is current.
        // That is why the list must be empty and the snapshot unchanged even though the call
        // succeeds.
        await rig.AdvanceAsync(TimeSpan.FromDays(2));
        var before = rig.Snapshot();
        var (success, text) = await rig.CallAsync("SpecialOffersSetAsSeen", parameters);
        Assert.True(success, text);
        Assert.Equal("[]", JsonNode.Parse(text)!["UserData"]!["offersShown"]!.ToJsonString());
        var reset = await rig.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = "DebugSpecialOffersResetUserData", FunctionParameter = parameters });
        Assert.False(reset.IsSuccess);
        Assert.Equal(before, rig.Snapshot());
    }

    /// <summary>
    /// Each row swaps one fragment of Config for a bad one: a zero duration, a date that does not
    /// parse, an id that another offer has, and a reward in an unknown currency.
    /// </summary>
    [Theory]
    [InlineData("\"DurationHours\": 24}", "\"DurationHours\": 0}", "DurationHours: must be above 0")]
    [InlineData("\"StartDate\": \"2026-06-06T12:00:00Z\"", "\"StartDate\": \"soon\"", "StartDate: 'soon' is not a date")]
    [InlineData("\"OfferId\": \"flash\"", "\"OfferId\": \"weekend\"", "OfferId: 'weekend' is empty or taken")]
    [InlineData("\"name\": \"SC\", \"count\": 7", "\"name\": \"Gold\", \"count\": 7", "'Gold' is not a currency")]
    public async Task A_bad_offers_configuration_stops_the_start_naming_the_key(string good, string bad, string message)
    {
        // Guards the row itself: if Config changes and the fragment is gone, Replace would do
        // nothing and the failure below would point at the wrong cause.
        Assert.Contains(good, Config);
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config.Replace(good, bad))));
        // ToString includes inner exceptions, so the key and the message may come from different
        // levels of the chain.
        Assert.Contains("SpecialOffersConfig", error.ToString());
        Assert.Contains(message, error.ToString());
    }
}
