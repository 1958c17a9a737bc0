/*
 * Draws rewards on shop cards, turning a reward's type, name and count into sprites, captions and
 * switched objects. OfferItem chooses between its two halves: OfferItemChest looks up a chest, and
 * OfferItemOther handles currencies, cosmetics and components. OfferItemGridCard is a separate
 * small card, but it shares FindOrDescribe and ConcreteFrame with OfferItemOther, so changes to
 * those affect both. Names are resolved in steps: a bare rarity, a known component id, a
 * description made of pieces, then any card of a rarity. Items can be filled repeatedly, so state
 * left by the previous reward has to be reset or overwritten.
 */
using System.Globalization;
using Configs;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using UI.Chests;
using UI.Sprites;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// One reward drawn as a picture with an amount: a chest by the chest half, everything else (currencies, component
/// and set cards, cosmetics) by the other half. A reward of another type hides the whole item.
/// </summary>
public sealed class OfferItem : Component
{
    public OfferItemOther? otherItem;
    public OfferItemChest? chestItem;

    /// <summary>
    /// Filled by the RewardData overload alone; the ranged and the text overloads leave the earlier
    /// value in place.
    /// </summary>
    public RewardData? Item { get; private set; }

    /// <summary>
    /// A fixed count is passed on as a range with equal ends, which OfferItemOther prints as one
    /// number. The dontDestroyEmote flag has no effect here.
    /// </summary>
    public void SetItem(RewardData content, bool dontDestroyEmote)
    {
        Item = content;
        SetItem(content.rewardType ?? "", content.name ?? "", content.count, content.count);
    }

    public void SetItem(RangedRewardData content, bool dontDestroyEmote) =>
        SetItem(content.rewardType ?? "", content.name ?? "", content.minCount, content.maxCount);

    public void SetItem(string rewardType, string rewardName, int minCount, int maxCount)
    {
        // Both halves go dark first, and the chosen one switches itself on in its own SetItem, so
        // a chest never stays visible under a currency.
        ResetAllOfferItems();
        switch (rewardType)
        {
            case "Currency" or "Item" or "Set" or "Vanity":
                otherItem?.SetItem(rewardType, rewardName, minCount, maxCount, false);
                break;
            case "Chest":
                chestItem?.SetItem(rewardType, rewardName, minCount, maxCount, false);
                break;
            default:
                GameObject.SetActive(false);
                break;
        }
    }

    public void ResetAllOfferItems()
    {
        otherItem?.GameObject.SetActive(false);
        chestItem?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Call it after SetItem, because OfferItemOther.SetItem turns its caption on again for
    /// currencies and rarity cards.
    /// </summary>
    public void DisableName()
    {
        otherItem?.DisableName();
        chestItem?.SetNameLabelActive(false);
    }

    public void EnableName()
    {
        otherItem?.EnableName();
        chestItem?.SetNameLabelActive(true);
    }

    public void DisableStatsInfo() { }
}

/// <summary>Currencies, component and set cards (a concrete item, or any item of a rarity) and cosmetics.</summary>
public sealed class OfferItemOther : Component
{
    public LocalizedTextLabel? nameLabel;
    public Image? rarityFrameImage;
    public Image? softCurrencyIconImage;
    public Image? hardCurrencyIconImage;
    public Image? consumableIconImage;
    public Label? itemCountLabel;
    public GameObject? explanationMark;
    public GameObject? componentInside;
    public LocalizedTextLabel? componentNameLabel;
    public Image? componentBgImage;
    public Image? componentIconImage;
    public Image? setIconImage;
    /// <summary>
    /// Applied to the frame for concrete items; SetItem puts the frame back to 1 first, so the
    /// scale doesn't carry over to the next reward.
    /// </summary>
    public float componentPixelPerUnitMultiplier = 1f;

    public string CountText => itemCountLabel is { IsAlive: true } label ? label.Text : "";

    /// <summary>
    /// The last key given to SetName. Concrete items write their name to componentNameLabel instead
    /// and don't change this.
    /// </summary>
    public string NameKey { get; private set; } = "";

    public void SetItem(RewardData content, bool dontDestroyEmote) => SetItem(content.rewardType ?? "", content.name ?? "", content.count, content.count, dontDestroyEmote);

