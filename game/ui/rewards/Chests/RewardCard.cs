/*
 * Chooses and fills the picture that stands for one reward. RewardCard walks its variants in array
 * order, asks each live one whether it can display the reward, switches off those that refuse and
 * fills the first that agrees. Variants decide by item rarity, reward type or reward name, then
 * take their texts and sprites from the backend services, the sprite provider and their own
 * fields. Calls for the form and for the details go to all live variants, shown or not, so they
 * don't need a reward to be set first. The bonus variants add a button that leads to a rewarded
 * video and becomes pressable again whenever a reward is set.
 */
using Ads.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Localization;
using BackendStrings = Tarvik.Backend.DefinedStrings;
using GameStrings = Utils.DefinedStrings;

namespace Chests.UI.Controls;

/// <summary>
/// The playing-card picture of one reward: a fixed list of display variants, of which the first that accepts the
/// reward is shown. The simple form has no rays; hidden details keep a legendary reward secret until its reveal.
/// </summary>
public sealed class RewardCard : Component
{
    /// <summary>
    /// Order is priority: if two variants would accept the same reward, the earlier one gets it.
    /// </summary>
    public RewardCardView[] displayTypes = [];
    public CanvasGroup? FadeGroup;
    public RectTransform? CardRect;

    public RewardData? Reward { get; private set; }

    /// <summary>The variant on show, or null when none accepted the reward.</summary>
    public RewardCardView? Shown { get; private set; }

    public void SetRewardData(RewardData data)
    {
        Reward = data;
        // Cleared before the search, so a reward that no variant accepts leaves null here and not
        // the variant of the previous reward.
        Shown = null;
        foreach (var variant in displayTypes)
        {
            // The pattern rejects an empty slot as well as a destroyed variant, so gaps in the
            // array do no harm.
            if (variant is not { IsAlive: true })
                continue;
            if (!variant.CanDisplayReward(data))
            {
                variant.GameObject.SetActive(false);
                continue;
            }
            if (Shown is not null)
                continue;
            variant.GameObject.SetActive(true);
            variant.SetRewardData(data);
            Shown = variant;
        }
    }

    public void UseSimpleForm() => ForEach(v => v.UseSimpleForm());

    public void UseAdvancedForm() => ForEach(v => v.UseAdvancedForm());

    public void HideContentDetails() => ForEach(v => v.HideContentDetails());

    public void ShowContentDetails() => ForEach(v => v.ShowContentDetails());

    /// <summary>
    /// Reaches hidden variants too. A form chosen before SetRewardData is therefore already in
    /// place on whichever variant is shown later.
    /// </summary>
    private void ForEach(Action<RewardCardView> action)
    {
        foreach (var variant in displayTypes)
            if (variant is { IsAlive: true })
                action(variant);
    }
}

/// <summary>One display variant of a <see cref="RewardCard"/>.</summary>
public abstract class RewardCardView : Component
{
    public abstract void SetRewardData(RewardData data);

    /// <summary>
    /// Asked before SetRewardData and on variants that may stay hidden, so an implementation should
    /// only inspect the reward and leave the card unchanged.
    /// </summary>
    public abstract bool CanDisplayReward(RewardData data);

    public abstract void UseSimpleForm();

    public abstract void UseAdvancedForm();

    public abstract void HideContentDetails();

    public abstract void ShowContentDetails();

    protected static string Count(int count) => NumbersUtility.GetFormattedNumber(count, true, false);

    /// <summary>
    /// Null covers several cases: the reward is not an item, its name is empty, the inventory
    /// service is missing, or the service gives no data for the name. The component variants
    /// compare this result with rarity names, so a null makes all of them refuse the reward.
    /// </summary>
    protected static string? ItemRarity(RewardData data) => data.rewardType == BackendStrings.RewardTypeItem && data.name is { Length: > 0 } name
        ? Core.GetService<IInventoryService>()?.GetItemData(name)?.rarity
        : null;

    protected static void SetActive(Component? component, bool active)
    {
        if (component is { IsAlive: true })
            component.GameObject.SetActive(active);
    }

    /// <summary>
    /// A null key becomes an empty one, so the label is still overwritten and doesn't keep the text
    /// of an earlier reward.
    /// </summary>
    protected static void SetKey(LocalizedTextLabel? label, string? key)
    {
        if (label is { IsAlive: true })
            label.SetText(key ?? "");
    }

