/*
 * Checks calculations behind the offer cards, the offer buttons, the recharge panel and the lucky
 * wheel by passing plain values to static methods and comparing the results. No engine or service
 * is started, and each test builds its own input, so the tests share no state. Expected values are
 * written out in the rows, with the wheel's angles also checked against each other.
 */
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using UI.Windows;

namespace Game.Tests.Shop;

/// <summary>The rules of the offer cards, the home page's offer buttons and the wheel that need no screen.</summary>
[ParallelSafe]
public sealed class OfferAndWheelRulesTests
{
    /// <summary>
    /// The two HC entries fold into one of 150, which keeps the place of the first.
    /// </summary>
    [Fact]
    public void Duplicate_contents_fold_on_copies_and_the_offer_definition_keeps_its_list()
    {
        var rewards = new List<RewardData> { new("Currency", "HC", 100), new("Item", "rare", 2), new("Currency", "HC", 50) };
        var content = SpecialOfferContent.Sort(rewards, _ => false);
        Assert.Equal(["Currency HC 150", "Item rare 2"], content.Folded.Select(r => $"{r.rewardType} {r.name} {r.count}"));
        // The card goes to the grid (one row) and the gems beside it; the shared definition is untouched for the next card.
        Assert.Equal(["rare"], content.Cards.Select(r => r.name));
        Assert.Equal(["HC"], content.WithoutCards().Select(r => r.name));
        Assert.Equal([100, 2, 50], rewards.Select(r => r.count));
        Assert.Equal(3, rewards.Count);
        // Sorting the same list again must still give 150. Had the first sort added the 50 into
        // the list's own entry, this one would give 200.
        Assert.Equal(150, SpecialOfferContent.Sort(rewards, _ => false).Folded[0].count);
    }

    /// <summary>
    /// Items, sets and characters are cards and call for the grid; without any, the row is used.
    /// The first row drops the vanity and the emote, and the second drops a chest whose name is not
    /// known. Beside the grid, entries keep their order in the list.
    /// </summary>
    [Theory]
    // rewards (type:name), known chests → the row's items without cards, or the entries beside the grid
    [InlineData("Currency:SC Chest:Gold Vanity:hat_1 Emote:wave", "Gold", "row SC,Gold")]
    [InlineData("Currency:SC Chest:Mystery", "", "row SC")]
    [InlineData("Item:epic Set:s1 Character:c1", "", "grid epic,s1,c1 beside -")]
    [InlineData("Chest:Gold Item:rare Currency:HC", "Gold", "grid rare beside Gold,HC")]
    public void Contents_go_to_the_layout_their_kinds_call_for(string rewards, string chests, string expected)
    {
        var list = rewards.Split(' ').Select(r => r.Split(':')).Select(p => new RewardData(p[0], p[1], 1)).ToList();
        var content = SpecialOfferContent.Sort(list, name => chests.Split(',').Contains(name));
        // Flattens either layout into one text, with a dash for a grid that has nothing beside it.
        var shown = content.Cards.Count == 0
            ? "row " + string.Join(",", content.RowItems().Select(r => r.name))
            : "grid " + string.Join(",", content.Cards.Select(r => r.name)) + " beside " + (content.WithoutCards() is { Count: > 0 } rest ? string.Join(",", rest.Select(r => r.name)) : "-");
        Assert.Equal(expected, shown);
    }

    private static SpecialOffersUserOfferData Offer(string id, int priority, int multiplier) =>
        new() { OfferId = id, OfferData = new SpecialOfferData { OfferId = id, Priority = priority, ValueMultiplier = multiplier } };

    /// <summary>
    /// Priority decides first, so 5 beats 3 despite a multiplier of 1 against 9. At equal priority
    /// 6 beats 3, and on a full tie the first argument wins.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 3, 9, "a")]
    [InlineData(3, 9, 5, 1, "b")]
    [InlineData(2, 3, 2, 6, "b")]
    [InlineData(2, 6, 2, 3, "a")]
    [InlineData(2, 3, 2, 3, "a")]
    public void The_better_offer_has_the_higher_priority_then_the_higher_multiplier_then_comes_first(int pa, int ma, int pb, int mb, string winner)
    {
        var a = Offer("a", pa, ma);
        var b = Offer("b", pb, mb);
        Assert.Equal(winner, SpecialOfferButtonsController.PickBetterOffer(a, b).OfferId);
        // With no best offer yet, the other one is returned as it is, so a search can start from
        // null.
        Assert.Same(b, SpecialOfferButtonsController.PickBetterOffer(null, b));
    }

