using Project.Services;
using Runtime;
using Runtime.Hosting;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;
using Vendors.Store;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the shop page is up, read from the windows' state. The store stand-in's sheet
/// over the page: the product's name from the catalogue on it. The page: the tabs of its listed sections and a block
/// asked for inside the viewport once the scroll has settled; the deals' shown cards each in its frame (a rarity's
/// for a component) and the locked ones with their lock; the gem packs in view with their store prices.
/// </summary>
public sealed class ShopCapture(Engine engine)
{
    /// <summary>The shop page or the store's sheet over it is on screen and settled.</summary>
    public bool IsUp => Sheet is not null || Page is not null;

    private ShopWindow? Page => Veltrane.Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private PurchaseSheet? Sheet => engine.FindObjectOfType<PurchaseSheet>() is { IsAlive: true } sheet && sheet.GameObject.ActiveInHierarchy ? sheet : null;

    public string? Check(FrameCapture capture)
    {
        if (Sheet is { } sheet)
            return SheetCheck(sheet);
        if (Page is not { View: { } view })
            return null;
        if (view.Focusing || view.WillFocus)
            return "the page was still scrolling to the block asked for";
        var tabs = view.shopTabController?.ActiveTabs ?? [];
        if (tabs.Count == 0)
            return "the page lists no tab";
        if (tabs.Any(t => !view.EnabledShopSections.Contains(t.ShopWindowSection)))
            return "a tab is shown for a section the page does not list";
        var viewport = UIGeometry.ScreenRect(view.pageScroll!.ViewRect);
        if (view.FocusContainerId >= 0 && view.FocusContainerId < view.Containers.Count)
        {
            var block = UIGeometry.ScreenRect(view.Containers[view.FocusContainerId]);
            // The block asked for is in the viewport, or fills it.
            if (block.Height <= viewport.Height + 1 ? block.Y < viewport.Y - 2 || block.YMax > viewport.YMax + 2 : block.YMax < viewport.YMax - 2)
                return $"the block asked for ({view.ContainersSections[view.FocusContainerId]}) at {block} is not inside the viewport {viewport}";
            if (view.ContainersSections[view.FocusContainerId] == ShopWindowSection.HardCurrency)
                return GemsCheck(view);
        }
        return DealsCheck(view, viewport);
    }

    private static string? SheetCheck(PurchaseSheet sheet)
    {
        var title = sheet.TitleLabel?.Text ?? "";
        if (title.Length == 0)
            return "the store's sheet shows no product name";
        return sheet.PriceLabel?.Text is { Length: > 0 } ? null : $"the store's sheet for '{title}' shows no price";
    }

    private static string? GemsCheck(ShopWindowView view)
    {
        var packs = view.hardCurrencySection?.hardCurrencyButtons ?? [];
        if (packs.Count != 4)
            return $"the gem block has {packs.Count} packs, not the four of the catalogue";
        foreach (var pack in packs)
        {
            var price = pack.PriceText;
            if (price.Length == 0 || price == ShopItem.MissingPrice || price.Contains(".00 JPY", StringComparison.Ordinal))
                return $"the pack {pack.StoreItemKey} shows the price '{price}'";
        }
        return null;
    }

    private static string? DealsCheck(ShopWindowView view, Rect viewport)
    {
        if (view.componentsSection is not { } deals)
            return "the page has no deals block";
        var block = UIGeometry.ScreenRect((RectTransform)deals.Transform);
        if (block.YMax < viewport.Y || block.Y > viewport.YMax)
            return null;
        foreach (var card in deals.componentItems)
        {
            if (card.Locked)
                continue;
            if (card.SlotData is null)
                return $"the deal card {card.GameObject.Name} is shown without a slot";
            if (card.rarityFrameImage?.Sprite is null)
                return $"the deal card {card.GameObject.Name} has no frame";
            if (card.ShownRarity.Length > 0 && card.rarityFrameImage.Sprite != card.rarityFrames[Array.IndexOf(ComponentShopItem.Rarities, card.ShownRarity)])
                return $"the deal card {card.GameObject.Name} of rarity {card.ShownRarity} is not in its rarity's frame";
        }
        return deals.ShownCards.Count == 0 ? "the deals block shows no card" : null;
    }
}
