/*
 * Picks which special reward to advertise and animates the swap between adverts. Initialize turns
 * the track's rows into a list of candidates, TryUpdateNextOffer chooses one for the current
 * scroll position, and SetReward only queues it. Update does the visible work: a queued reward
 * drives the panel out, and TryReplaceOffer fills in the new content once it is hidden, after
 * which it slides back in. The current and queued fields are the state these steps share, so a
 * choice never changes the content on screen directly.
 */
using System.Globalization;
using System.Numerics;
using ProgressRoad;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using UI.Chests;
using UI.Windows;
using Utils;
using Veltrane;
using Veltrane.Localization;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace BattlePass.UI;

/// <summary>A special reward of the track: its level, row and reward, and which track holds it.</summary>
[Serializable]
public class BattlePassSpecialRewardData
{
    /// <summary>
    /// Position in the claimed lists and, plus one, the level shown to the player. scrollIndex is
    /// the one compared with the scroll position.
    /// </summary>
    public int index;
    public int scrollIndex;
    public RewardData? rewardData;
    public bool isPremium;
}

/// <summary>
/// The panel that slides in to advertise the next special reward below the rows on screen that can still be
/// collected, and slides out and back in with new content when that reward changes.
/// </summary>
public class BattlePassSpecialRewardPanel : Component
{
    public RectTransform? showPosition;
    public RectTransform? hidePosition;
    public float showHideDuration = 0.25f;
    public RectTransform? body;
    public OfferItem? rewardPanel;
    public LocalizedTextLabel? rewardLabel;

    /// <summary>
    /// Scroll index the last choice was made for; TryUpdateNextOffer uses it to skip repeated work
    /// while the list scrolls within one row.
    /// </summary>
    [NonSerialized] public int currentIndex = -1;
    /// <summary>
    /// Slide progress, from 0 at hidePosition to 1 at showPosition.
    /// </summary>
    [NonSerialized] public float currentT;
    private List<BattlePassRewardData> allRewards = new();
    private readonly List<BattlePassSpecialRewardData> specialRewards = new();
    private BattlePassSpecialRewardData? queuedRewardInfo;
    private BattlePassSpecialRewardData? currentRewardInfo;
    private IBattlePassService? battlePassService;

    public BattlePassSpecialRewardData? CurrentRewardInfo => currentRewardInfo;

    public BattlePassSpecialRewardData? QueuedRewardInfo => queuedRewardInfo;

    public IReadOnlyList<BattlePassSpecialRewardData> SpecialRewards => specialRewards;

    /// <summary>
    /// Rebuilds the candidates in row order, free before premium within a row. TryUpdateNextOffer
    /// takes the first match, so rows must arrive sorted by scrollIndex for it to be the nearest
    /// one.
    /// </summary>
    public void Initialize(IBattlePassService? bp, List<BattlePassRewardData> rewards)
    {
        battlePassService = bp;
        allRewards = rewards;
        specialRewards.Clear();
        var types = new List<string>(bp?.BattlePassConfig?.specialRewardTypes ?? new List<string>());
        foreach (var entry in rewards)
        {
            // The repeatable row is a candidate whatever its reward type, and is added once, as
            // premium, so that it isn't listed for both tracks.
            if (entry.isRepeatable)
            {
                Add(entry, entry.premiumReward, true);
                continue;
            }
            if (entry.normalReward is { } free && types.Contains(free.rewardType ?? ""))
                Add(entry, free, false);
            if (entry.premiumReward is { } premium && types.Contains(premium.rewardType ?? ""))
                Add(entry, premium, true);
        }
    }

    /// <summary>
    /// forceSet is for when the candidates or the claims may have changed although the scroll index
    /// has not.
    /// </summary>
    public void TryUpdateNextOffer(int currentIndex, bool forceSet)
    {
        if (currentIndex == this.currentIndex && !forceSet)
            return;
        this.currentIndex = currentIndex;
        foreach (var special in specialRewards)
        {
            // The comparison is strict: with candidates at rows 3, 4 and 9 and a current index of
            // 4, row 9 is chosen if it is unclaimed.
            if (special.scrollIndex <= currentIndex || !CanCollectReward(special))
                continue;
            SetReward(special);
            return;
        }
        // With nothing left to advertise, clearing both makes Update slide the panel out and then
        // switch the body off.
        currentRewardInfo = null;
        queuedRewardInfo = null;
    }

    /// <summary>Queues a reward unless it already is the current or the queued one.</summary>
    public void SetReward(BattlePassSpecialRewardData rewardInfo)
    {
        // Compared by reference, so after Initialize has built new objects the same reward counts
        // as a different one and is queued again.
        if (ReferenceEquals(rewardInfo, currentRewardInfo) || ReferenceEquals(rewardInfo, queuedRewardInfo))
            return;
        queuedRewardInfo = rewardInfo;
    }