    /// <summary>
    /// The turn is 2160 degrees plus the signed distance between the sectors. With eight sectors of
    /// 45 degrees, going from 2 to 5 adds 135 and gives 2295; going from 5 to 2 takes 135 away and
    /// gives 2025.
    /// </summary>
    [Theory]
    // sectors, from, to → the turn
    [InlineData(8, 2, 5, 2295f)]
    [InlineData(8, 5, 5, 2160f)]
    [InlineData(8, 5, 2, 2025f)]
    [InlineData(12, 0, 11, 2490f)]
    public void A_spin_turns_to_the_server_s_sector_plus_six_full_turns(int sectors, int from, int to, float turn)
    {
        Assert.Equal(turn, LuckyWheelSpin.Angle(sectors, from, to), 3);
        // The wheel's sector 'from' sits under the pointer at 360/n x from; the turn brings 'to' there.
        Assert.Equal(0f, (360f / sectors * from + turn - 360f / sectors * to) % 360f, 3);
        // The highlight, turning back by six turns and the spin, ends over the won sector.
        Assert.Equal(-360f / sectors * to, LuckyWheelSpin.HighlightStart(sectors, from) - (LuckyWheelSpin.FullTurns + turn), 3);
    }

    /// <summary>
    /// The step divides by the gaps between lights, one fewer than the lights: 11 for twelve, 1 for
    /// two. One light has no gap, so the result is null instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(12, 3.3333333f / 11 / 3)]
    [InlineData(2, 3.3333333f / 3)]
    [InlineData(1, null)]
    [InlineData(0, null)]
    public void The_light_run_s_step_needs_two_lights(int lights, float? step)
    {
        var actual = LuckyWheelSpin.LightStep(lights);
        Assert.Equal(step.HasValue, actual.HasValue);
        if (step is { } expected)
            Assert.Equal(expected, actual!.Value, 6);
    }

    /// <summary>
    /// Amounts between two packs go up to the larger one: 10 HC gives gems_0 but 15 already gives
    /// gems_1, and 9000 SC shares coins_5 with 50000.
    /// </summary>
    [Theory]
    [InlineData("HC", 100, "gems_4")]
    [InlineData("HC", 15, "gems_1")]
    [InlineData("HC", 10, "gems_0")]
    [InlineData("SC", 50000, "coins_5")]
    [InlineData("SC", 9000, "coins_5")]
    [InlineData("SC", 500, "coins_0")]
    public void A_currency_sector_takes_the_first_pack_picture_at_least_its_amount(string currency, int count, string sprite) =>
        Assert.Equal(sprite, LuckyWheelSpin.CurrencySprite(currency, count));

    /// <summary>
    /// Tokens replace the free spins and are not added to them: 2 tokens, 3 free and 1 premium give
    /// 3, while no tokens give 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1, 3)]
    [InlineData(0, 3, 1, 4)]
    [InlineData(0, 0, 0, 0)]
    public void The_spin_count_is_the_tokens_or_else_the_free_spins_plus_the_premium_tokens(int tokens, int free, int premium, int count) =>
        Assert.Equal(count, LuckyWheelVideoAvailability.SpinCount(tokens, free, premium));

    /// <summary>
    /// The amount left goes negative when more gems were collected than the level needs, for
    /// example 300 needed and 380 collected; the text then stops at 0.
    /// </summary>
    [Theory]
    [InlineData(120, "<color=#FFCB00>120</color>")]
    [InlineData(0, "<color=#FFCB00>0</color>")]
    [InlineData(-80, "<color=#FFCB00>0</color>")]
    public void The_gems_left_never_show_below_zero(int left, string text) => Assert.Equal(text, UpsellingOfferPanel.GemsLeftText(left));
}
