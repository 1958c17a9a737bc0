/*
 * Draws one owned item as a card. The item id is resolved to a component through
 * ComponentsService, and that component supplies the name, icon, statistics and rarity artwork,
 * while the owned item supplies the level. SetComponentData and SetCharacterData both lead to
 * UpdateBaseDisplayData, which hands the level part to SetLevel. A null item or an id that
 * resolves to no component leaves the card exactly as it was.
 */
using System.Globalization;
using Configs;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using UI.Sprites;
using UI.Widgets;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>One equipment card of the profile's line-up; every reference is optional, and a card draws what it has.</summary>
public sealed class ProfileComponentTab : Component
{
    public LocalizedTextLabel? nameLabel;
    public LocalizedTextLabel? levelNameLabel;
    public LocalizedTextLabel? levelLabel;
    public Image? levelBgImage;
    public Image? backgroundImage;
    public Image? setIconImage;
    public Image? iconImage;
    public Image? rarityFrameImage;
    public ColorAnimation? rarityFrameColorAnimation;
    public Inventory.UI.Controls.ComponentStatsInfo? statsInfo;
    public Image? statsInfoBackground;

    /// <summary>The card's component as last drawn; null before the first.</summary>
    public ComponentData? CurrentComponent { get; private set; }

    public void SetComponentData(OwnedItemData? owned)
    {
        if (owned is not null)
            UpdateBaseDisplayData(owned, false);
    }

    public void SetCharacterData(OwnedItemData? owned) => SetComponentData(owned);

    public void UpdateBaseDisplayData(OwnedItemData ownedComponent, bool premiumUser)
    {
        if (Core.GetService<ComponentsService>()?.GetComponent(ownedComponent.itemId) is not { } component)
            return;
        // Set only once the lookup has succeeded, so it stays in step with what the card shows.
        CurrentComponent = component;
        var sprites = SpritesProvider.Shared;
        // Legendary alone has its own backgrounds and the running frame colours; rare and epic
        // share the default background and the common statistics background with the rest.
        var legendary = component.Rarity == "legendary";
        nameLabel?.Text.SetLocalizedStringKey(component.NameLocaleKey);
        if (iconImage is { IsAlive: true } icon)
        {
            // A card shows no icon until it has one: an empty picture would draw as a white square.
            icon.Sprite = sprites.GetComponentSprite(component.Icon);
            // White has to be restored on each draw, because a card that once lacked an icon would
            // otherwise stay transparent after receiving one.
            icon.Color = icon.Sprite is null ? Runtime.Rendering.Color.Clear : Runtime.Rendering.Color.White;
        }
        SetSprite(backgroundImage, sprites.GetCommonSpritesSprite((legendary ? "legendary" : "default") + "_component_bg"));
        SetSprite(statsInfoBackground, sprites.GetCommonSpritesSprite((legendary ? "legendary" : "common") + "_stats_info_bg"));
        if (statsInfo is { IsAlive: true } stats)
        {
            stats.GameObject.SetActive(true);
            stats.SetData(component.ItemStatsData, ownedComponent.level);
        }
        if (setIconImage is { IsAlive: true } setIcon)
            setIcon.GameObject.SetActive(false);
        SetLevel(component, ownedComponent.level);
        // Epic takes card_2, for example; common and any unlisted rarity fall to card_0.
        SetSprite(rarityFrameImage, sprites.GetRarityPartSprite(component.Rarity switch
        {
            "rare" => "card_1",
            "epic" => "card_2",
            "legendary" => "card_3",
            _ => "card_0",
        }));
        if (rarityFrameColorAnimation is { IsAlive: true } colours)
            colours.Enabled = legendary;
    }

    /// <summary>
    /// Draws the level badge and its two labels, tinted by rarity. It is called after the component
    /// is resolved and takes the level as stored, counted from 0.
    /// </summary>
    private void SetLevel(ComponentData component, int level)
    {
        var sprites = SpritesProvider.Shared;
        if (component.ItemData.upgradeType == "empty")
        {
            // Both labels are blanked rather than skipped, since a reused card may still hold the
            // level of the component drawn before it.
            SetSprite(levelBgImage, sprites.GetRarityPartSprite("empty"));
            levelNameLabel?.Text.SetRawString("");
            levelLabel?.Text.SetRawString("");
            return;
        }
        var colour = sprites.GetRarityColorByRarity(component.Rarity);
        if (levelNameLabel is { IsAlive: true } name)
        {
            name.Text.SetLocalizedStringKey("level");
            if (name.TextComponent is { } text)
                text.Color = colour;
        }
        SetSprite(levelBgImage, sprites.GetRarityPartSprite(component.Rarity switch
        {
            "rare" => "rare_level_bg",
            "epic" => "epic_level_bg",
            "legendary" => "legendary_level_bg",
            _ => "common_level_bg",
        }));
        // This label holds the localized word and the number together: a stored level of 4 is
        // shown as the word followed by 5.
        if (levelLabel is { IsAlive: true } label)
        {
            // Levels are stored from 0 and shown from 1.
            label.Text.SetRawString(new LocalizedText("level").Value + " " + (level + 1).ToString(CultureInfo.InvariantCulture));
            if (label.TextComponent is { } text)
                text.Color = colour;
        }
    }

    /// <summary>
    /// A null sprite is assigned too, so a lookup that yields nothing clears the earlier picture
    /// instead of leaving it on a reused card.
    /// </summary>
    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is { IsAlive: true })
            image.Sprite = sprite;
    }
}
