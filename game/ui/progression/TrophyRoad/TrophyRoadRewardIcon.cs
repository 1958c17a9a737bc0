/*
 * Shows a milestone as one small picture, either in a plain image or in an embedded component
 * view. Refresh chooses between the entry's reward and its arena; the setters then switch the
 * matching element on through Show and fill it, mostly through SetSprite. TrophyRoadButtonView
 * calls Refresh each time it draws a milestone, so every path sets both elements' visibility to
 * clear what the previous milestone left.
 */
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using UI.Sprites;
using Veltrane;

namespace UI.Progression;

/// <summary>The small picture of a road milestone: its reward with the count, or its arena.</summary>
public sealed class TrophyRoadRewardIcon : Component
{
    public Label? rewardCountLabel;
    public Image? rewardImage;
    public global::Inventory.UI.Controls.ComponentButton? componentView;

    /// <summary>
    /// A reward takes precedence; the arena name is looked at only when the entry has none.
    /// </summary>
    public void Refresh(TrophyRoadRewardData entry)
    {
        if (entry.rewardData is { } reward)
            SetRewardDataIcon(reward);
        else if (entry.unlockedArenaName.Length > 0)
            SetArenaIcon(entry.unlockedArenaName);
    }

    /// <summary>
    /// The count is hidden at zero or below. The reward type then decides which element shows the
    /// reward.
    /// </summary>
    public void SetRewardDataIcon(RewardData reward)
    {
        if (rewardCountLabel is { IsAlive: true } count)
        {
            count.GameObject.SetActive(reward.count > 0);
            count.Text = reward.count.ToString(CultureInfo.InvariantCulture);
        }
        var sprites = SpritesProvider.Shared;
        switch (reward.rewardType)
        {
            case "Currency":
                Show(image: true, component: false);
                // Other names log an error, and the image, already switched on, keeps its last
                // sprite.
                if (reward.name is "SC" or "HC")
                    SetSprite(sprites.GetCurrencySprite(reward.name, reward.count));
                else
                    Log.Error("Invalid currency type of the name: " + reward.name);
                break;
            case "Item":
                Show(image: false, component: true);
                // The component view expects an owned item, so one is built with nothing but its
                // id filled in.
                if (componentView is { IsAlive: true } button)
                    button.SetData(Core.GetService<ComponentsService>()?.GetComponent(reward.name), new OwnedItemData { itemId = reward.name ?? "" }, false, false, false);
                break;
            case "Character" or "Chest":
                Show(image: true, component: false);
                var name = reward.name ?? "";
                // A name containing "free" in any casing is drawn as the "Bronze" chest:
                // "FreeChest" becomes "Bronze", while other names pass through unchanged.
                var chestName = name.ToLowerInvariant().Contains("free", StringComparison.Ordinal) ? "Bronze" : name;
                // Uses the catalogue's icon name, or the chest name itself when the catalogue has
                // no such chest.
                SetSprite(sprites.GetChestIconSprite(UI.Chests.ChestsUtils.GetChestData(chestName)?.icon ?? chestName));
                break;
        }
    }

    /// <summary>
    /// The arena's name doubles as its sprite name. An arena has no amount, so a count left by an
    /// earlier reward is hidden.
    /// </summary>
    public void SetArenaIcon(string arenaName)
    {
        rewardCountLabel?.GameObject.SetActive(false);
        Show(image: true, component: false);
        SetSprite(SpritesProvider.Shared.GetCommonSpritesSprite(arenaName));
    }

    public void SetSeasonIcon(string tierName)
    {
        rewardCountLabel?.GameObject.SetActive(false);
        Show(image: true, component: false);
    }

    /// <summary>
    /// Disables the image component but deactivates the component view's whole object, so the
    /// picture's object itself stays active.
    /// </summary>
    private void Show(bool image, bool component)
    {
        if (rewardImage is { IsAlive: true } picture)
            picture.Enabled = image;
        componentView?.GameObject.SetActive(component);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (rewardImage is { IsAlive: true } picture)
            picture.Sprite = sprite;
    }
}
