namespace UI.Windows;

/// <summary>The inventory page base: title and background; the inventory screens fill its content area.</summary>
public class InventoryWindow : MenuPageWindow<MenuPageView>
{
    public MenuPageView? View => view;
}
