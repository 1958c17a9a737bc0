/*
 * Fills the reward views for currencies, equipment components, characters and chests. Each class
 * overrides TrophyRoadRewardView.SetData and writes into the labels and images it inherits, after
 * resolving the reward's name through a key switch, the inventory service or the chest catalogue.
 * TrophyRoadRewardRow picks the class through its templates by reward type and calls SetData again
 * whenever the row gets another entry, so an element that is not written keeps its earlier
 * content. An entry without rewardData changes nothing, and the locked flag does not affect what
 * is drawn here.
 */
using System.Globalization;
using Project.Services;
using UI.Chests;
using Tarvik.Backend.Inventory;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>A coins or gems reward: "coins" or "gems" and the amount's picture.</summary>
public sealed class TrophyRoadCurrencyView : TrophyRoadRewardView
{
    /// <summary>
    /// The count is written before the name is checked, so an unknown currency logs an error and
    /// keeps the previous name and picture beside the new count.
    /// </summary>
    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        if (entry.rewardData is not { } reward)
            return;
        if (rewardCountLabel is { IsAlive: true } count)
            count.Text = reward.count.ToString(CultureInfo.InvariantCulture);
        // Maps the reward's name to a localization key; null marks a name that is not a known
        // currency.
        var key = reward.name switch
        {
            "SC" => "coins",
            "HC" => "gems",
            _ => null,
        };
        if (key is null)
        {
            Log.Error("Invalid currency type of the name: " + reward.name);
            return;
        }
        nameLabel?.Text.SetLocalizedStringKey(key);
        // The name cannot be null here, since a key was found for it. The amount is passed too
        // because the picture depends on it.
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetCurrencySprite(reward.name!, reward.count);
    }
}

/// <summary>An equipment component: its name in its rarity's colour, its type, picture and frame.</summary>
public sealed class TrophyRoadItemView : TrophyRoadRewardView
{
    public LocalizedTextLabel? typeLabel;

    /// <summary>
    /// Filled on the first draw that needs it; a lookup that returned null is tried again on the
    /// next draw.
    /// </summary>
    [NonSerialized] private IInventoryService? cachedInventoryService;

    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        if (entry.rewardData is not { } reward)
            return;
        if (rewardCountLabel is { IsAlive: true } count)
            count.Text = reward.count.ToString(CultureInfo.InvariantCulture);
        // A null name is looked up as an empty string. When no item is found, the count is already
        // updated and the rest stays as it was.
        if ((cachedInventoryService ??= Core.GetService<IInventoryService>())?.GetItemData(reward.name ?? "") is not { } item)
            return;
        var sprites = SpritesProvider.Shared;
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = sprites.GetComponentSprite(item.icon);
        if (nameLabel is { IsAlive: true } name)
        {
            name.Text.SetLocalizedStringKey(item.nameLocaleKey);
            // The colour goes on the text component behind the localized label, which may be
            // absent; the name is set either way.
            if (name.TextComponent is { } text)
                text.Color = sprites.GetRarityColorByRarity(item.rarity);
        }
        typeLabel?.Text.SetLocalizedStringKey(item.type);
        // Legendary items have a background of their own; any other rarity shares the default one.
        if (background is { IsAlive: true } back)
            back.Sprite = sprites.GetCommonSpritesSprite(item.rarity == "legendary" ? "legendary_component_bg" : "default_component_bg");
        // The frame follows rarity, so "epic" gives "card_2"; a rarity not named here falls back
        // to "card_0".
        if (rarityFrameImage is { IsAlive: true } frame)
            frame.Sprite = sprites.GetRarityPartSprite(item.rarity switch
            {
                "rare" => "card_1",
                "epic" => "card_2",
                "legendary" => "card_3",
                _ => "card_0",
            });
    }
}

/// <summary>A character: its name and picture. No shipped road holds one.</summary>
public sealed class TrophyRoadCharacterView : TrophyRoadRewardView
{
    /// <summary>
    /// Resolves the character through the inventory service like an item, but shows just its name
    /// and picture and writes no count.
    /// </summary>
    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        if (entry.rewardData is not { } reward || Core.GetService<IInventoryService>()?.GetItemData(reward.name ?? "") is not { } item)
            return;
        nameLabel?.Text.SetLocalizedStringKey(item.nameLocaleKey);
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetComponentSprite(item.icon);
    }
}

/// <summary>A chest: its name and icon.</summary>
public sealed class TrophyRoadChestView : TrophyRoadRewardView
{
    /// <summary>
    /// Writes no count. The name comes from the chest catalogue.
    /// </summary>
    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        if (entry.rewardData is not { } reward)
            return;
        // A chest missing from the catalogue leaves the name label as it was, and the icon lookup
        // then falls back to the reward's own name.
        var chest = ChestsUtils.GetChestData(reward.name);
        if (chest is not null)
            nameLabel?.Text.SetLocalizedStringKey(chest.nameLocaleKey);
        // The icons are named by the catalogue's icon ("chest_gold"), not by the chest id.
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetChestIconSprite(chest?.icon ?? reward.name ?? "");
    }
}
