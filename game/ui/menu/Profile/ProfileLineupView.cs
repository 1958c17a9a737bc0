using Runtime.Scenes;
using Tarvik.Backend.Inventory;

namespace UI.Windows;

/// <summary>The line-up: one card per component type of the configured order.</summary>
public sealed class ProfileLineupView : Component
{
    public List<ProfileComponentTab> componentsTabs = new();

    /// <summary>A card past the last one is not drawn: the line-up has no place for it.</summary>
    public void SetComponent(int i, OwnedItemData component, bool premiumUser)
    {
        if (i >= 0 && i < componentsTabs.Count && componentsTabs[i] is { IsAlive: true } tab)
            tab.UpdateBaseDisplayData(component, premiumUser);
    }
}