    protected static void SetText(Label? label, string text)
    {
        if (label is { IsAlive: true })
            label.Text = text;
    }
}

/// <summary>A rarity's rays and frame on a card.</summary>
[Serializable]
public class RarityDisplayData
{
    /// <summary>
    /// Matched exactly, including case, against the rarity from the backend; the first entry with
    /// an equal name wins.
    /// </summary>
    public string rarityName = "";
    public Color rayColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Optional: without a sprite the card keeps the frame it already has, while the ray colour is
    /// still applied.
    /// </summary>
    public Sprite? frameSprite;
}

/// <summary>Components of every rarity share this: the icon, the name and the count.</summary>
public abstract class ComponentCardViewBase : RewardCardView
{
    public Label? countLabel;
    public Image? componentImage;
    public LocalizedTextLabel? cardNameLabel;

    /// <summary>
    /// An item the inventory doesn't know still gets a label: the reward's own name then serves as
    /// the key. A count of 3 is written with the prefix "x", where currencies and tokens use "+".
    /// </summary>
    public override void SetRewardData(RewardData data)
    {
        SetText(countLabel, "x" + Count(data.count));
        if (componentImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetRewardIconSprite(data);
        var item = Core.GetService<IInventoryService>()?.GetItemData(data.name ?? "");
        SetKey(cardNameLabel, item?.nameLocaleKey ?? data.name);
    }

    public override void UseSimpleForm() { }

    public override void UseAdvancedForm() { }

    /// <summary>
    /// The count stays visible here, so a hidden card still tells how many there are; the legendary
    /// variant overrides this to hide the count as well.
    /// </summary>
    public override void HideContentDetails()
    {
        SetActive(componentImage, false);
        SetActive(cardNameLabel, false);
    }

    public override void ShowContentDetails()
    {
        SetActive(componentImage, true);
        SetActive(cardNameLabel, true);
    }
}

/// <summary>
/// Has no rays or frame, so both form calls keep their empty base versions.
/// </summary>
public sealed class CommonComponentRewardCardView : ComponentCardViewBase
{
    public override bool CanDisplayReward(RewardData data) => ItemRarity(data) == "common";
}

public sealed class ComponentRewardCardView : ComponentCardViewBase
{
    public Image? raysImage;
    public Image? rarityFrame;
    public RarityDisplayData[] rarityDisplayData = [];

    /// <summary>
    /// Takes any known rarity that has no variant of its own: "rare" passes, "common" and
    /// "legendary" don't. The pattern must reject null first, because null differs from both names
    /// and would otherwise let non-items through.
    /// </summary>
    public override bool CanDisplayReward(RewardData data) => ItemRarity(data) is { } rarity && rarity != "common" && rarity != "legendary";

    public override void SetRewardData(RewardData data)
    {
        base.SetRewardData(data);
        // Without a matching entry the rays and the frame keep their present look, while the base
        // call has already set the icon, name and count.
        if (rarityDisplayData.FirstOrDefault(r => r.rarityName == ItemRarity(data)) is { } entry)
        {
            if (raysImage is { IsAlive: true } rays)
                rays.Color = entry.rayColor;
            if (rarityFrame is { IsAlive: true } frame && entry.frameSprite is not null)
                frame.Sprite = entry.frameSprite;
        }
    }

    public override void UseSimpleForm() => SetActive(raysImage, false);

    public override void UseAdvancedForm() => SetActive(raysImage, true);
}

/// <summary>
/// Needs no rarity table, since it serves a single rarity; its rays are switched on and off but not
/// coloured here.
/// </summary>
public sealed class LegendaryComponentRewardCardView : ComponentCardViewBase
{
    public Image? raysImage;

    public override bool CanDisplayReward(RewardData data) => ItemRarity(data) == "legendary";

    public override void UseSimpleForm() => SetActive(raysImage, false);

    public override void UseAdvancedForm() => SetActive(raysImage, true);

    /// <summary>
    /// Hides the count on top of the icon and name, so no detail of the reward can be read before
    /// the reveal. ShowContentDetails must undo the same three parts.
    /// </summary>
    public override void HideContentDetails()
    {
        base.HideContentDetails();
        SetActive(countLabel, false);
    }

    public override void ShowContentDetails()
    {
        base.ShowContentDetails();
        SetActive(countLabel, true);
    }
}

/// <summary>A card of an icon, the reward's name and its "+count": the currencies and the tokens.</summary>
public abstract class IconCountCardView : RewardCardView
{
    public LocalizedTextLabel? cardNameLabel;
    public Label? countLabel;