    /// <summary>
    /// Clears what a concrete item may have left (inner picture, second caption, frame scale), then
    /// fills the card by type. The later branches rely on this reset and switch on just what they
    /// need.
    /// </summary>
    public void SetItem(string rewardType, string rewardName, int minCount, int maxCount, bool dontDestroyEmote)
    {
        GameObject.SetActive(true);
        componentInside?.SetActive(false);
        SetFrameMultiplier(1f);
        if (componentNameLabel is { IsAlive: true } componentName)
            componentName.GameObject.SetActive(false);
        Show(nameLabel, true);
        // Equal ends give a single number and different ends a range: 5 and 5 give "5", 10 and 20
        // give "10-20".
        var amount = minCount == maxCount ? Format(minCount) : Format(minCount) + "-" + Format(maxCount);
        switch (rewardType)
        {
            case "Item" or "Set":
                HidePictures();
                // A bare rarity means any card of it: "rare" uses the frame "card_rare" and the
                // caption key "rareCard". Other names are taken as a component id or a
                // description.
                switch (rewardName)
                {
                    case "common" or "rare" or "epic":
                        explanationMark?.SetActive(false);
                        SetFrame("card_" + rewardName, true);
                        SetName(rewardName + "Card");
                        SetCount(amount);
                        break;
                    // Legendary shows neither frame nor caption in this branch, just the count.
                    case "legendary":
                        explanationMark?.SetActive(false);
                        Show(rarityFrameImage, false);
                        SetCount(amount);
                        Show(nameLabel, false);
                        break;
                    default:
                        SetComponentFallback(rewardName, amount);
                        break;
                }
                break;
            case "Vanity":
                HidePictures();
                // An unknown cosmetic, or a missing service, ends here with the pictures hidden
                // and no new icon or name set.
                if (Core.GetService<IVanityService>()?.GetVanityData(rewardName) is { } vanity)
                    SetSpecificVanity(vanity);
                break;
            case "Currency":
                explanationMark?.SetActive(false);
                Show(rarityFrameImage, false);
                Show(consumableIconImage, false);
                SetCount(amount);
                // The currency icons are separate images already on the card, so showing one of
                // the pair means hiding the other; no sprite is loaded.
                switch (rewardName)
                {
                    case "SC":
                        SetName("coins");
                        Show(softCurrencyIconImage, true);
                        Show(hardCurrencyIconImage, false);
                        break;
                    case "HC":
                        SetName("gems");
                        Show(hardCurrencyIconImage, true);
                        Show(softCurrencyIconImage, false);
                        break;
                    case "vip":
                        SetName("vip");
                        break;
                }
                break;
        }
    }

    public void SetComponentFallback(RewardData content) => SetComponentFallback(content.name ?? "", Format(content.count));

    /// <summary>A component by its id, or one made up from a description "rarity;type;tag"; else any card of the name's rarity.</summary>
    public void SetComponentFallback(string rewardName, string count)
    {
        // Split returns at least one part, so parts[0] exists even for an empty name. A name with
        // a dash skips the lookup: "rare-x" has two parts and becomes any card of "rare".
        var parts = rewardName.Split('-');
        var component = parts.Length == 1 ? FindOrDescribe(parts[0], setNameKey: false) : null;
        SetCount(count);
        if (component is not null)
            SetSpecificComponent(component);
        else
            SetComponentsList(parts[0]);
    }

    /// <summary>The component of that id, or one described by its rarity, type and tags; null when neither.</summary>
    public static ComponentData? FindOrDescribe(string name, bool setNameKey)
    {
        // A known id wins over parsing, so the pieces are examined just for names the service
        // doesn't know.
        if (Core.GetService<ComponentsService>()?.GetComponent(name) is { } known)
            return known;
        string? rarity = null, type = null;
        var tags = new List<string>();
        // Pieces may come in any order, and a later rarity or type replaces an earlier one. If x
        // and y are neither, "rare;x;y" gives rarity "rare", tags x and y, and the icon
        // "random_x_icon".
        foreach (var piece in name.Split(';'))
        {
            if (Utils.DefinedStrings.IsTextRarity(piece))
                rarity = piece;
            else if (Utils.DefinedStrings.IsTextItemType(piece))
                type = piece;
            else
                tags.Add(piece);
        }
        // A rarity alone isn't enough to describe a component: "rare" yields null, and the callers
        // then show any card of that rarity.
        if (rarity is null || (type is null && tags.Count == 0))
            return null;
        // The type names the item, otherwise the first tag does; the check above guarantees a tag
        // whenever the type is null.
        var word = type ?? tags[0];
        var item = new ItemData { itemId = word, rarity = rarity, type = type ?? "", tags = tags, icon = "random_" + word + "_icon" };
        // The made-up item gets a caption key just when the caller asks: the grid card does,
        // OfferItemOther doesn't.
        if (setNameKey)
            item.nameLocaleKey = word;
        return new ComponentData { ItemData = item };
    }

