/*
 * Builds sample reward lists and plays them in the chest and reward windows, making no claim call
 * of its own. Sample fills the reward records, the small builders around it supply single rewards,
 * and the list builders combine them for the menu options. Item ids are read from the inventory
 * service on each call, so the lists follow the current catalogue. A chest missing from the
 * configuration is logged and passed on as null, so the rewards are still shown.
 */
using System.Collections;
using System.ComponentModel;
using Chests.UI.Windows;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Windows;
using Vendors.DebugPanel;
using Veltrane;

namespace Game.Debug;

/// <summary>
/// "Open Chest Window", "Victory chest" and "Seasons": the chest window and the rewards animation with sample
/// rewards, shown only (nothing is granted). The samples take this game's chests and the item catalogue's items,
/// falling back to fixed ids where the catalogue has none.
/// </summary>
public sealed partial class DebugOptions
{
    public const string TutorialChestId = "Support";
    public const string SeasonChestId = "Gold";
    /// <summary>
    /// Used both to pick the type from the catalogue and to ask for the player's owned items, so it
    /// has to match the type id in the inventory configuration exactly.
    /// </summary>
    public const string BallType = "default_ball";

    /// <summary>
    /// The three numbers are the count, the total before and the total after: 10 added to 10 gives
    /// 20.
    /// </summary>
    public static RewardData SoftCurrencyRewardData() => Sample("Currency", "SC", 10, 10, 20);

    public static RewardData HardCurrencyRewardData() => Sample("Currency", "HC", 10, 10, 20);

    public static RewardData CommonItem() => Sample("Item", FirstOfRarity("common", "Item_Common_Arena_0"), 10, 10, 20);

    /// <summary>
    /// Differs from the other item samples: one copy on a total of 0 gives 1, which shows the case
    /// of an item the player did not have yet.
    /// </summary>
    public static RewardData RareItem() => Sample("Item", FirstOfRarity("rare", "Item_Rare"), 1, 0, 1);

    public static RewardData EpicItem() => Sample("Item", FirstOfRarity("epic", "Item_Epic"), 10, 10, 20);

    public static RewardData LegendaryItem() => Sample("Item", FirstOfRarity("legendary", "Item_Legendary"), 10, 10, 20);

    /// <summary>Soft, hard, common, epic, rare, legendary: epic before rare.</summary>
    public static List<RewardData> AllRewards() =>
        [SoftCurrencyRewardData(), HardCurrencyRewardData(), CommonItem(), EpicItem(), RareItem(), LegendaryItem()];

    /// <summary>
    /// The totals are stored as given and not computed from the count, so the caller has to pass
    /// matching numbers, as in 100 before, 5500 added, 5600 after. The source stays null unless a
    /// reward belongs to a named chest such as "Magical".
    /// </summary>
    private static RewardData Sample(string type, string name, int count, long before, long after, string? source = null) =>
        new() { rewardType = type, name = name, count = count, countBeforeAdd = before, countAfterAdd = after, source = source };

    /// <summary>
    /// Searches the items of all types in configuration order and takes the first whose rarity text
    /// matches exactly, including letter case. A missing service, configuration or match yields the
    /// fallback id.
    /// </summary>
    private static string FirstOfRarity(string rarity, string fallback) =>
        Core.GetService<IInventoryService>()?.InventoryConfig?.typeItems.SelectMany(t => t.items).FirstOrDefault(i => i.rarity == rarity)?.itemId ?? fallback;

    /// <summary>The catalogue's balls that are no starters, in its order.</summary>
    private static List<string> Balls() =>
        Core.GetService<IInventoryService>()?.InventoryConfig?.typeItems.Where(t => t.type == BallType).SelectMany(t => t.items)
            .Where(i => i.upgradeType != "starter").Select(i => i.itemId).ToList() ?? [];

    /// <summary>The multi-chest list: eight entries, the four balls the catalogue's first four that are no starters.</summary>
    public static List<RewardData> MultiChestRewards()
    {
        // Read once, so that the four picks index the same list. With only two balls in it,
        // Ball(0) and Ball(1) come from the catalogue while Ball(2) and Ball(3) fall back to
        // "Juicy_Ball" and "Koi_Ball".
        var balls = Balls();
        string Ball(int i, string fallback) => i < balls.Count ? balls[i] : fallback;
        return
        [
            Sample("Currency", "HC", 5500, 100, 5600),
            Sample("Currency", "SC", 35000, 100, 36000),
            Sample("Currency", "SC", 1050, 10, 15, "Magical"),
            Sample("Item", Ball(0, "Emoji_Ball"), 5, 10, 15, "Magical"),
            Sample("Item", Ball(1, "Lucky_Ball"), 5, 10, 15, "Magical"),
            Sample("Currency", "SC", 500, 10, 15, "Bronze"),
            Sample("Item", Ball(2, "Juicy_Ball"), 2, 10, 15, "Bronze"),
            Sample("Item", Ball(3, "Koi_Ball"), 2, 10, 15, "Bronze"),
        ];
    }