    /// <summary>
    /// Subclasses supply the image and the sprite, and this base does the filling and hiding. A
    /// null image is allowed, and the icon step is then skipped.
    /// </summary>
    protected abstract Image? Icon { get; }

    protected abstract Sprite? IconFor(RewardData data);

    public override void SetRewardData(RewardData data)
    {
        // Whatever IconFor returns is assigned, null included, so a reward without a sprite
        // doesn't keep the icon of the previous one.
        if (Icon is { IsAlive: true } icon)
            icon.Sprite = IconFor(data);
        SetKey(cardNameLabel, data.name);
        SetText(countLabel, "+" + Count(data.count));
    }

    public override void UseSimpleForm() { }

    public override void UseAdvancedForm() { }

    public override void HideContentDetails()
    {
        SetActive(Icon, false);
        SetActive(cardNameLabel, false);
    }

    public override void ShowContentDetails()
    {
        SetActive(Icon, true);
        SetActive(cardNameLabel, true);
    }
}

public sealed class CurrencyRewardCardView : IconCountCardView
{
    public Image? currencyIcon;
    public Sprite? softCurrencySprite;
    public Sprite? hardCurrencySprite;

    /// <summary>
    /// Decides by name alone and ignores the reward type. IconFor relies on this check: it treats
    /// every name other than "SC" as the hard currency.
    /// </summary>
    public override bool CanDisplayReward(RewardData data) => data.name is "HC" or "SC";

    protected override Image? Icon => currencyIcon;

    protected override Sprite? IconFor(RewardData data) => data.name == "SC" ? softCurrencySprite : hardCurrencySprite;
}

/// <summary>The face-down bonus cards: a button that asks for a rewarded video, pressed once per card.</summary>
public abstract class BonusRewardCardView : RewardCardView
{
    public Button? adButtonParent;
    /// <summary>
    /// Looked up on the first press and then kept; while the lookup yields null, the next press
    /// tries again.
    /// </summary>
    private RewardedVideosProxyService? cachedRewardedVideosService;

    protected abstract string Placement { get; }

    /// <summary>
    /// OnDestroy removes the same method, so the listener lasts exactly as long as the card does.
    /// </summary>
    protected override void Awake() => adButtonParent?.OnClick.AddListener(WatchAdButton);

    protected override void OnDestroy() => adButtonParent?.OnClick.RemoveListener(WatchAdButton);

    /// <summary>Whether the card's button still grants its bonus.</summary>
    public bool ButtonInteractable => adButtonParent is { IsAlive: true, Interactable: true };

    /// <summary>
    /// A video for the bonus; without rewarded videos for the player the bonus is asked for at once. Either way the
    /// server grants only what its allowance of bonus cards holds.
    /// </summary>
    public void WatchAdButton()
    {
        // The method is public and can be called without a click, so the disabled state has to be
        // checked here too.
        if (adButtonParent is { IsAlive: true, Interactable: false })
            return;
        cachedRewardedVideosService ??= Core.GetService<RewardedVideosProxyService>();
        // Comparing with true folds a missing service (null) and a video that could not be shown
        // (false) into one case, which continues below as a finished video. The result is
        // converted by its number, so both enums must number their outcomes alike.
        var shown = cachedRewardedVideosService?.TryShowRewardedVideo(Placement, result => MoreUtils.OnRewardedVideoWatched((ShowResult)(int)result)) == true;
        if (!shown)
            MoreUtils.OnRewardedVideoWatched(ShowResult.Finished);
        // Disabled as soon as the request is made, without waiting for the video's result, so a
        // second press can't start another request.
        if (adButtonParent is { IsAlive: true } button)
            button.Interactable = false;
    }

    /// <summary>
    /// Both bonus variants call this from SetRewardData; without it a card reused for another
    /// reward would keep the button disabled by the last press.
    /// </summary>
    protected void EnableButton()
    {
        if (adButtonParent is { IsAlive: true } button)
            button.Interactable = true;
    }
}

public sealed class ExtraCurrencyRewardCardView : BonusRewardCardView
{
    public const string VideoPlacement = "double_coins";

    public Image? currencyIcon;
    public Sprite? softCurrencySprite;
    public Sprite? hardCurrencySprite;
    public LocalizedTextLabel? cardNameLabel;
    public Label? countLabel;

    protected override string Placement => VideoPlacement;

