using Project.Services;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The shop page: one vertical scroll of blocks with a tab row over them; other screens send the player here focused
/// on a block (a tap on a currency counter asks for that currency's packs) and the page scrolls smoothly to it.
/// </summary>
public class ShopWindow : MenuPageWindow<ShopWindowView>, IShopWindow
{
    public const string LuckyWheelSource = "shop";

    public ShopWindowView? View => view;

    /// <summary>The section last asked for.</summary>
    public ShopWindowSection? FocusedSection { get; private set; }

    public virtual void FocusOnElement(ShopWindowSection section)
    {
        FocusedSection = section;
        view?.FocusOnElement(view.GetSectionScrollIndex(section));
    }

    /// <summary>For the tabs: the block at <paramref name="index"/> of the scroll.</summary>
    public void FocusOnElement(int index) => view?.FocusOnElement(index);

    /// <summary>A tab's click: the section the tab names (the layout binds the section's number).</summary>
    public void FocusOnSection(int section) => FocusOnElement((ShopWindowSection)section);

    public void FocusSpecialOffer(string offerType) => view?.FocusSpecialOffer(offerType);

    public void FocusOnUpsellingOffer() => view?.FocusOnUpsellingOffer();

    public void RebuildLayout() => view?.RebuildLayout();

    public void EnableContentLayoutGroup(bool enabled) => view?.EnableContentLayoutGroup(enabled);

    public void UpdateOffersList() => view?.UpdateOffersList();

    public void OnBattlePassShopTabClick() => view?.shopTabController?.OnBattlePassShopTabClick();

    /// <summary>To the lucky-wheel page, told it was opened from here; without that page the player stays in the shop.</summary>
    public void ShowLuckyWheel()
    {
        if (GameWindows.Get<ILuckyWheelWindow>(PopupWindowKeys.LuckyWheelWindow) is not { } wheel)
            return;
        wheel.Source = LuckyWheelSource;
        (menuPagesService ?? Core.GetService<MenuPagesService>())?.SetPage(PopupWindowKeys.LuckyWheelWindow);
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow();
    }

    protected override void OnShown()
    {
        base.OnShown();
        view?.OnShown();
    }

    protected override void OnPageUpdate() => view?.ScrollFocus(GameObject.Engine.Time.DeltaTime);
}