    public void SetSpecificComponent(ComponentData component) =>
        SetConcrete(SpritesProvider.Shared.GetComponentSprite(component.Icon), component.Rarity, component.NameLocaleKey);

    public void SetSpecificVanity(VanityData vanity) =>
        SetConcrete(SpritesProvider.Shared.GetVanitySprite(vanity.itemId), vanity.rarity, vanity.nameLocaleKey);

    /// <summary>
    /// Shared by components and cosmetics. The name moves from nameLabel to the caption inside the
    /// card, so the two are never both switched on by this method. The count is left to the caller.
    /// </summary>
    private void SetConcrete(Sprite? icon, string rarity, string nameKey)
    {
        explanationMark?.SetActive(false);
        Show(rarityFrameImage, true);
        componentInside?.SetActive(true);
        Show(nameLabel, false);
        if (componentIconImage is { IsAlive: true } image)
            image.Sprite = icon;
        if (componentBgImage is { IsAlive: true } background)
            background.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(rarity == "legendary" ? "legendary_component_bg" : "default_component_bg");
        Show(setIconImage, false);
        if (componentNameLabel is { IsAlive: true } componentName)
        {
            componentName.GameObject.SetActive(true);
            componentName.SetText(nameKey);
        }
        SetFrameMultiplier(componentPixelPerUnitMultiplier);
        // For a rarity without a frame of its own, the frame stays visible with the sprite it
        // already had. Passing false keeps its present colour.
        if (ConcreteFrame(rarity) is { } frame)
            SetFrame(frame, false);
    }

    /// <summary>The frame of a concrete item of a rarity; null for another rarity.</summary>
    public static string? ConcreteFrame(string? rarity) => rarity switch
    {
        "common" => "card_0",
        "rare" => "card_1",
        "epic" => "card_2",
        "legendary" => "card_3",
        _ => null,
    };

    /// <summary>A card for any component of a rarity: the mark, and the rarity's frame and caption.</summary>
    public void SetComponentsList(string rarity)
    {
        // The frame is hidden first and SetFrame turns it on again for common, rare and epic.
        // Legendary therefore ends with the mark and a caption but no frame.
        explanationMark?.SetActive(true);
        Show(rarityFrameImage, false);
        Show(nameLabel, true);
        switch (rarity)
        {
            case "common" or "rare" or "epic":
                SetFrame("card_" + rarity, true);
                SetName(rarity + "Card");
                break;
            case "legendary":
                SetName("legendaryCard");
                break;
        }
    }

    public void TurnOffComponentStatsInfo() { }

    public void DisableName() => Show(nameLabel, false);

    public void EnableName() => Show(nameLabel, true);

    private void HidePictures()
    {
        Show(softCurrencyIconImage, false);
        Show(hardCurrencyIconImage, false);
        Show(consumableIconImage, false);
    }

    /// <summary>
    /// Turns the frame on as well as changing it. A sprite that isn't found keeps the current one,
    /// so the frame doesn't go blank. With white set, any tint from before is removed.
    /// </summary>
    private void SetFrame(string sprite, bool white)
    {
        if (rarityFrameImage is not { IsAlive: true } frame)
            return;
        frame.GameObject.SetActive(true);
        frame.Sprite = OfferSprites.Frame(sprite) ?? frame.Sprite;
        if (white)
            frame.Color = new Color(1f, 1f, 1f, 1f);
    }

    private void SetFrameMultiplier(float multiplier)
    {
        if (rarityFrameImage is { IsAlive: true } frame)
            frame.PixelsPerUnitMultiplier = multiplier;
    }

    private void SetName(string key)
    {
        // Recorded even when the label is missing or dead, so NameKey tells which caption was
        // chosen, not whether it is visible.
        NameKey = key;
        if (nameLabel is { IsAlive: true } label)
            label.SetText(key);
    }

    private void SetCount(string text)
    {
        if (itemCountLabel is { IsAlive: true } label)
            label.Text = text;
    }

