/*
 * Fills one reward view: the reward's type, and for tokens also its name, selects the sprite.
 * DailyMissionEntry calls RefreshData on the views a mission needs and switches their objects on
 * or off itself.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using UI.Sprites;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>One reward of a mission slot: its picture and, but for a chest, its amount.</summary>
public class DailyMissionEntryReward : Component
{
    public const string PIN_TOKEN = "pin_token";

    public Label? amount;
    public Image? icon;

    public void RefreshData(RewardData rewardData)
    {
        // Views are reused, so the scale is reset first; otherwise a currency shown after a chest
        // would stay at 0.9.
        if (icon is not null)
            icon.Transform.LocalScale = Vector3.One;
        var sprites = SpritesProvider.Instance;
        // Stays null for an unmatched type or token name, and the icon then keeps its previous
        // picture.
        Runtime.UI.Sprite? sprite = null;
        switch (rewardData.rewardType)
        {
            case DefinedStrings.RewardTypeCurrency:
                sprite = sprites?.GetCurrencySprite(rewardData.name ?? "", 0);
                break;
            case DefinedStrings.RewardTypeChest:
                // An unknown chest name gives no sprite, but the smaller scale still applies.
                sprite = UI.Chests.ChestsUtils.GetChestData(rewardData.name) is { } chest ? sprites?.GetChestIconSprite(chest.icon) : null;
                if (icon is not null)
                    icon.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
                break;
            case DefinedStrings.RewardTypeToken when rewardData.name == "BattlePass":
                sprite = sprites?.GetCommonSpritesSprite(PIN_TOKEN);
                break;
            case DefinedStrings.RewardTypeToken when rewardData.name == "DailyMission":
                sprite = sprites?.GetDailyMissionsSprite("DailyMission");
                break;
        }
        if (icon is not null && sprite is not null)
            icon.Sprite = sprite;
        if (amount is not null)
        {
            // Switched on again for other types, since the view may have shown a chest before.
            amount.GameObject.SetActive(rewardData.rewardType != DefinedStrings.RewardTypeChest);
            amount.Text = rewardData.count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