    public override bool CanDisplayReward(RewardData data) => data.name == GameStrings.extraGoldReward;

    /// <summary>
    /// Takes nothing from the reward: the key and the soft currency icon are fixed, and the count
    /// is hidden so that no amount appears.
    /// </summary>
    public override void SetRewardData(RewardData data)
    {
        SetKey(cardNameLabel, GameStrings.extraGoldReward);
        if (currencyIcon is { IsAlive: true } icon)
            icon.Sprite = softCurrencySprite;
        SetActive(countLabel, false);
        EnableButton();
    }

    public override void UseSimpleForm() { }

    public override void UseAdvancedForm() { }

    /// <summary>
    /// Left empty on purpose of the card's role: its offer stays readable while other variants hide
    /// their icon and name.
    /// </summary>
    public override void HideContentDetails() { }

    public override void ShowContentDetails() { }
}

public sealed class MysteryRewardCardView : BonusRewardCardView
{
    public const string VideoPlacement = "mystery_reward";

    public Image? raysImage;

    protected override string Placement => VideoPlacement;

    public override bool CanDisplayReward(RewardData data) => data.name == GameStrings.mysteryReward;

    /// <summary>
    /// The picture doesn't depend on the reward, so making the button pressable is all the filling
    /// there is.
    /// </summary>
    public override void SetRewardData(RewardData data) => EnableButton();

    public override void UseSimpleForm() => SetActive(raysImage, false);

    public override void UseAdvancedForm() => SetActive(raysImage, true);

    public override void HideContentDetails() { }

    public override void ShowContentDetails() { }
}

public sealed class TokenRewardCardView : IconCountCardView
{
    public Image? tokenIcon;
    public Sprite? battlePassTokenSprite;
    public Sprite? dailyMissionTokenSprite;
    public Sprite? luckyWheelTokenSprite;
    public Sprite? luckyWheelPremiumTokenSprite;

    public override bool CanDisplayReward(RewardData data) => data.rewardType == "Token";

    protected override Image? Icon => tokenIcon;

    /// <summary>
    /// Names are matched exactly. An unlisted token is still accepted by CanDisplayReward and gets
    /// null here, which leaves its name and count without an icon.
    /// </summary>
    protected override Sprite? IconFor(RewardData data) => data.name switch
    {
        "BattlePass" => battlePassTokenSprite,
        "DailyMission" => dailyMissionTokenSprite,
        "LuckyWheel" => luckyWheelTokenSprite,
        "LuckyWheelPremium" => luckyWheelPremiumTokenSprite,
        _ => null,
    };
}

public sealed class VanityRewardCardView : RewardCardView
{
    public Label? countLabel;
    public Image? vanityImage;
    public LocalizedTextLabel? vanityNameLabel;
    public Image? raysImage;
    public Image? rarityFrame;
    public RarityDisplayData[] rarityDisplayData = [];

    /// <summary>
    /// Accepts by type alone, before the vanity data is looked up, so an unknown vanity reward is
    /// still shown on this variant.
    /// </summary>
    public override bool CanDisplayReward(RewardData data) => data.rewardType == BackendStrings.RewardTypeVanity;

    public override void SetRewardData(RewardData data)
    {
        SetText(countLabel, "x" + Count(data.count));
        // The count is already written at this point; the steps below need the vanity data and are
        // skipped without it.
        if (Core.GetService<IVanityService>()?.GetVanityData(data.name ?? "") is not { } vanity)
            return;
        if (vanityImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetVanitySprite(vanity.itemId);
        SetKey(vanityNameLabel, vanity.nameLocaleKey);
        // The rarity comes from the vanity data, as ItemRarity answers only for inventory items.
        if (rarityDisplayData.FirstOrDefault(r => r.rarityName == vanity.rarity) is { } entry)
        {
            if (raysImage is { IsAlive: true } rays)
                rays.Color = entry.rayColor;
            if (rarityFrame is { IsAlive: true } frame && entry.frameSprite is not null)
                frame.Sprite = entry.frameSprite;
        }
    }

    public override void UseSimpleForm() => SetActive(raysImage, false);

    public override void UseAdvancedForm() => SetActive(raysImage, true);

    public override void HideContentDetails()
    {
        SetActive(vanityImage, false);
        SetActive(vanityNameLabel, false);
    }

    public override void ShowContentDetails()
    {
        SetActive(vanityImage, true);
        SetActive(vanityNameLabel, true);
    }
}
