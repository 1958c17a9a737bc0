using Chests.UI.Windows;
using Game.Tests.Menu;
using GameShopOffer;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using UI.Chests;

namespace Game.Tests.Rewards.Chests;

/// <summary>
/// A chest looked up by its id, what its contents panel says of it, and the order of an offer's contents.
/// </summary>
[Collection("Engine")]
public sealed class ChestLookupTests
{
    public static TheoryData<string, string?, int> Ids() => new()
    {
        // id → chest id looked up, level (the player's arena is level 1 here)
        { "Gold", "Gold", 1 },
        { "Gold-3", "Gold", 3 },
        // a second part that is no number, or three parts: the whole id at the player's level, which names no chest
        { "Gold-x", null, 0 },
        { "Gold-1-2", null, 0 },
        { "Ghost", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void An_id_names_a_level_after_its_dash_or_the_players_arena(string id, string? chestId, int level)
    {
        using var rig = new MenuRig(services: [typeof(OpenChestWindowTests.FakeChests)]);
        var chest = ChestsUtils.GetChestData(id);
        Assert.Equal((chestId, level), (chest?.chestId, chest?.level ?? 0));
        Assert.Equal(chest?.chestId, ChestsUtils.GetChestData(new RewardData("Chest", id, 1))?.chestId);
        Assert.Null(ChestsUtils.GetChestData(new RewardData("Item", id, 1)));
    }

    private static ChestDataWithRarityDraws Chest(int min, int max, int cards, params (string Rarity, float Probability)[] draws) => new()
    {
        chestId = "Gold", level = 1, minSoftCurrency = min, maxSoftCurrency = max, cardsCount = cards,
        possibleDraws = draws.Select(d => new ChestRarityDrawData { rarity = d.Rarity, probability = d.Probability, batches = 1 }).ToList(),
    };

    public static TheoryData<ChestDataWithRarityDraws?, float, bool, ChestContents> Contents() => new()
    {
        // chest, league cards bonus, legendary items exist → the lines
        { Chest(100, 250, 10, ("rare", 1.5f)), 0.25f, true, new("100-250", "12-13", "1", "", "") },
        { Chest(1500, 1500, 10, ("rare", 2f), ("epic", 1f)), 0.2f, true, new("1,500", "12", "2", "1", "") },
        { Chest(10, 20, 4, ("epic", 0.5f), ("legendary", 1f)), 0f, false, new("10-20", "4", "", "", "") },
        { Chest(10, 20, 4, ("legendary", 1f)), 0f, true, new("10-20", "4", "", "", "1") },
        // no rarity draws and no cards: the coins line only
        { Chest(5, 5, 0), 0f, true, new("5", "", "", "", "") },
        { null, 0f, true, new("", "", "", "", "") },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_contents_panel_counts_the_cards_with_the_bonus_and_the_guaranteed_ones_by_rarity(ChestDataWithRarityDraws? chest, float bonus, bool legendaries, ChestContents expected) =>
        Assert.Equal(expected, ChestInfo.Describe(chest, bonus, legendaries));

    [Fact]
    public void Offer_contents_sort_gems_then_coins_then_the_rest_then_outfits_then_component_sets()
    {
        GameShopOfferContent Content(ContentType type, string name) => new() { Type = type, Name = name, Amount = 1 };
        var contents = new List<GameShopOfferContent>
        {
            Content(ContentType.Currency, "SC"), Content(ContentType.Chest, "Gold"), Content(ContentType.Currency, "HC"),
            Content(ContentType.ComponentSet, "set"), Content(ContentType.Outfit, "hat"),
        };
        contents.Sort();
        Assert.Equal(["1_HC", "1_SC", "Gold", "hat", "ComponentSet_set_1"], contents.Select(c => c.ToString()));
        // Two of the same currency are equal, both ways.
        var (a, b) = (Content(ContentType.Currency, "SC"), Content(ContentType.Currency, "SC"));
        Assert.Equal((0, 0), (a.CompareTo(b), b.CompareTo(a)));
        var many = Enumerable.Range(0, 40).Select(i => Content(i % 3 == 0 ? ContentType.Currency : ContentType.Chest, "SC")).ToList();
        many.Sort();
        Assert.Equal(14, many.TakeWhile(c => c.Type == ContentType.Currency).Count());
    }
}
