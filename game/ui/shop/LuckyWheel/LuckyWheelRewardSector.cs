/*
 * Draws one wheel sector from a reward record. SetReward switches on the reward type, picks a
 * sprite, colour and amount, and applies them through three small helpers that skip missing or
 * dead widgets. Sectors are reused between showings, so state from an earlier reward remains
 * wherever the new one sets nothing. The wheel paints its alternating background first, and a tint
 * applied here overrides it.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using UI.Chests;
using UI.Sprites;
using UI.Widgets;
using Veltrane;

namespace UI.Windows;

/// <summary>One sector of the wheel: its reward's picture and amount on a tinted background, rays for a special prize.</summary>
public class LuckyWheelRewardSector : Component
{
    public static readonly Vector3 ChestScale = new(0.5f, 0.5f, 1f);
    public static readonly Vector3 SoftCurrencyScale = new(0.5f, 0.5f, 1f);
    public static readonly Vector3 HardCurrencyScale = new(0.5f, 0.5f, 1f);
    public static readonly Vector3 CardsScale = new(0.5f, 0.5f, 1f);

    public Image? rewardImage;
    public Sprite? softCurrencySprite;
    public Sprite? hardCurrencySprite;
    public GameObject? rays;
    public Image? backgroundImage;
    public Label? amountLabel;
    public CustomButton? customButton;

    /// <summary>Where the reward's flight starts: the picture's world position.</summary>
    public Vector3 RewardPivot => rewardImage is { IsAlive: true } image ? image.Transform.Position : Transform.Position;

    public string AmountText => amountLabel is { IsAlive: true } label ? label.Text : "";

    /// <summary>
    /// Safe to call repeatedly on the same sector, as long as the caller sets the background colour
    /// first: types or colours that give no tint leave that colour in place.
    /// </summary>
    public void SetReward(RewardData rewardData, bool isSpecial, Action<ChestData>? onChestClick)
    {
        SpecialOfferContentItems.Show(rays, isSpecial);
        // Clicks are off by default, so a sector that held a chest before does not stay clickable
        // with another reward.
        if (customButton is { IsAlive: true } button)
            button.Interactable = false;
        var sprites = SpritesProvider.Shared;
        var name = rewardData.name ?? "";
        switch (rewardData.rewardType)
        {
            // A chest whose data cannot be found fails this guard and falls to the default case,
            // which hides the picture.
            case "Chest" when ChestsUtils.GetChestData(name) is { } chest:
                Picture(ChestScale, sprites.GetChestIconSprite(chest.icon));
                Tint(sprites.GetChestColor(chest.chestId));
                Amount("x" + rewardData.count.ToString(CultureInfo.InvariantCulture));
                if (onChestClick is not null && customButton is { IsAlive: true } chestButton)
                {
                    // The sector may carry the listener of an earlier chest; without this a click
                    // would open both.
                    chestButton.OnClick.RemoveAllListeners();
                    chestButton.OnClick.AddListener(() => onChestClick(chest));
                    chestButton.Interactable = true;
                }
                break;
            case "Currency":
                // A name other than "SC" gets the hard currency scale. The sprite depends on the
                // count as well as on the name.
                Picture(name == "SC" ? SoftCurrencyScale : HardCurrencyScale, sprites.GetCurrencyPacksSprite(LuckyWheelSpin.CurrencySprite(name, rewardData.count)));
                Tint(sprites.GetCommonColor(name));
                Amount(rewardData.count.ToString(CultureInfo.InvariantCulture));
                break;
            case "Item":
                // The name is either a rarity or an item id: "rare" gives the sprite "card_rare",
                // while other names are looked up in the inventory for their icon. An unknown item
                // yields null, and the picture keeps its previous sprite.
                Picture(CardsScale, name is "common" or "rare" or "epic" or "legendary"
                    ? sprites.GetRarityPartSprite("card_" + name)
                    : Core.GetService<IInventoryService>()?.GetItemData(name) is { } item ? sprites.GetComponentSprite(item.icon) : null);
                Tint(sprites.GetRarityColorByRarity(name));
                Amount(rewardData.count.ToString(CultureInfo.InvariantCulture));
                break;
            // The wheels also hand out their own tokens: the token's icon and amount.
            case "Token":
                // There is no tint for tokens, so the wheel's alternating colour shows.
                Picture(CardsScale, sprites.GetCommonSpritesSprite(SpritesProvider.TokenSpriteId(name)));
                Amount(rewardData.count.ToString(CultureInfo.InvariantCulture));
                break;
            // For an unknown type only the picture is hidden; the amount and background keep what
            // they had.
            default:
                SpecialOfferContentItems.Show(rewardImage?.GameObject, false);
                return;
        }
        SpecialOfferContentItems.Show(rewardImage?.GameObject, true);
    }

    private void Picture(Vector3 scale, Sprite? sprite)
    {
        if (rewardImage is not { IsAlive: true } image)
            return;
        image.Transform.LocalScale = scale;
        if (sprite is not null)
            image.Sprite = sprite;
    }

    private void Tint(Color color)
    {
        // A fully transparent colour or the Missing marker means no colour was found, so the
        // current background stays.
        if (backgroundImage is { IsAlive: true } background && color.A > 0f && color != SpritesHolderSO.Missing)
            background.Color = color;
    }

    private void Amount(string text)
    {
        if (amountLabel is { IsAlive: true } label)
            label.Text = text;
    }
}
