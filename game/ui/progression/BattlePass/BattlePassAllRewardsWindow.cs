/*
 * Shows what the season's premium track holds in total. RefreshSeasonRewards reads the season from
 * the battle-pass service, GroupRewards folds the rewards into one entry per group, and the view's
 * SetRewards writes those entries into a fixed list of panels. A season change while the window is
 * hidden only sets needRefresh, which the next OnWillShow acts on.
 */
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>
/// Holds a preset list of panels and fills them by index; it creates none, so groups beyond the
/// panel count are not shown.
/// </summary>
[Serializable]
public class BattlePassAllRewardsWindowView : BaseWindowView
{
    public List<BattlePassSimpleRewardPanel> rewardPanels = new();
    public Sprite? softCurrencySprite;
    public Sprite? hardCurrencySprite;
    public Sprite? vanitySprite;
    public Sprite? emoteSprite;

    public void SetRewards(List<RewardData> rewards)
    {
        var sprites = SpritesProvider.Instance;
        for (var i = 0; i < rewardPanels.Count; i++)
        {
            var panel = rewardPanels[i];
            if (panel is not { IsAlive: true })
                continue;
            // With 3 groups and 8 panels, panels 0 to 2 are filled and 3 to 7 are switched off
            // here.
            if (i >= rewards.Count)
            {
                panel.GameObject.SetActive(false);
                continue;
            }
            var reward = rewards[i];
            var count = NumbersUtility.GetFormattedNumber(reward.count, false);
            switch (reward.rewardType)
            {
                case DefinedStrings.RewardTypeChest:
                    var chest = ChestsUtils.GetChestData(reward.name);
                    // An unknown chest gives a null sprite and no premium look; the premium look
                    // depends on a case-sensitive match of "Premium" in the chest id.
                    panel.SetReward(chest is null ? null : sprites?.GetChestIconSprite(chest.icon), count, chest?.chestId?.Contains("Premium", StringComparison.Ordinal) == true);
                    break;
                case DefinedStrings.RewardTypeCurrency:
                    // Any currency other than the soft one gets the hard currency sprite.
                    panel.SetReward(reward.name == CurrencyDefinedStrings.SoftCurrency ? softCurrencySprite : hardCurrencySprite, count, false);
                    break;
                case DefinedStrings.RewardTypeVanity:
                    panel.SetReward(vanitySprite, count, false);
                    break;
                case DefinedStrings.RewardTypeItem:
                    // The name is tried as a rarity card first; only when that gives null is it
                    // looked up as an inventory item, and if this fails too the sprite is null.
                    var card = ProgressRoad.BattlePassRewardView.RarityCard(reward.name);
                    panel.SetReward(card is not null ? sprites?.GetRarityPartSprite(card)
                        : Core.GetService<IInventoryService>()?.GetItemData(reward.name ?? "") is { } item ? sprites?.GetComponentSprite(item.icon) : null, count, false);
                    break;
                default:
                    continue;
            }
            panel.GameObject.SetActive(true);
        }
    }
}

/// <summary>The premium track's rewards of the season, grouped by kind with their amounts summed.</summary>
public class BattlePassAllRewardsWindow : BaseModalWindow<BattlePassAllRewardsWindowView>, Veltrane.UI.IBackRequestHandler
{
    private IBattlePassService? battlePassService;
    /// <summary>
    /// Set when the season changes while the window can't redraw, and cleared by
    /// RefreshSeasonRewards.
    /// </summary>
    private bool needRefresh;

    public BattlePassAllRewardsWindowView? View => view;

    /// <summary>One entry per group: every cosmetic together as "Vanity", others by name; chests and cosmetics count 1 each.</summary>
    public static List<RewardData> GroupRewards(IEnumerable<RewardData?> premiumRewards)
    {
        var groups = new List<(string key, List<RewardData> rewards)>();
        foreach (var reward in premiumRewards)
        {
            if (reward is null)
                continue;
            // Cosmetics share one key whatever their names, while a reward without a name falls
            // under the empty key.
            var key = reward.rewardType == DefinedStrings.RewardTypeVanity ? DefinedStrings.RewardTypeVanity : reward.name ?? "";
            // When no key matches, FirstOrDefault returns a default tuple whose list is null,
            // which is how a new group is recognised.
            var group = groups.FirstOrDefault(g => g.key == key);
            if (group.rewards is null)
                groups.Add(group = (key, new List<RewardData>()));
            group.rewards.Add(reward);
        }
        // Currency amounts of 100 and 50 under one name become 150, while two chests of one name
        // become 2 whatever their own counts. A group takes the type of its first reward. Sorting
        // runs by type, then amount, both descending; the sort is stable, so ties keep the order
        // in which groups were first met.
        return groups.Select(g => new RewardData
        {
            name = g.key,
            rewardType = g.rewards[0].rewardType,
            count = g.rewards.Sum(r => r.rewardType is DefinedStrings.RewardTypeVanity or DefinedStrings.RewardTypeChest ? 1 : r.count),
        }).OrderByDescending(r => r.rewardType, StringComparer.Ordinal).ThenByDescending(r => r.count).ToList();
    }

    /// <summary>
    /// Without a service or season data the list is empty, which makes SetRewards switch off every
    /// live panel.
    /// </summary>
    public void RefreshSeasonRewards()
    {
        var season = battlePassService?.GetCurrentSeasonRewardsData();
        view?.SetRewards(GroupRewards(season?.premiumRewards ?? new List<RewardData>()));
        needRefresh = false;
    }

    public void OnSeasonChange()
    {
        if (IsVisible && IsActiveAndEnabled)
            RefreshSeasonRewards();
        else
            needRefresh = true;
    }

    public void OnCloseButton() => Hide();

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        // Must precede the refresh below, which reads the season through this field.
        battlePassService = Core.GetService<IBattlePassService>();
        RefreshSeasonRewards();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (needRefresh)
            RefreshSeasonRewards();
    }
}
