using System.Globalization;
using Configs;
using Tarvik.Backend.Inventory;
using UI.Controls;
using UI.Sprites;
using UI.Widgets;
using Tarvik.UI;
using UI.Windows;
using Veltrane.Localization;

namespace Inventory.UI.Controls;

/// <summary>
/// A component card: draws a component as owned (level, copies towards the next upgrade, equipped marker) or not
/// owned (locked), and tells its owner when it is clicked. It redraws only on <see cref="SetData"/>.
/// </summary>
public class ComponentButton : CustomButton
{
    public ComponentView? componentView;
    public Runtime.UI.Button? button;
    public bool showEquippedIndicator = true;
    public bool showNewNotification = true;
    public bool showUpgradeNotification;
    public bool showComponentInfoWindow;
    public NotificatorView? newNotificatorView;
    public NewComponentCountNotificator? newNotificator;

    private ComponentData? currentComponentData;
    private OwnedItemData? currentOwnedItemData;
    private bool isEquipped;

    /// <summary>Raised on every click with the component shown.</summary>
    public event Action<ComponentData?>? OnClickComponentButton;

    public ComponentData? CurrentComponentData => currentComponentData;

    public OwnedItemData? CurrentOwnedItemData => currentOwnedItemData;

    public bool IsEquipped => isEquipped;

    /// <summary>Once per card, before its first data: the badge starts hidden and uncounted.</summary>
    public void Initialize()
    {
        if (newNotificatorView is not { IsAlive: true } badge)
            return;
        badge.Initialize(false);
        badge.SetVisibility(false);
    }

    /// <summary>Without an owned record the card shows the component as not owned.</summary>
    public void SetData(ComponentData? componentData, OwnedItemData? ownedItemData, bool equipped, bool refreshNewNotification, bool showCountOfComponentType)
    {
        currentComponentData = componentData;
        currentOwnedItemData = ownedItemData;
        isEquipped = equipped;
        if (refreshNewNotification && componentData is not null && newNotificator is { IsAlive: true } counter)
            counter.SetNotificatorData(componentData, showCountOfComponentType);
        UpdateDisplay();
    }

    public void SetEquipped(bool equipped)
    {
        isEquipped = equipped;
        componentView?.SetEquipped(equipped, showEquippedIndicator);
    }

    public void SetNewNotificationVisibility(bool enabled) => newNotificatorView?.SetVisibility(enabled && showNewNotification);

    /// <summary>A component the player has not found yet: where it can be found (the arena level is not shown).</summary>
    public void SetUnlockable(int arenaLevel, bool foundInChests)
    {
        if (componentView is not { IsAlive: true } view)
            return;
        view.Reset();
        view.SetName("", null);
        view.ShowLocked(foundInChests ? "foundInChestArena" : "foundInArena");
    }

    public void SetInteractable(bool interactable) => Interactable = interactable;

    public void SetGrayScale(bool enabled) => componentView?.SetGrayScale(enabled);

    public override void OnClicked()
    {
        base.OnClicked();
        OnClickButton();
    }

    /// <summary>The counter recounts, an owned card opens the info window when it is asked to, then the owner hears.</summary>
    public void OnClickButton()
    {
        if (newNotificator is { IsAlive: true } counter)
            counter.OnComponentClick();
        if (showComponentInfoWindow && currentOwnedItemData is not null && currentComponentData is { } component)
            Veltrane.Core.UI?.GetOrLoadWindow<ComponentInfoWindow>()?.Show(component.ItemId, currentOwnedItemData, false, false);
        OnClickComponentButton?.Invoke(currentComponentData);
    }

    private void UpdateDisplay()
    {
        if (currentComponentData is not { } component || componentView is not { IsAlive: true } view)
            return;
        view.Reset();
        var sprites = SpritesProvider.Shared;
        var legendary = component.Rarity == "legendary";
        view.SetName(component.NameLocaleKey, null);
        view.SetIcon(sprites.GetComponentSprite(component.Icon));
        view.SetBackground(legendary ? "legendary_component_bg" : "default_component_bg", legendary);
        view.SetStatsInfo(component.ItemStatsData, currentOwnedItemData?.level ?? 0);
        view.SetRarityFrame(component.Rarity, legendary);
        view.ShowUpgradeNotification(0);
        if (currentOwnedItemData is { } owned)
        {
            view.SetLevelLabel(LevelText(owned.level), SpritesProvider.GetRarityLevelFontColor(component.Rarity), null);
            view.SetLevelBg(ComponentView.RarityLevelBackground(component.Rarity));
            view.SetEquipped(isEquipped, showEquippedIndicator);
            if (component.UpgradeType == "empty")
            {
                // The empty placeholder of a slot: no level, no progress.
                view.SetLevelBg("empty");
                view.SetLevelLabel("", null, null);
                view.EnableProgressPanel(false);
            }
            else if (component.ItemUpgradeData.Count > 0)
            {
                var next = component.ItemUpgradeData[Math.Clamp(owned.level + 1, 0, component.ItemUpgradeData.Count - 1)];
                view.SetProgress(owned.amount, next.itemsNeeded, null);
                view.SetUpgradeState(owned.amount >= next.itemsNeeded);
            }
        }
        else
        {
            view.ShowLocked(component.ExplicitDropOnly ? "onlySpecialObtainable" : "locked");
            view.SetLevelBg(ComponentView.RarityLevelBackground(component.Rarity));
        }
        newNotificatorView?.SetVisibility(currentOwnedItemData is not null && showNewNotification);
    }

    /// <summary>"Level" and the level shown to the player (the stored level + 1).</summary>
    private static string LevelText(int level) =>
        new LocalizedEntry("level").GetTranslatedString() + " " + (level + 1).ToString(CultureInfo.InvariantCulture);
}
