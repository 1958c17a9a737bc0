using Project.Services;

namespace UI.Windows;

/// <summary>
/// The shop page base: title and background; the shop screens fill its content area and scroll to the section
/// asked for (a tap on a currency counter asks for that currency's section).
/// </summary>
public class ShopWindow : MenuPageWindow<MenuPageView>, IShopWindow
{
    public MenuPageView? View => view;

    /// <summary>The section last asked for; the shop screens scroll to it.</summary>
    public ShopWindowSection? FocusedSection { get; private set; }

    public virtual void FocusOnElement(ShopWindowSection section) => FocusedSection = section;
}
