/*
 * Covers the reading of a player's custom data, the replacement of worn items that cannot be
 * shown, and the random profile parameters. Custom data is a map from short keys to JSON texts,
 * and the three Deserialize methods each take one key from it. The replacement test relies on two
 * services declared at the end: DownloadedSets says which sets are present, and Vanities supplies
 * a fixed catalogue of items and starters.
 */
using Game.Tests.Support;
using Project.Services;
using Tarvik.Addressables;
using Tarvik.Backend;
using Tarvik.Backend.Vanity;
using Veltrane;
using Veltrane.Engine;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static Core.
/// </summary>
[Collection("Engine")]
public sealed class ServerCustomDataUtilsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own rig, and Dispose releases
    /// it before the next.
    /// </summary>
    private readonly FacadeRig rig = new("", [typeof(ICallbackHostService), typeof(DownloadedSets), typeof(Vanities)]);

    public void Dispose() => rig.Dispose();

    private static SerializedDictionary<string, string> Map(params (string Key, string Value)[] entries)
    {
        var map = new SerializedDictionary<string, string>();
        foreach (var (key, value) in entries)
            map.Add(key, value);
        return map;
    }

    [Fact]
    public void Custom_data_reads_the_worn_items_the_parameters_and_the_inventory()
    {
        // Worn items and parameters are parallel lists, where k[0] belongs to v[0], so "hat" maps
        // to "hat_7". The inventory is an ordinary object.
        var customData = Map(
            ("v_u", """{"k": ["hat", "shoes"], "v": ["hat_7", "shoes_2"]}"""),
            ("p_u", """{"k": ["bodySize"], "v": ["0.25"]}"""),
            ("i_u", """{"equippedSet": "default_1", "equippedSets": {"default_1": ["bat_rare"]}, "ownedItems": [{"itemId": "bat_rare", "amount": 1, "level": 2}]}"""));
        Assert.Equal([("hat", "hat_7"), ("shoes", "shoes_2")], ServerCustomDataUtils.DeserializeVanitiesUserData(customData).Select(p => (p.Key, p.Value)));
        Assert.Equal("0.25", ServerCustomDataUtils.DeserializeParametersUserData(customData)["bodySize"]);
        var inventory = ServerCustomDataUtils.DeserializeInventoryUserData(customData)!;
        Assert.Equal(("default_1", "bat_rare", 2), (inventory.equippedSet, inventory.equippedSets["default_1"][0], inventory.ownedItems[0].level));
    }

    /// <summary>
    /// No map, no keys, empty texts, then unreadable ones: JSON cut off, a key listed twice, and
    /// plain text. The doubled "a" empties the whole map; neither "1" nor "2" wins.
    /// </summary>
    public static TheoryData<SerializedDictionary<string, string>?> Empty => new()
    {
        null,
        Map(),
        Map(("v_u", ""), ("p_u", ""), ("i_u", "")),
        Map(("v_u", "{\"k\": [\"hat\""), ("p_u", """{"k": ["a", "a"], "v": ["1", "2"]}"""), ("i_u", "not json")),
    };

    [Theory]
    [MemberData(nameof(Empty))]
    public void Missing_empty_or_unreadable_custom_data_gives_empty_maps_and_no_inventory(SerializedDictionary<string, string>? customData)
    {
        // The two maps come back empty and never null here, while a missing inventory is null, so
        // callers need a null check only for that one.
        Assert.Equal(0, ServerCustomDataUtils.DeserializeVanitiesUserData(customData).Count);
        Assert.Equal(0, ServerCustomDataUtils.DeserializeParametersUserData(customData).Count);
        Assert.Null(ServerCustomDataUtils.DeserializeInventoryUserData(customData));
    }

    [Fact]
    public void Worn_items_that_cannot_be_shown_become_random_starters_of_their_slot()
    {
        Core.GetService<DownloadedSets>()!.Mark("set_downloaded");
        // One case per slot: a set that is present, a missing set with two starters, a missing set
        // with no starter, an empty slot, a worn starter without a set, and an id the catalogue
        // lacks.
        var worn = Map(("hat", "hat_downloaded"), ("shoes", "shoes_missing"), ("glove", "glove_missing"), ("head", ""), ("hair", "hair_starter"), ("eyes", "unknown_eyes"));
        var seen = new HashSet<string>();
        // Repeated because the starter is drawn at random: with an even draw, 100 rounds
        // practically cannot miss one of the two shoes.
        for (var i = 0; i < 100; i++)
        {
            var shown = ServerCustomDataUtils.ReplaceNotDownloadedVanitiesToRandom(worn);
            Assert.Equal(["hat", "shoes", "glove", "head", "hair", "eyes"], shown.Select(p => p.Key));
            Assert.Equal("hat_downloaded", shown["hat"]);
            // With no starter to fall back on, the slot stays in the map with an empty id, so the
            // key order checked above holds.
            Assert.Equal("", shown["glove"]);
            Assert.Equal("", shown["head"]);
            Assert.Equal("hair_starter", shown["hair"]);
            Assert.Equal("eyes_starter", shown["eyes"]);
            seen.Add(shown["shoes"]);
        }
        Assert.Equal(["shoes_starter_a", "shoes_starter_b"], seen.Order());
        // The replacement builds a new map; the worn one passed in keeps its entries.
        Assert.Equal("shoes_missing", worn["shoes"]);
    }

    [Fact]
    public void Random_profile_parameters_hold_a_body_size_from_zero_to_one()
    {
        // The size travels as text with a decimal point, so it is parsed independently of the
        // machine's culture.
        var sizes = Enumerable.Range(0, 200).Select(_ => float.Parse(ServerCustomDataUtils.GetRandomProfileParameters(3)["bodySize"], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(sizes, s => Assert.InRange(s, 0f, 1f));
        // Rules out a constant or a coarse handful of steps, which the range check alone would
        // accept.
        Assert.True(sizes.Distinct().Count() > 100);
    }

    /// <summary>
    /// Exposes the inherited cache update, so a test can declare a set downloaded without loading
    /// anything.
    /// </summary>
    public sealed class DownloadedSets : AddressablesService
    {
        public void Mark(string key) => UpdateCachedState(key, true);
    }

    public sealed class Vanities : CoreService, IVanityService
    {
        private static readonly List<VanityData> All =
        [
            new() { itemId = "hat_downloaded", setId = "set_downloaded" },
            new() { itemId = "shoes_missing", setId = "set_missing" },
            new() { itemId = "shoes_starter_a", starter = true },
            new() { itemId = "shoes_starter_b", starter = true },
            new() { itemId = "glove_missing", setId = "set_missing" },
            new() { itemId = "hair_starter", starter = true },
            new() { itemId = "eyes_starter", starter = true },
        ];

        /// <summary>
        /// Gives null for an id outside the list, which is how "unknown_eyes" comes to be replaced.
        /// </summary>
        public VanityData? GetVanityData(string itemId) => All.FirstOrDefault(v => v.itemId == itemId);

        /// <summary>
        /// The underscore ends the slot name, so a slot cannot match a longer one that begins the
        /// same. "shoes" yields shoes_missing too, so the caller has to pick out the starters
        /// itself.
        /// </summary>
        public List<VanityData> GetVanities(string slot) => All.Where(v => v.itemId.StartsWith(slot + "_", StringComparison.Ordinal)).ToList();

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }
}
