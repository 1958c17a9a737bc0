/*
 * Lays out reward lists in slots that already exist: each drawing SetItems walks its list by
 * index, fills the slot at that index and switches off what lies past the end, so entries beyond
 * the last slot are not drawn. Show is the shared guard for switching optional objects on and off.
 * The card grid also works over several frames: SetItems raises a flag, and LateUpdate later
 * rebuilds the layout and lowers it.
 */
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;

namespace UI.Windows;

/// <summary>An offer's contents as a row of items, each but the last followed by a plus sign.</summary>
public sealed class SpecialOfferContentItems : Component
{
    public List<OfferItem> offerItems = new();
    public List<Transform> offerItemContainers = new();
    public List<GameObject> offerItemPluses = new();

    /// <summary>
    /// The three lists are parallel: index i means the same slot in each. Containers and pluses may
    /// be shorter than the items, hence the bounds check before each lookup.
    /// </summary>
    public void SetItems(List<RewardData> rewards)
    {
        var n = rewards.Count;
        var m = offerItems.Count;
        for (var i = 0; i < n && i < m; i++)
        {
            Show(i < offerItemContainers.Count ? offerItemContainers[i]?.GameObject : null, true);
            // A plus needs both a next reward and a next slot. Three rewards in five slots show
            // pluses 0 and 1; three rewards in two slots show plus 0 alone, as nothing is drawn
            // after slot 1.
            Show(i < offerItemPluses.Count ? offerItemPluses[i] : null, i < n - 1 && i < m - 1);
            if (offerItems[i] is { IsAlive: true } item)
            {
                item.GameObject.SetActive(true);
                item.SetItem(rewards[i], false);
                item.EnableName();
            }
        }
        for (var i = n; i < offerItemContainers.Count; i++)
            Show(offerItemContainers[i]?.GameObject, false);
    }

    internal static void Show(GameObject? target, bool shown)
    {
        if (target is { IsAlive: true })
            target.SetActive(shown);
    }
}

/// <summary>One main item (the first chest, else the first entry) with the rest beside it.</summary>
public sealed class SpecialOfferContentItemWithCards : Component
{
    public const float SECONDARY_ITEMS_FAN_ANGLE = 72f;

    public OfferItem? primaryOfferItem;
    public List<OfferItem> secondaryOfferItems = new();
    public List<Transform> secondaryOfferItemContainers = new();

    /// <summary>Takes the primary entry out of <paramref name="rewards"/>.</summary>
    public void SetItems(List<RewardData> rewards)
    {
        GameObject.SetActive(true);
        if (rewards.Count == 0)
            return;
        // From currency, chest, cosmetic the chest becomes the main item and the currency and
        // cosmetic go to secondary slots 0 and 1. Removing it from the list first is what makes
        // those indexes start at 0, so the caller must pass a list it can spare.
        var primary = rewards.FirstOrDefault(r => r.rewardType == "Chest") ?? rewards[0];
        rewards.Remove(primary);
        if (primaryOfferItem is { IsAlive: true } main)
        {
            main.GameObject.SetActive(true);
            main.SetItem(primary, false);
        }
        for (var i = 0; i < rewards.Count && i < secondaryOfferItems.Count; i++)
        {
            SpecialOfferContentItems.Show(i < secondaryOfferItemContainers.Count ? secondaryOfferItemContainers[i]?.GameObject : null, true);
            if (secondaryOfferItems[i] is { IsAlive: true } item)
            {
                item.GameObject.SetActive(true);
                item.SetItem(rewards[i], false);
            }
        }
        for (var i = rewards.Count; i < secondaryOfferItemContainers.Count; i++)
            SpecialOfferContentItems.Show(secondaryOfferItemContainers[i]?.GameObject, false);
    }
}

/// <summary>Cards two a row.</summary>
public sealed class SpecialOfferContentCardGrid : Component
{
    public List<OfferItemGridCard> offerItems = new();
    public List<Transform> offerRows = new();
    public bool lateUpdatePixelAdjustment;
    /// <summary>
    /// Second half of the rebuild's countdown: false until one LateUpdate has passed since
    /// SetItems.
    /// </summary>
    private bool adjustNextFrame;

    public void SetItems(List<RewardData> cards)
    {
        var n = cards.Count;
        // Half the card count is compared with the row index, which rounds an odd count up: 3
        // cards give 1.5, so rows 0 and 1 show; 4 give 2, still two rows; 0 shows none.
        for (var i = 0; i < offerRows.Count; i++)
            SpecialOfferContentItems.Show(offerRows[i]?.GameObject, n * 0.5f > i);
        for (var i = 0; i < offerItems.Count; i++)
        {
            if (offerItems[i] is not { IsAlive: true } card)
                continue;
            if (i < n)
                card.SetItem(cards[i]);
            else
                card.GameObject.SetActive(false);
        }
        // Restarts the countdown even if an earlier rebuild is still pending, so the rebuild
        // measures the newest cards.
        lateUpdatePixelAdjustment = true;
        adjustNextFrame = false;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!lateUpdatePixelAdjustment)
            return;
        // The frame after the cards were drawn: their sizes are known once the layout has run.
        if (!adjustNextFrame)
        {
            adjustNextFrame = true;
            return;
        }
        // Without a rect there is nothing to rebuild, but the flags are still lowered, so the
        // check does not repeat each frame.
        if (GameObject.RectTransform is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        lateUpdatePixelAdjustment = false;
        adjustNextFrame = false;
    }
}

/// <summary>The emotes' layout; no emote is drawn in this build.</summary>
public sealed class SpecialOfferContentEmoteSet : Component
{
    public void SetItems(List<RewardData> rewards)
    {
    }

    public void DisposeOldEmote()
    {
    }
}

/// <summary>One big item with its amount; no card uses it.</summary>
public sealed class SpecialOfferContentBigItem : Component
{
    public OfferItem? offerItem;
    public GameObject? bottomLabel;
    public GameObject? amountBackground;

    public void SetItem(RewardData reward)
    {
        SpecialOfferContentItems.Show(bottomLabel, false);
        SpecialOfferContentItems.Show(amountBackground, true);
        offerItem?.SetItem(reward, false);
    }
}
