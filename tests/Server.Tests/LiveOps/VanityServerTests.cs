/*
 * Exercises outfits, body size and seen marks against the cosmetics catalogue read from the
 * repository's content folder. Requests are built by Equip and Parameters in the two-list map form
 * that Map produces, and Slot and CardSlot turn the answers back into dictionaries. The outfit and
 * body size tests follow one course: a table of refusals, a check that the data version is still
 * 0, an accepted change, then a read of that change from the reply, the user data and the card.
 * Map, Slot and Catalogue are public, and Catalogue also supplies the avatar tests.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using static Server.Tests.TestBackend;

namespace Server.Tests.LiveOps;

/// <summary>
/// The outfit, the body size and the seen marks decided by the server from the repository's cosmetics catalogue, on
/// SQLite and on PostgreSQL: every refusal leaves what the player holds byte for byte, and what is stored is what the
/// push and the public card show.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class VanityServerTests(PostgresFixture postgres)
{
    /// <summary>
    /// The compiler fills in the path of this source file, so call it without an argument. Three
    /// steps up from the LiveOps folder pass Server.Tests and tests and reach the repository root;
    /// moving this file to another depth breaks the path. The source tree must also exist at that
    /// path when the tests run.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// Returns the inside of a JSON object so that several files can be joined into one.
    /// </summary>
    private static string Members(string file)
    {
        // The trim has to come first: with a trailing newline the slice would cut off the newline
        // and leave the closing brace.
        var text = File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", file)).Trim();
        return text[1..^1];
    }

    /// <summary>
    /// Both files need at least one member, or the joining comma would leave invalid JSON. A
    /// missing file fails in the type's static initialisation, and so fails the tests that use the
    /// catalogue.
    /// </summary>
    public static readonly string Catalogue = Members("vanity.json") + ", " + Members(Path.Combine("live-ops", "AvatarsConfig.json"));

    private Task<LiveOpsRig> StartAsync(bool onPostgres) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue), database: onPostgres ? postgres.NewDatabase() : null);

    /// <summary>The game's serialized map of the pairs.</summary>
    public static JsonObject Map(params (string Key, string Value)[] pairs) => new()
    {
        ["k"] = new JsonArray(pairs.Select(p => (JsonNode)p.Key).ToArray()),
        ["v"] = new JsonArray(pairs.Select(p => (JsonNode)p.Value).ToArray()),
    };

    /// <summary>
    /// The pairs go in as given, so a test can send unknown types, empty ids or ids that are too
    /// long.
    /// </summary>
    private static string Equip(string slot, params (string Key, string Value)[] pairs) => new JsonObject { ["vanities"] = Map(pairs), ["slot"] = slot }.ToJsonString();

    private static string Parameters(string slot, params (string Key, string Value)[] pairs) => new JsonObject { ["parameters"] = Map(pairs), ["slot"] = slot }.ToJsonString();

    /// <summary>A pushed map of maps read as the game reads it: only {"k","v"} lists.</summary>
    public static Dictionary<string, string> Slot(JsonNode record, string member)
    {
        var slots = record[member]!;
        // The outer map is two parallel lists, so the position of currentSlot in "k" picks the
        // entry in "v". A slot that is not listed gives -1, and the indexer then throws.
        var names = slots["k"]!.AsArray().Select(k => k!.GetValue<string>()).ToList();
        var slot = slots["v"]![names.IndexOf(record["currentSlot"]!.GetValue<string>())]!;
        // Zip pairs keys with values by position and stops at the shorter list; a repeated key
        // makes ToDictionary throw.
        return slot["k"]!.AsArray().Zip(slot["v"]!.AsArray()).ToDictionary(p => p.First!.GetValue<string>(), p => p.Second!.GetValue<string>());
    }

    private static Dictionary<string, string> CardSlot(JsonNode card, string key)
    {
        var data = card["customData"]!;
        // A card value is JSON text inside a string, so it needs a parse of its own. It holds a
        // single slot's map, with no outer map of slots to search.
        var text = data["v"]![data["k"]!.AsArray().Select(k => k!.GetValue<string>()).ToList().IndexOf(key)]!.GetValue<string>();
        var map = JsonNode.Parse(text)!;
        return map["k"]!.AsArray().Zip(map["v"]!.AsArray()).ToDictionary(p => p.First!.GetValue<string>(), p => p.Second!.GetValue<string>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Equips_are_refused_for_what_is_not_owned_or_fits_no_slot_and_a_grant_makes_hat_pirate_wearable_on_the_card(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        var starter = Slot((await rig.UserDataAsync())["VANITY_UD"]!, "sets");
        // The starter body may be either of two, so later checks compare with starter["body"] and
        // not with a fixed name.
        Assert.Contains(starter["body"], new[] { "body_female", "body_male" });
        // The keys fall into two groups. Well-formed requests that break a game rule get a vanity
        // key, and malformed ones get InvalidArgument: a plain object in place of the two lists, a
        // repeated key, lists of unequal length, a number as value, a 65-character id or an empty
        // slot name. An id that is not in the catalogue, hat_gone, is answered like one that is
        // merely not owned.
        foreach (var (args, key) in new[]
        {
            (Equip("set_0", ("ufo", "hat_cap")), "vanityUnknownSlot"),
            (Equip("set_0", ("hat", "hat_pirate")), "vanityNotOwned"),
            (Equip("set_0", ("hat", "hat_gone")), "vanityNotOwned"),
            (Equip("set_0", ("hat", "scarf")), "vanityWrongType"),
            (Equip("set_0", ("hat", "shirt_tee")), "vanityWrongType"),
            (Equip("set_0", ("body", "")), "vanitySlotCannotBeEmpty"),
            // One bad entry refuses the good ones with it.
            (Equip("set_0", ("hat", "hat_cap"), ("chest", "shirt_jacket")), "vanityNotOwned"),
            (Equip("set_7", ("hat", "hat_cap")), "vanitySetUnknown"),
            ("""{"vanities": {"hat": "hat_cap"}, "slot": "set_0"}""", "InvalidArgument"),
            ("""{"vanities": {"k": ["hat", "hat"], "v": ["hat_cap", ""]}, "slot": "set_0"}""", "InvalidArgument"),
            ("""{"vanities": {"k": ["hat"], "v": []}, "slot": "set_0"}""", "InvalidArgument"),
            ("""{"vanities": {"k": ["hat"], "v": [5]}, "slot": "set_0"}""", "InvalidArgument"),
            (Equip("set_0", ("hat", new string('h', 65))), "InvalidArgument"),
            (Equip("", ("hat", "hat_cap")), "InvalidArgument"),
        })
            await rig.RefusedAsync("VanityEquipVanities", args, key);
        // Still version 0, so the request that mixed a good entry with a bad one did not store the
        // good one.
        Assert.Equal(0u, rig.DataVersion);

        // A type with an empty chance may be left empty; the set's other types stay.
        var reply = await rig.OkAsync("VanityEquipVanities", Equip("set_0", ("hat", ""), ("hairs", "hair_bun")));
        var worn = Slot(reply["vanityUserData"]!, "sets");
        // The request named hat and hairs only. The emptied hat stays in the map as an empty
        // string, and the body keeps its starter value.
        Assert.Equal(("", "hair_bun", starter["body"]), (worn["hat"], worn["hairs"], worn["body"]));
        Assert.Equal(worn, Slot(reply["userData"]!["VANITY_UD"]!, "sets"));

        // The same request is sent before and after the grant, so the grant is what turns the
        // refusal into a success.
        await rig.RefusedAsync("VanityEquipVanities", Equip("set_0", ("hat", "hat_pirate")), "vanityNotOwned");
        var granted = await rig.OkAsync("DebugVanityGrant", """{"vanityId": "hat_pirate"}""");
        Assert.Contains("hat_pirate", granted["userData"]!["VANITY_UD"]!["ownedVanities"]!.AsArray().Select(v => v!.GetValue<string>()));
        // The grant tells an unknown id apart from an unowned one, which the equip call above does
        // not.
        await rig.RefusedAsync("DebugVanityGrant", """{"vanityId": "hat_gone"}""", "vanityUnknown");
        await rig.OkAsync("VanityEquipVanities", Equip("set_0", ("hat", "hat_pirate")));
        Assert.Equal("hat_pirate", Slot((await rig.UserDataAsync())["VANITY_UD"]!, "sets")["hat"]);

        // Another account sees the outfit on the card.
        var (other, _) = await rig.Backend.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var card = await EnvelopeAsync(other, "GetPlayerProfile", new JsonObject { ["playerID"] = rig.PlayFabId }.ToJsonString());
        // The envelope's data member is itself JSON text, hence the second parse.
        var cardNode = JsonNode.Parse(card.GetProperty("data").GetString()!)!;
        Assert.Equal(("hat_pirate", "hair_bun"), (CardSlot(cardNode, "v_u")["hat"], CardSlot(cardNode, "v_u")["hairs"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_body_size_is_a_number_from_0_to_1_and_stored_it_reads_back_in_the_push_and_on_the_card(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // The bounds and the format are both tested. "NaN" matters because it compares false with
        // both 0 and 1, so a check written as "below 0 or above 1" would let it through. "0,5"
        // shows that a decimal comma is not read as a point, and "height" that an unknown
        // parameter name is refused even with a good value.
        foreach (var (args, key) in new[]
        {
            (Parameters("set_0", ("bodySize", "1.5")), "profileParameterInvalid"),
            (Parameters("set_0", ("bodySize", "-0.1")), "profileParameterInvalid"),
            (Parameters("set_0", ("bodySize", "abc")), "profileParameterInvalid"),
            (Parameters("set_0", ("bodySize", "NaN")), "profileParameterInvalid"),
            (Parameters("set_0", ("bodySize", "0,5")), "profileParameterInvalid"),
            (Parameters("set_0", ("height", "0.5")), "profileParameterInvalid"),
            (Parameters("set_3", ("bodySize", "0.5")), "vanitySetUnknown"),
            ("""{"parameters": {"bodySize": "0.5"}, "slot": "set_0"}""", "InvalidArgument"),
        })
            await rig.RefusedAsync("ProfileCustomizationSetParameters", args, key);
        Assert.Equal(0u, rig.DataVersion);
        var reply = await rig.OkAsync("ProfileCustomizationSetParameters", Parameters("set_0", ("bodySize", "0.5")));
        Assert.Equal("0.5", Slot(reply["profileCustomizationUserData"]!, "profileParameters")["bodySize"]);
        Assert.Equal("0.5", Slot((await rig.UserDataAsync())["PROFILE_CUSTOMIZATION_UD"]!, "profileParameters")["bodySize"]);
        // Here the player reads their own card; the size travels under "p_u", apart from the
        // outfit's "v_u".
        Assert.Equal("0.5", CardSlot(await rig.OkAsync("GetPlayerProfile", new JsonObject { ["playerID"] = rig.PlayFabId }.ToJsonString()), "p_u")["bodySize"]);
    }

    [Fact]
    public async Task Seen_marks_take_owned_cosmetics_once_and_a_second_mark_writes_nothing()
    {
        await using var rig = await StartAsync(onPostgres: false);
        await rig.OkAsync("DebugVanityGrant", """{"vanityId": "scarf"}""");
        await rig.OkAsync("VanityMarkSeen", """{"vanityIds": ["scarf", "hat_cap", "hat_top", "nothing", "scarf"]}""");
        // Five ids go in and two come out: the repeated scarf counts once, and hat_top and the
        // unknown "nothing" are dropped without refusing the call. The order is that of the
        // request. hat_cap needed no grant, unlike scarf.
        Assert.Equal(["scarf", "hat_cap"], (await rig.UserDataAsync())["VANITY_UD"]!["seenVanities"]!.AsArray().Select(v => v!.GetValue<string>()));
        var version = rig.DataVersion;
        await rig.OkAsync("VanityMarkSeen", """{"vanityIds": ["scarf"]}""");
        // An unchanged version shows that the repeated mark was not written again, since a write
        // would have raised it.
        Assert.Equal(version, rig.DataVersion);
        // The 65 entries are one and the same owned id, so the limit applies to the list as sent
        // and not to the distinct ids in it.
        await rig.RefusedAsync("VanityMarkSeen", new JsonObject { ["vanityIds"] = new JsonArray(Enumerable.Range(0, 65).Select(_ => (JsonNode)"scarf").ToArray()) }.ToJsonString(), "InvalidArgument");
        await rig.RefusedAsync("VanityMarkSeen", """{"vanityIds": [3]}""", "InvalidArgument");
    }
}