    /// <summary>
    /// The IsAlive pattern fails for null as well as for a dead component, so callers can pass
    /// optional fields without checking them.
    /// </summary>
    private static void Show(Component? component, bool shown)
    {
        if (component is { IsAlive: true })
            component.GameObject.SetActive(shown);
    }

    /// <summary>
    /// The grid card's SetCount uses the same formatting arguments; change both together to keep
    /// amounts alike on the two kinds of card.
    /// </summary>
    private static string Format(int n) => NumbersUtility.GetFormattedNumber(n, true, false);
}

/// <summary>A chest reward: its icon, its arena and its name.</summary>
public sealed class OfferItemChest : Component
{
    public Image? chestImage;
    public LocalizedTextLabel? arenaNumberLabel;
    public LocalizedTextLabel? chestNameLabel;

    public void SetItem(RewardData content) => SetItem(content.rewardType ?? "", content.name ?? "", content.count, content.count, false);

    /// <summary>Only the name is read; a name that is no chest leaves the picture and texts as they were.</summary>
    public void SetItem(string rewardType, string rewardName, int minCount, int maxCount, bool dontDestroyEmote)
    {
        // Switched on before the lookup, so the chest half is visible even when the name is
        // unknown.
        GameObject.SetActive(true);
        if (ChestsUtils.GetChestData(rewardName) is not { } chest)
            return;
        if (chestImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetChestIconSprite(chest.icon) ?? image.Sprite;
        chestNameLabel?.SetText(chest.nameLocaleKey);
        // The level goes in as ready-made text for parameter 0, formatted with the invariant
        // culture so the device's locale doesn't alter it.
        arenaNumberLabel?.SetParameterRaw(0, chest.level.ToString(CultureInfo.InvariantCulture));
    }

    public void SetNameLabelActive(bool active)
    {
        if (chestNameLabel is { IsAlive: true } label)
            label.GameObject.SetActive(active);
    }
}

/// <summary>The small card of the special offers' card grid: a component, a set or any card of a rarity.</summary>
public sealed class OfferItemGridCard : Component
{
    public LocalizedTextLabel? nameLabel;
    public LocalizedTextLabel? rarityLabel;
    public Image? rarityBgImage;
    public Label? itemCountLabel;
    public ColorAnimation? rarityFrameColorAnimation;
    public Image? rarityFrameImage;
    public Image? backgroundImage;
    public float expectedContentHeight;
    public RectTransform? contentParent;
    public Transform? componentParent;
    public Image? componentIconImage;

    /// <summary>
    /// Accepts "Character" as well, which OfferItem doesn't. For a type outside the three, the card
    /// is switched on but its contents stay untouched.
    /// </summary>
    public void SetItem(RewardData content)
    {
        GameObject.SetActive(true);
        if (content.rewardType is not ("Item" or "Character" or "Set"))
            return;
        // For a bare rarity the frame itself is the picture: "epic" uses "card_epic", the caption
        // is emptied and the component part is hidden.
        if (content.name is "common" or "rare" or "epic" or "legendary")
        {
            SetFrame("card_" + content.name);
            nameLabel?.SetText("");
            SetCount(content.count);
            componentParent?.GameObject.SetActive(false);
            return;
        }
        SetComponentFallback(content);
    }

    /// <summary>
    /// Resolves the name as OfferItemOther does, but asks for a caption key, because
    /// SetSpecificComponent writes the component's name on this card.
    /// </summary>
    public void SetComponentFallback(RewardData content)
    {
        var parts = (content.name ?? "").Split('-');
        var component = parts.Length == 1 ? OfferItemOther.FindOrDescribe(parts[0], setNameKey: true) : null;
        SetCount(content.count);
        if (component is not null)
            SetSpecificComponent(component);
        else
            SetComponentsList(parts[0]);
    }

    public void SetSpecificComponent(ComponentData component)
    {
        var rarity = component.Rarity;
        SetBackground(rarity == "legendary" ? "legendary_component_bg" : "default_component_bg");
        // Called for every rarity and not just for legendary, so a card filled again with a lesser
        // item has its animation switched off.
        SetRarityFrameAnimation(rarity == "legendary");
        SetRarityBg(GetRarityLevelBg(rarity));
        SetRarityLabel(rarity, GetRarityLevelFontColor(rarity), null);
        componentParent?.GameObject.SetActive(true);
        if (rarityFrameImage is { IsAlive: true } frame)
        {
            frame.GameObject.SetActive(true);
            if (OfferItemOther.ConcreteFrame(rarity) is { } name)
                frame.Sprite = OfferSprites.Frame(name) ?? frame.Sprite;
        }
        if (componentIconImage is { IsAlive: true } icon)
            icon.Sprite = SpritesProvider.Shared.GetComponentSprite(component.Icon);
        nameLabel?.SetText(component.NameLocaleKey);
    }

