/*
 * Checks that the special offers' records keep their values when one side writes them and the
 * other reads them, and that the exported content files suit the server. Two tests start from one
 * sample server record and compare the game's reading of it, flattened to text by Show, with one
 * expected string. The other two read the title data files from the source tree, one to match
 * offers with catalogue items and one to pin the values the server reads.
 */
using System.Text.Json.Nodes;
using Server.Features.SpecialOffers;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using Veltrane.Serialization.Json;
using JsonSerializer = System.Text.Json.JsonSerializer;

namespace Backend.Tests.Contract;

/// <summary>The special offers' records between the server and the game: the pushed record both ways, the seen
/// reply, and the title data the game's node exports read by the server.</summary>
[Collection("Engine")]
public sealed class SpecialOffersContractTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test gets its own engine and
    /// log, and Dispose ends it afterwards.
    /// </summary>
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// The compiler fills in the path of this source file at the call, which gives its folder.
    /// Three steps up from there is the root that holds "content", so moving the file to another
    /// depth breaks the paths below, as does running where the sources are absent.
    /// </summary>
    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>
    /// The second offer leaves BuyCount and Used unset, so the defaults cross over as well and must
    /// read as 0 and False.
    /// </summary>
    private static SpecialOffersUserRecord ServerRecord() => new()
    {
        CurrentOffers = [new() { OfferId = "weekend", BuyCount = 2, Used = true, LogicStartDate = "2026-06-05T12:00:00Z" }, new() { OfferId = "arena_1", LogicStartDate = "2026-06-03T11:00:00Z" }],
        PurchaseHistory = [new() { ItemId = "weekend", TimeStamp = "2026-06-05T13:00:00Z", BasePrice = 480 }],
        OffersShown = [new() { OfferId = "weekend", StatusDate = "2026-06-05T12:30:00Z" }],
        OffersBoughtOut = [new() { OfferId = "weekend", StatusDate = "2026-06-05T14:00:00Z" }],
        OffersSeenDates = ["2026-06-05T12:30:00Z"],
        LastSeenOfferDate = "2026-06-05T12:30:00Z",
    };

    /// <summary>
    /// Flattens the game's record to one line, so a lost or changed value shows in the assertion's
    /// message. Single throws unless there is exactly one bought-out offer and one seen date. The
    /// bought-out date is not printed; the tree comparison in the first test covers it.
    /// </summary>
    private static string Show(SpecialOffersUserData d) =>
        string.Join(" ", d.currentOffers!.Select(o => $"{o.OfferId}/{o.BuyCount}/{o.Used}/{o.LogicStartDate}")) +
        $" bought {string.Join(",", d.purchaseHistory!.Select(p => $"{p.ItemId}/{p.TimeStamp}/{p.BasePrice}"))}" +
        $" shown {string.Join(",", d.offersShown!.Select(s => $"{s.OfferId}/{s.StatusDate}"))} out {d.offersBoughtOut!.Single().OfferId}" +
        $" seen {d.offersSeenDates!.Single()} {d.lastSeenOfferDate}";

    private const string Expected = "weekend/2/True/2026-06-05T12:00:00Z arena_1/0/False/2026-06-03T11:00:00Z bought weekend/2026-06-05T13:00:00Z/480 " +
        "shown weekend/2026-06-05T12:30:00Z out weekend seen 2026-06-05T12:30:00Z 2026-06-05T12:30:00Z";

    [Fact]
    public void The_pushed_record_reads_in_the_game_as_written_and_the_game_s_text_reads_back_to_it()
    {
        var server = JsonSerializer.Serialize(ServerRecord());
        // The record is wrapped under its entry name because TryRead looks it up in the tree by
        // that name.
        var tree = Json.GetPropertyTreeFromJson("{\"specialOffersUserData\":" + server + "}");
        Assert.True(UserDataEntries.TryRead<SpecialOffersUserData>(tree, "specialOffersUserData", "Contract", wholeNumbersOnly: false, out var record));
        Assert.Equal(Expected, Show(record));
        Assert.Empty(bound.Log.Errors);

        // The game's text goes through the server's record and is written again, so both sides of
        // the comparison come from the same serializer. DeepEquals ignores the order of members
        // but not that of array elements.
        var back = JsonSerializer.Serialize(JsonSerializer.Deserialize<SpecialOffersUserRecord>(Json.SerializeToString(record)));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(server), JsonNode.Parse(back)), $"The server reads the game's text differently:\n{server}\n{back}");
    }

    [Fact]
    public void The_seen_reply_reads_into_the_game_s_reply_record()
    {
        // The seen reply carries the same record under "UserData", so the expected text is shared
        // with the pushed one.
        var reply = new JsonObject { ["UserData"] = JsonSerializer.SerializeToNode(ServerRecord()) }.ToJsonString();
        var read = Json.DeserializeFromString<SpecialOffersUpdateUserDataResponse>(reply);
        Assert.Equal(Expected, Show(read!.UserData!));
    }

    /// <summary>
    /// Joins the offers file with the store file: an offer's StoreId has to equal the itemName of
    /// one catalogue item. Offers that are switched off are skipped and may lack an item.
    /// </summary>
    [Fact]
    public void Every_enabled_offer_is_sold_by_a_catalogue_item_that_grants_nothing_of_its_own()
    {
        var folder = Path.Combine(Here(), "..", "..", "..", "content", "server", "title-data");
        // The exported file holds the configuration under a member of its own name, which is taken
        // off before the server's type reads it.
        var offers = JsonSerializer.Deserialize<Server.Features.SpecialOffers.SpecialOffersConfig>(
            JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "live-ops", "SpecialOffersConfig.json")))!["SpecialOffersConfig"]!.ToJsonString())!;
        var items = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "store.json")))!["StoreCatalog"]!["items"]!.AsArray();
        foreach (var offer in offers.AllOffers().Where(o => o.Enabled))
        {
            // SingleOrDefault gives null when no item matches, which the next assertion reports by
            // offer, and throws when two items share the name, so a duplicate fails the test too.
            var item = items.SingleOrDefault(i => i!["itemName"]!.GetValue<string>() == offer.StoreId);
            Assert.True(item is not null, $"{offer.OfferId}: no catalogue item sells '{offer.StoreId}'");
            // Holds both for an item without "content" and for one where it is null.
            Assert.True(item!["content"] is null, $"{offer.StoreId}: the offer's rewards are its content; the item grants none");
        }
    }

    /// <summary>
    /// Pins the exported values as the server's types read them. A member whose name does not match
    /// would be left at its default and show up in the text, so a deliberate change to the exported
    /// offers has to be repeated here.
    /// </summary>
    [Fact]
    public void The_exported_title_data_reads_on_the_server_with_every_member_it_decides_by()
    {
        var text = JsonNode.Parse(File.ReadAllText(Path.Combine(Here(), "..", "..", "..", "content", "server", "title-data", "live-ops", "SpecialOffersConfig.json")))!["SpecialOffersConfig"]!.ToJsonString();
        var config = JsonSerializer.Deserialize<Server.Features.SpecialOffers.SpecialOffersConfig>(text)!;
        // Read "1 True x1 480 48h/168h" as priority 1, enabled, buy limit 1, price 480, 48 hours'
        // duration and a cyclic period of 168 hours, which is seven days. An offer without dates
        // leaves only the dash between them.
        Assert.Equal(
            "offer_arena_0 Progression p:halvessa_offer_arena_0 1 True x1 320 48h/0h - arena 0-0 [Currency/SC/1000,Currency/HC/80,Chest/Support/1] | " +
            "offer_arena_1 Progression p:halvessa_offer_arena_1 2 True x1 640 48h/0h - arena 1-1 [Currency/SC/2500,Currency/HC/200,Chest/Victory/1] | " +
            "offer_weekend EventWeekend p:halvessa_offer_weekend 1 True x1 480 48h/168h 2026-01-09T12:00:00Z-2027-01-01T00:00:00Z arena 0-0 [Currency/HC/250,Chest/Victory/1]",
            string.Join(" | ", config.AllOffers().Select(o =>
                $"{o.OfferId} {o.Slot} p:{o.StoreId} {o.Priority} {o.Enabled} x{o.BuyLimit} {o.Price} {o.TimeLimit.DurationHours}h/{o.TimeLimit.CyclicPeriodHours}h {o.TimeLimit.StartDate}-{o.TimeLimit.EndDate} " +
                $"arena {o.Target.ArenaLevel.From}-{o.Target.ArenaLevel.To} [{string.Join(",", o.Rewards.Select(r => $"{r.RewardType}/{r.Name}/{r.Count}"))}]")));
        Assert.Equal(["ProgressionArena", "EventWeekend"], config.OffersGroups.Select(g => g.GroupName));
    }
}
