using Configs;
using Inventory.UI.Controls;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace UI.Windows;

/// <summary>A row of component cards: one per component given, grey without an owned record when asked; the rest hidden.</summary>
public class SimpleComponentsView : Component
{
    public List<ComponentButton> componentButtons = new();
    public LayoutGroup? layoutGroup;

    /// <param name="grayScaledArena">The arena whose components are drawn grey; kept for the callers that pass it.</param>
    public void UpdateView(List<ComponentData> components, bool grayScaled, int grayScaledArena)
    {
        var inventory = Core.GetService<IInventoryService>();
        for (var i = 0; i < componentButtons.Count; i++)
        {
            var card = componentButtons[i];
            if (card is not { IsAlive: true })
                continue;
            var shown = i < components.Count;
            card.GameObject.SetActive(shown);
            if (!shown)
                continue;
            var owned = inventory?.GetOwnedItemData(components[i].ItemId);
            card.SetData(components[i], owned, inventory?.IsItemEquipped(components[i].ItemId) ?? false, false, false);
            card.SetGrayScale(grayScaled && owned is null);
        }
        if (layoutGroup is { IsAlive: true } group)
        {
            group.Enabled = true;
            group.Enabled = false;
        }
    }
}