    /// <summary>The fake offer's list: three currencies, then the first two owned balls that are no starters.</summary>
    public static List<RewardData> FakeOfferRewards()
    {
        var list = new List<RewardData>
        {
            Sample("Currency", "HC", 5500, 0, 0), Sample("Currency", "SC", 35000, 0, 0), Sample("Currency", "SC", 1037, 0, 0, "Magical"),
        };
        // An owned item without a catalogue entry or an upgrade type is passed over, whereas Balls
        // accepts a null upgrade type. There is no fallback id here: without the service the list
        // has three entries, with one fitting ball four, and with two or more it stops at five.
        if (Core.GetService<IInventoryService>() is { } inventory)
            foreach (var owned in inventory.GetOwnedItemDataByType(BallType).Where(o => inventory.GetItemData(o.itemId)?.upgradeType is { } type && type != "starter").Take(2))
                list.Add(Sample("Item", owned.itemId, 36, 0, 0));
        return list;
    }

    /// <summary>
    /// Logs a missing chest but does not stop the caller, which hands the null on to the window.
    /// </summary>
    private static ChestData? Chest(string chestId)
    {
        var chest = Core.GetService<IChestsService>()?.GetChestData(chestId, 1);
        if (chest is null)
            Info($"{Tag} No chest '{chestId}' in the chests configuration.");
        return chest;
    }

    [Category("Open Chest Window")]
    [DisplayName("Collect Mulit Chest")]
    [Sort(999)]
    public void CollectMultiChest() => ShowRewards(MultiChestRewards());

    [Category("Open Chest Window")]
    [DisplayName("Collect soft currency")]
    [Sort(999)]
    public void CollectSoftCurrency() => Core.UI?.GetOrLoadWindow<OpenChestWindow>()?.Show([SoftCurrencyRewardData()], null);

    [Category("Open Chest Window")]
    [DisplayName("Collect hard currency")]
    [Sort(999)]
    public void CollectHardCurrency() => Core.UI?.GetOrLoadWindow<OpenChestWindow>()?.Show([HardCurrencyRewardData()], null);

    [Category("Open Chest Window")]
    [DisplayName("Collect All")]
    [Sort(999)]
    public void CollectAllRewardTypes() => Core.UI?.GetOrLoadWindow<OpenChestWindow>()?.Show(AllRewards(), null);

    [Category("Open Chest Window")]
    [DisplayName("Collect all components")]
    [Sort(999)]
    public void CollectAllComponentsTypes() => Core.UI?.GetOrLoadWindow<OpenChestWindow>()?.Show([CommonItem(), RareItem(), EpicItem(), LegendaryItem()], null);

    /// <summary>
    /// Chest and rewards go to the window in a single call, so there is no loading phase;
    /// CollectCurrenciesInChest covers that case.
    /// </summary>
    [Category("Open Chest Window")]
    [DisplayName("Collect in chest instant")]
    [Sort(999)]
    public void CollectCurrenciesInChestInstant() => Core.UI?.GetOrLoadWindow<OpenChestWindow>()?.Show(Chest(TutorialChestId), AllRewards());

    /// <summary>The chest window loading, then the samples one second later.</summary>
    [Category("Open Chest Window")]
    [DisplayName("Collect in chest with wait")]
    [Sort(999)]
    public void CollectCurrenciesInChest()
    {
        if (Core.UI?.GetOrLoadWindow<OpenChestWindow>() is not { } window)
            return;
        // Loading has to be shown before the routine starts, because the routine later fills this
        // same window instance with the rewards.
        window.ShowLoading(Chest(TutorialChestId));
        Core.Host?.StartRoutine(RewardsAfterASecond(window));
    }

    private static IEnumerator RewardsAfterASecond(OpenChestWindow window)
    {
        // Suspends the routine for one second without blocking the game, so the loading state
        // stays visible until SetRewards replaces it.
        yield return new Runtime.Routines.WaitForSeconds(1f);
        window.SetRewards(AllRewards(), null);
    }

    [Category("Victory chest")]
    public void ShowVictoryChest()
    {
        // One pattern covers a missing service, missing user data, and a null or empty chest id;
        // the window opens only with a non-empty id.
        if (Core.GetService<IChestsService>()?.ChestsUserData?.currentAdChest is not { Length: > 0 } chest)
        {
            Info("No matches reported, no victory chest selected");
            return;
        }
        // Both callbacks only write a log line, so neither choice in the window claims the chest
        // from here.
        Core.UI?.GetOrLoadWindow<VictoryChestWindow>()?.Show(chest, "DPCTest", () => Info("Rejected"), () => Info("Claimed"));
    }

    [Category("Seasons")]
    public void FakeOpenSeasonChest()
    {
        var chest = UI.Chests.ChestsUtils.GetChestData(SeasonChestId);
        if (chest is null)
            Info($"{Tag} No chest '{SeasonChestId}' in the chests configuration.");
        // The chest is passed as a reward record of type "Chest" that carries only its id. When
        // the lookup found none, null is passed and the two currencies are shown without it.
        ShowRewards([Sample("Currency", "SC", 100, 0, 0), Sample("Currency", "HC", 100, 0, 0)], chest is null ? null : new RewardData { rewardType = "Chest", name = chest.chestId });
    }

    [Category("_Special Offers")]
    [DisplayName("FakeSpecialOfferNewAnimation")]
    public void FakeSpecialOfferNewAnimation() => ShowRewards(FakeOfferRewards());
}