    /// <summary>
    /// Unlike the same method of OfferItemOther, legendary gets a frame here, "card_legendary". For
    /// a name that is no rarity the frame stays hidden and the caption unchanged.
    /// </summary>
    public void SetComponentsList(string rarity)
    {
        if (rarityFrameImage is { IsAlive: true } frame)
            frame.GameObject.SetActive(false);
        if (rarity is "common" or "rare" or "epic" or "legendary")
        {
            SetFrame("card_" + rarity);
            nameLabel?.SetText(rarity + "Card");
        }
    }

    public void SetBackground(string spriteName)
    {
        if (backgroundImage is { IsAlive: true } background)
            background.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(spriteName);
    }

    public void SetRarityFrameAnimation(bool enabled)
    {
        if (rarityFrameColorAnimation is { IsAlive: true } animation)
            animation.Enabled = enabled;
    }

    public void SetRarityBg(string spriteName)
    {
        if (rarityBgImage is { IsAlive: true } background)
            background.Sprite = SpritesProvider.Shared.GetRarityPartSprite(spriteName);
    }

    /// <summary>
    /// The level serves as the text key, and the colour is looked up separately by fontColor. A
    /// null material keeps the label's present one.
    /// </summary>
    public void SetRarityLabel(string level, string fontColor, Material? fontMaterial)
    {
        if (rarityLabel is not { IsAlive: true } label)
            return;
        label.GameObject.SetActive(true);
        label.SetText(level);
        if (label.TextComponent is { IsAlive: true } text)
        {
            text.Color = SpritesProvider.Shared.GetRarityColor(fontColor);
            if (fontMaterial is not null)
                text.Material = fontMaterial;
        }
    }

    /// <summary>
    /// Anything but the three named rarities, including an unknown one, falls back to the common
    /// background.
    /// </summary>
    public static string GetRarityLevelBg(string rarity) => rarity switch
    {
        "rare" => "rare_level_bg",
        "epic" => "epic_level_bg",
        "legendary" => "legendary_level_bg",
        _ => "common_level_bg",
    };

    public static string GetRarityLevelFontColor(string rarity) => SpritesProvider.GetRarityLevelFontColor(rarity);

    public void AdjustPixelsPerUnitMultiplier() { }

    private void SetFrame(string sprite)
    {
        if (rarityFrameImage is not { IsAlive: true } frame)
            return;
        frame.GameObject.SetActive(true);
        frame.Sprite = OfferSprites.Frame(sprite) ?? frame.Sprite;
        // Resets the tint each time, as SetFrame in OfferItemOther does when white is set.
        frame.Color = new Color(1f, 1f, 1f, 1f);
    }

    private void SetCount(int count)
    {
        if (itemCountLabel is { IsAlive: true } label)
            label.Text = NumbersUtility.GetFormattedNumber(count, true, false);
    }
}

/// <summary>The battle pass's small reward: a picture, a text and the premium background.</summary>
public sealed class BattlePassSimpleRewardPanel : Component
{
    public Image? image;
    public Label? text;
    public Image? premiumBackground;

    /// <summary>
    /// Each part is optional and is set on its own, so a missing label doesn't stop the picture. A
    /// null sprite is assigned as it is and replaces the previous picture.
    /// </summary>
    public void SetReward(Sprite? sprite, string value, bool premium)
    {
        if (image is { IsAlive: true } picture)
            picture.Sprite = sprite;
        if (text is { IsAlive: true } label)
            label.Text = value;
        if (premiumBackground is { IsAlive: true } background)
            background.GameObject.SetActive(premium);
    }
}

/// <summary>The card frames the offer items use, by name, from the rarity parts' holder.</summary>
internal static class OfferSprites
{
    /// <summary>
    /// May return null; the callers above then keep the sprite already shown.
    /// </summary>
    public static Sprite? Frame(string name) => SpritesProvider.Shared.GetRarityPartSprite(name);
}
