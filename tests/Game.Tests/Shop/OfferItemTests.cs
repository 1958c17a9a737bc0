/*
 * Checks how an offer's reward is drawn, on an OfferItem assembled by hand rather than loaded from
 * a screen. Make builds the item with its two halves and hands over the parts, a test then calls
 * SetItem, and the outcome is read from the active flags, texts and sprites of those parts. The
 * last test skips the drawing and asks OfferItemOther directly how it turns a reward's name into a
 * component. Each test gets its own rig, which must exist before Make runs and is disposed
 * afterwards.
 */
using Game.Tests.Menu;
using Game.Tests.Rewards.Chests;
using Game.Tests.Services;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using UI.Windows;

namespace Game.Tests.Shop;

/// <summary>An offer's reward drawn by <see cref="OfferItem"/>: which half shows it, its amount and its caption.</summary>
[Collection("Engine")]
public sealed class OfferItemTests : IDisposable
{
    private readonly MenuRig rig = new(services: [typeof(ComponentsServiceTests.FakeInventory), typeof(ComponentsService), typeof(OpenChestWindowTests.FakeChests)]);

    public void Dispose() => rig.Dispose();

    private static (OfferItem Item, OfferItemOther Other, OfferItemChest Chest) Make()
    {
        // Creates a UI object under the given parent and returns the component added to it, so the
        // caller can store it straight in a field of the half.
        static T Part<T>(string name, Transform parent) where T : Component, new()
        {
            var o = GameObject.CreateUI(name);
            o.Transform.SetParent(parent, false);
            return o.AddComponent<T>();
        }
        var item = GameObject.CreateUI("Offer").AddComponent<OfferItem>();
        var other = Part<OfferItemOther>("Other", item.Transform);
        other.itemCountLabel = Part<Label>("Count", other.Transform);
        other.rarityFrameImage = Part<Image>("Frame", other.Transform);
        other.softCurrencyIconImage = Part<Image>("Coins", other.Transform);
        // This field holds a plain object, not a component, so it is made without Part. The icon
        // is parented to it and therefore disappears from view along with it.
        other.componentInside = GameObject.CreateUI("Inside");
        other.componentInside.Transform.SetParent(other.Transform, false);
        other.componentIconImage = Part<Image>("Icon", other.componentInside.Transform);
        var chest = Part<OfferItemChest>("Chest", item.Transform);
        chest.chestImage = Part<Image>("ChestIcon", chest.Transform);
        (item.otherItem, item.chestItem) = (other, chest);
        return (item, other, chest);
    }

    /// <summary>
    /// Equal bounds collapse to one number and different ones give a range, so 3 and 5 read "3-5",
    /// while 20000 twice is shortened to "20K". Among the items, a bare "legendary" goes without
    /// the frame that a bare "rare" gets, and only the name with a type and a tag opens the inner
    /// component.
    /// </summary>
    public static TheoryData<string, string, int, int, string, bool, bool> Rows() => new()
    {
        // type, name, min, max → amount, frame shown, component inside shown
        { "Currency", "SC", 3, 5, "3-5", false, false },
        { "Currency", "HC", 20000, 20000, "20K", false, false },
        { "Item", "legendary", 2, 2, "2", false, false },
        { "Item", "rare", 2, 2, "2", true, false },
        { "Item", "rare;bat;grip", 1, 1, "1", true, true },
        // a "-" in the name: never looked up, the generic card of the first part's rarity
        { "Item", "epic-2", 1, 1, "1", true, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_reward_shows_its_amount_in_the_other_half_with_its_frame_and_caption(string type, string name, int min, int max, string amount, bool frame, bool inside)
    {
        var (item, other, chest) = Make();
        item.SetItem(type, name, min, max);
        Assert.True(other.GameObject.ActiveSelf);
        Assert.False(chest.GameObject.ActiveSelf);
        // Only the beginning of the text is pinned, so whatever follows the amount may change
        // freely.
        Assert.StartsWith(amount, other.CountText, StringComparison.Ordinal);
        // ActiveSelf is the object's own flag, so the result does not depend on whether a parent
        // is hidden.
        Assert.Equal((frame, inside), (other.rarityFrameImage!.GameObject.ActiveSelf, other.componentInside!.ActiveSelf));
        if (name == "rare;bat;grip")
            Assert.Null(other.componentIconImage!.Sprite);
        if (type == "Currency")
            Assert.Equal(name == "SC" ? "coins" : "gems", other.NameKey);
    }

    [Fact]
    public void A_chest_shows_the_chest_half_an_unknown_one_keeps_its_picture_and_another_type_hides_the_item()
    {
        var (item, other, chest) = Make();
        item.SetItem(new RewardData("Chest", "Gold-2", 1), false);
        Assert.Equal((false, true), (other.GameObject.ActiveSelf, chest.GameObject.ActiveSelf));
        // Kept to compare by reference: the unknown "Ghost" chest must leave this very sprite in
        // place, which is why the known chest has to be shown first.
        var picture = chest.chestImage!.Sprite;
        item.SetItem("Chest", "Ghost", 1, 1);
        Assert.True(chest.GameObject.ActiveSelf);
        Assert.Same(picture, chest.chestImage.Sprite);
        // A type that belongs to neither half switches off the whole item, not just its halves.
        item.SetItem("Token", "BattlePass", 1, 1);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_description_of_rarity_type_and_tag_makes_a_random_component_named_after_its_type_or_first_tag()
    {
        // Parts are recognised by what they are, not by position: "rare;bat;grip" and "grip;epic"
        // both find their rarity. The type wins the name when present, otherwise the tag does, and
        // without a rarity, as in "bat;grip", the result is null.
        Assert.Equal(("bat", "rare", "random_bat_icon"), Of(OfferItemOther.FindOrDescribe("rare;bat;grip", setNameKey: false)));
        Assert.Equal(("grip", "epic", "random_grip_icon"), Of(OfferItemOther.FindOrDescribe("grip;epic", setNameKey: true)));
        Assert.Null(OfferItemOther.FindOrDescribe("bat;grip", setNameKey: false));
        // Reduces a component to the three compared values, as a tuple that compares by value;
        // null passes through.
        static (string, string, string)? Of(Configs.ComponentData? c) => c is null ? null : (c.ItemId, c.Rarity, c.Icon);
    }
}