    /// <summary>
    /// Looks only at the claimed flags, not at the player's level or whether the pass is bought. A
    /// list too short to hold the index means unclaimed: index 5 with five entries gives 5 &lt; 6,
    /// so true. Missing user data also gives true.
    /// </summary>
    public bool CanCollectReward(BattlePassSpecialRewardData? reward)
    {
        if (reward is null)
            return false;
        var user = battlePassService?.BattlePassUserData;
        var claimed = reward.isPremium ? user?.claimedPremiumRewards : user?.claimedFreeRewards;
        if (claimed is null || claimed.Count < reward.index + 1)
            return true;
        return !claimed[reward.index];
    }

    protected override void OnEnable()
    {
        currentIndex = 1;
        currentRewardInfo = null;
        queuedRewardInfo = null;
        currentT = 0f;
    }

    protected override void Update()
    {
        // A waiting reward counts as not showing, which is what sends the old content out before
        // the new one comes in.
        var showing = currentRewardInfo is not null && queuedRewardInfo is null;
        var target = showing ? 1f : 0f;
        // A full slide takes showHideDuration seconds: at 0.25 and a frame of 0.05 the step is
        // 0.2, so five frames. A duration of zero or less jumps in one frame.
        var step = showHideDuration > 0f ? Engine.Time.DeltaTime / showHideDuration : 1f;
        currentT = currentT < target ? MathF.Min(target, currentT + step) : MathF.Max(target, currentT - step);
        if (body is not null && showPosition is not null && hidePosition is not null)
            body.AnchoredPosition = Vector2.Lerp(hidePosition.AnchoredPosition, showPosition.AnchoredPosition, Math.Clamp(currentT, 0f, 1f));
        // Content and body visibility change only past this point, when the panel is fully out, so
        // the player doesn't see the swap.
        if (currentT > 0.001f)
            return;
        TryReplaceOffer();
        body?.GameObject.SetActive(currentRewardInfo is not null && queuedRewardInfo is null);
    }

    /// <summary>
    /// Moves the queued reward into the current slot. If no labels can be made for it, the queue is
    /// dropped and the whole object, not just the body, is deactivated.
    /// </summary>
    public void TryReplaceOffer()
    {
        if (queuedRewardInfo is not { } queued)
            return;
        var season = battlePassService?.GetCurrentSeasonRewardsData();
        var list = queued.isPremium ? season?.premiumRewards : season?.freeRewards;
        // Prefers the same-named entry from the season's current data and falls back to the copy
        // stored when the candidates were built.
        var content = list?.FirstOrDefault(r => r.name == queued.rewardData?.name) ?? queued.rewardData;
        if (content is null || !Labels(content, out var type, out var name))
        {
            queuedRewardInfo = null;
            GameObject.SetActive(false);
            return;
        }
        rewardLabel?.SetParameter((queued.index + 1).ToString(CultureInfo.InvariantCulture), type, name);
        rewardPanel?.SetItem(content, false);
        currentRewardInfo = queued;
        queuedRewardInfo = null;
    }

    /// <summary>
    /// Returns false only for an unhandled reward type. A known type whose data can't be found
    /// still returns true, with empty labels.
    /// </summary>
    private static bool Labels(RewardData content, out string type, out string name)
    {
        type = "";
        name = "";
        switch (content.rewardType)
        {
            case DefinedStrings.RewardTypeChest:
                name = ChestsUtils.GetChestData(content.name)?.nameLocaleKey ?? "";
                return true;
            case DefinedStrings.RewardTypeCurrency:
                name = content.name == CurrencyDefinedStrings.SoftCurrency ? "coins" : "gems";
                return true;
            case DefinedStrings.RewardTypeItem:
                // Rarity cards are tested first and use their own name as the label; other items
                // take type and name from the inventory service.
                if (BattlePassRewardView.RarityCard(content.name) is not null)
                    name = content.name ?? "";
                else if (Core.GetService<IInventoryService>()?.GetItemData(content.name ?? "") is { } item)
                {
                    type = item.type;
                    name = item.nameLocaleKey;
                }
                return true;
            case DefinedStrings.RewardTypeVanity:
                if (Core.GetService<IVanityService>()?.GetVanityData(content.name ?? "") is { } vanity)
                {
                    type = vanity.itemType;
                    name = vanity.nameLocaleKey;
                }
                return true;
            default:
                return false;
        }
    }

    private void Add(BattlePassRewardData entry, RewardData? reward, bool premium) =>
        specialRewards.Add(new BattlePassSpecialRewardData { index = entry.rewardIndex, scrollIndex = entry.scrollIndex, rewardData = reward, isPremium = premium });
}
